using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>
/// The per-scene master of a world: the world switch every saver consults, the placement offsets and
/// drag tolerances, and the fixed order in which the core components load their saved state.
/// </summary>
[WakeOrder(WakeOrders.GameManager)]
public sealed partial class GameManager : Component
{
    public static GameManager? ins;

    public bool isRunnningGame = true;
    /// <summary>Set by the scene: central in the main scene; the event preparer sets thunder.</summary>
    public ENUM_raceType enumRaceType = ENUM_raceType.central;
    public bool isFirstTimeDailyReward = true;
    public float xOffset = 0.009f;
    public float yOffset = 0.275f;
    public float DistanceTolleranceMin;
    public float DistanceTolleranceCarMax = 0.7f;
    public float DistanceTolleranceParkingMax = 0.7f;
    public float DistanceTolleranceStartPointMax = 1.0f;
    public float DistanceTolleranceTrashMax = 0.5f;
    public float ParkingYOffeset = 0.2f;
    public float quadCoopterBladeSpeed = 0.01f;

    /// <summary>True while no event world runs (also before any game manager exists).</summary>
    public static bool IsMainWorld => !ins.IsLive() || ins!.enumRaceType == ENUM_raceType.central;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (!ins.IsLive()) ins = this;
        else Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }
}

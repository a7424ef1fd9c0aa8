using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>The scene objects under which the game creates its vehicles, effects and texts.</summary>
public sealed class ParentsRepository : Component
{
    public static ParentsRepository? ins;

    /// <summary>Parent of every parked vehicle object, box, drag copy and flying copy.</summary>
    public Transform? instantiatedCarsInParking;
    /// <summary>Parent of the racing vehicles.</summary>
    public Transform? instantiatedCardInRace;
    public Transform? map;
    public Transform? rewardAmountsAfterRound;
    public Transform? particles;
    public Transform? FX;
    /// <summary>Parent of the merge-candidate frames shown while a vehicle is pressed.</summary>
    public Transform? SlotBoarders;
    public Transform? CenterCoinUI;
    public Transform? Ufo;
    public Transform? mapRace;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }
}

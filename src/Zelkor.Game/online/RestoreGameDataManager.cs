using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>
/// Owns the restored-data flag: set once the first connected start signed the device out (or a sign-in kept
/// the device's progress). While it is set, the game uploads its cloud snapshot after a positive identity answer.
/// </summary>
public sealed class RestoreGameDataManager : Component
{
    public static RestoreGameDataManager? ins;
    /// <summary>Set by the restore choices; while set the tour hides its bottom panel.</summary>
    public static bool isRestoredGame;

    /// <summary>The restored-data flag as loaded or set in this run.</summary>
    public bool isNotFirst;
    /// <summary>The restore-data page is showing.</summary>
    public bool isOpen;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        isRestoredGame = false;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadRestoredDataFlag() => isNotFirst = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.RestoredData), -1) == 1;

    public void RestoredDataFlag()
    {
        isNotFirst = true;
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.RestoredData), 1);
    }

    /// <summary>Starts the cloud snapshot upload when the flag is set and the cloud services are ready.</summary>
    public void SaveGameData()
    {
        if (!isNotFirst || !CloudServicesGate.isAvailable) return;
        var api = ServerApi.ins;
        if (api.IsLive()) api!.StartRoutine(api.UpdateGameInfoMiddle());
    }
}

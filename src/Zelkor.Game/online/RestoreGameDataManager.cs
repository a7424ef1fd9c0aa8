using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>
/// Owns the restored-data flag: set once the first connected start signed the device out (or a sign-in kept
/// the device's progress). While it is set, the game uploads its cloud snapshot after a positive identity answer.
/// It also runs the restore-data page, which takes the game the backend keeps for this device.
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

    /// <summary>Steps reloaded before the restart, in their order. The quit time is left to the restart: reloading
    /// it here would pay offline earnings for the restored absence a second before the game starts over.</summary>
    public static readonly IReadOnlyList<string> ReloadedBeforeRestart =
    [
        LoadSteps.TycoonLevels, LoadSteps.Coins, LoadSteps.RaceEarningLadder, LoadSteps.DiscountLadder, LoadSteps.SpeedBooster,
        LoadSteps.BoxQueue, LoadSteps.VehicleCosts, LoadSteps.Gold, LoadSteps.Diamonds, LoadSteps.LevelAndExperience, LoadSteps.Lot,
        LoadSteps.VehicleCounters, LoadSteps.Quests, LoadSteps.SpinChances,
    ];

    public const float RestartDelaySeconds = 1f;

    /// <summary>The restore button: asks the backend whether it keeps a game for this device (not in an event world).</summary>
    public void OnRestoreButtonClick()
    {
        if (!GameManager.IsMainWorld || !ServerApi.ins.IsLive()) return;
        WindowHub.Current?.OpenLoadingPage(false);
        ServerApi.ins!.StartRoutine(ServerApi.ins.CheckExistData(found =>
        {
            WindowHub.Current?.CloseLoadingPage();
            if (found)
            {
                isOpen = true;
                AccountPages.Current?.OpenRestoreDataPage();
            }
            else HudMessages.Show(Runtime, ServerApi.NoSavedDataText);
        }));
    }

    /// <summary>The page's restore button: fetches the backend's game; the loading page stays until the restart.</summary>
    public void RestoreDataButton()
    {
        try
        {
            WindowHub.Current?.OpenLoadingPage(false);
            if (ServerApi.ins.IsLive()) ServerApi.ins!.StartRoutine(ServerApi.ins.GetGameInfo());
            isRestoredGame = true;
            Tour.Gate?.SetBottomPanelActive(false);
            ClosePage();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Runtime.Log.Warning($"The restore-data page: {e.Message}");
        }
    }

    /// <summary>The page's keep button: this device's game stays, and the page is not offered again.</summary>
    public void OverrideDataButton()
    {
        try
        {
            RestoredDataFlag();
            if (GameManager.IsMainWorld && LevelManager.ins.IsLive() && LevelManager.ins!.currentLevel.index == 1)
            {
                isRestoredGame = true;
                Tour.Gate?.SetBottomPanelActive(false);
            }
            ClosePage();
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
        {
            Runtime.Log.Warning($"The restore-data page: {e.Message}");
        }
        if (!LevelManager.ins.IsLive()) return;
        LevelManager.ins!.LoadCurrentLevelIndexAndXp();
        Tour.Gate?.ShouldShowTutorial(LevelManager.ins.currentLevel.index);
    }

    public void OnContinueButtonClick() => ClosePage();

    private void ClosePage()
    {
        isOpen = false;
        AccountPages.Current?.CloseRestoreDataPage();
    }

    /// <summary>Reloads the written save into the running game, then restarts it a second later.</summary>
    public void LoadingPrefabDataToVar()
    {
        var game = GameManager.ins;
        if (!game.IsLive()) return;
        var steps = game!.LoadBlock().ToDictionary(s => s.Name, StringComparer.Ordinal);
        foreach (var name in ReloadedBeforeRestart)
        {
            if (!steps.TryGetValue(name, out var step) || step.Load is null || step.MainWorldOnly && !GameManager.IsMainWorld) continue;
            try
            {
                step.Load();
            }
            catch (Exception e)
            {
                // The restart a second later loads everything again.
                Runtime.Log.Warning($"Reload of '{name}' after the restore failed: {e.Message}");
            }
        }
        game.StartRoutine(RestartSoon(game));
    }

    private static IEnumerator RestartSoon(GameManager game)
    {
        yield return new WaitForSeconds(RestartDelaySeconds);
        if (game.IsLive()) game.RestartGame();
    }
}

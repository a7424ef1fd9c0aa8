using System.Collections;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Scenes;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>The texts, icons and channels of the two reminders set when the player leaves.</summary>
public static class Reminders
{
    public const string OfflineTitle = "You've been stopped earning 🥺";
    public const string OfflineText = "Come Back Now To Stop Wasting Money.";
    public const string OfflineLargeIcon = "icon_offline";
    public const string OfflineChannel = "Offline_id";
    public const string DailyTitle = "You're daily reward is ready.";
    public const string DailyText = "Click here to claim your daily reward";
    public const string DailyLargeIcon = "icon_daily";
    public const string DailyChannel = "DailyReward_Id";
    public const string SmallIcon = "icon_1";

    /// <summary>A daily reward less than this many minutes away is not announced.</summary>
    public const int DailyLeastMinutes = 2;

    /// <summary>Minutes until the offline reminder: a day for a member (their earnings run for 24 h), else two hours.</summary>
    public static int OfflineMinutes(bool member) => member ? 1440 : 120;

    /// <summary>Minutes until the daily reminder for a reward that is <paramref name="left"/> away, or null when it is not announced.</summary>
    public static int? DailyMinutes(STRUCT_timeElement left)
    {
        var minutes = (long)left.H * 60 + left.M;
        return minutes >= DailyLeastMinutes ? (int)Math.Min(int.MaxValue, minutes) : null;
    }
}

// Background, return, quit, the manual exit and the scene switches.
public sealed partial class GameManager
{
    /// <summary>The load steps reloaded on a return from the background, in their order.</summary>
    public static readonly IReadOnlyList<string> ReloadedOnReturn =
    [
        LoadSteps.TycoonLevels, LoadSteps.Coins, LoadSteps.RaceEarningLadder, LoadSteps.DiscountLadder, LoadSteps.SpeedBooster,
        LoadSteps.BoxQueue, LoadSteps.Gold, LoadSteps.LevelAndExperience, LoadSteps.Lot, LoadSteps.VehicleCounters, LoadSteps.Quests,
    ];

    /// <summary>
    /// The steps a return runs: the load block's own loaders, except that the speed booster only takes its
    /// reduced remainder and does not restart.
    /// </summary>
    public IReadOnlyList<LoadStep> ReturnReload()
    {
        var block = LoadBlock().ToDictionary(s => s.Name, StringComparer.Ordinal);
        return [.. ReloadedOnReturn.Select(name => name == LoadSteps.SpeedBooster
            ? new LoadStep(name, () => SpeedBoosterManager.ins!.LoadRemainingTime(true))
            : block[name])];
    }

    /// <summary>The save made as the game went to the background has been written (the cloud copy follows it).</summary>
    public static event Action? SavedForPause;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Return();
            return;
        }
        Leave();
        SavedForPause?.Invoke();
    }

    // The window closes: the save runs whatever the clock check found.
    protected override void OnApplicationQuit() => Leave();

    private void Leave()
    {
        SaveToPrefab();
        CancelReminders();
        SendOfflineNotification();
    }

    private void Return()
    {
        CancelReminders();
        if (!TimeIsCorrect) WindowHub.Current?.OpenTimeWarningWindow();
        foreach (var step in ReturnReload())
        {
            if (step.Load is null || step.MainWorldOnly && !IsMainWorld) continue;
            try
            {
                step.Load();
                _unloaded.Remove(step.Name);
            }
            catch (Exception e)
            {
                // What it read may be half there; it is not written back until a load succeeds.
                _unloaded.Add(step.Name);
                Runtime.Log.Error($"Reload of '{step.Name}' on return failed; its saved state is kept: {e}");
            }
        }
        StartRoutine(LateStart());
        StartRoutine(VeryLateStart());
    }

    private void CancelReminders()
    {
        var service = Runtime.TryGet<ILocalNotifications>();
        if (service is null) return;
        try
        {
            service.CancelAllDisplayed();
            service.CancelAllScheduled();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Reminders not cancelled: {e.Message}");
        }
    }

    /// <summary>Schedules the offline reminder and, when the next daily reward is at least 2 minutes away, the daily one.</summary>
    public void SendOfflineNotification()
    {
        CancelReminders();
        var notifications = GameNotificationsManager.ins;
        if (!notifications.IsLive()) return;
        var member = Membership.IsMember;
        notifications!.SendOfflineNotifAndroid(Reminders.OfflineTitle, Reminders.OfflineText, Reminders.SmallIcon, Reminders.OfflineLargeIcon,
            Reminders.OfflineMinutes(member), Reminders.OfflineChannel);
        if (Reminders.DailyMinutes(TimeToDailyReward(serverClock: true)) is { } minutes)
            notifications.SendOfflineNotifAndroid(Reminders.DailyTitle, Reminders.DailyText, Reminders.SmallIcon, Reminders.DailyLargeIcon,
                minutes, Reminders.DailyChannel);
    }

    /// <summary>The time left to the next daily reward: the last claim plus the claim period.</summary>
    private STRUCT_timeElement TimeToDailyReward(bool serverClock)
    {
        var dev = DevelopmentManager.ins;
        var claimTime = dev.IsLive() ? dev!.DailyRewardClaimTime : 0;
        var moment = (double)UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.DailyRewardsTime), -1) + claimTime;
        var time = TimeManager.ins;
        if (!time.IsLive()) return TimeManager.TimeLeft(TimeManager.UnixEpoch.AddSeconds(moment), Runtime.Clock.UtcNow);
        return serverClock ? time!.TimeStampToTimeElement(moment) : time!.TimeStampToTimeElementOffline(moment);
    }

    /// <summary>The player's confirmed exit: saves (with a correct clock), then leaves the event world or quits.</summary>
    public void ManualExitGame()
    {
        if (TimeIsCorrect) SaveToPrefab();
        if (!IsMainWorld) StartRoutine(LoadToMain());
        else QuitGame();
    }

    /// <summary>Asks the host to close; the quit callback then saves and schedules the reminders.</summary>
    public void QuitGame()
    {
        if (Runtime.TryGet<AppServices>() is { } app) app.RequestQuit();
        else Runtime.RequestQuit();
    }

    public void ReturnToMain() => StartRoutine(LoadToMain());

    /// <summary>Into the event world: the main world's state is saved first, the loading page covers the load.</summary>
    public void LoadEventScene()
    {
        SaveToPrefab();
        WindowHub.Current?.OpenLoadingPage(false);
        Runtime.Scenes.LoadSceneAsync(GameScenes.Event);
    }

    /// <summary>Back to the main world: the event world's keys are saved, the loading page covers the load.</summary>
    public IEnumerator LoadToMain()
    {
        SaveToPrefab();
        WindowHub.Current?.OpenLoadingPage(false);
        Runtime.Scenes.LoadSceneAsync(Runtime.Scenes.Registry.Get(GameScenes.MainBuildIndex).Name);
        yield break;
    }

    /// <summary>After a cloud restore or an account switch: the scene starts again on the replaced save, without saving first.</summary>
    public void RestartGame()
    {
        if (ServerApi.ins.IsLive()) ServerApi.ins!.isRestoring = false;
        LoadMainScene();
    }

    public void LoadMainScene() => Runtime.Scenes.LoadScene(Runtime.Scenes.ActiveScene.buildIndex);
}

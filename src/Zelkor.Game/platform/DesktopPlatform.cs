using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Game.Core;

namespace Zelkor.Game.Platform;

/// <summary>What the desktop host tells the platform stand-ins; the defaults suit tests (nothing kept, nothing shown).</summary>
public sealed record DesktopPlatformOptions
{
    /// <summary>Keep the reminder schedule in the data folder and show due reminders while the game runs.</summary>
    public bool KeepReminders { get; init; }
    /// <summary>The extras of the notification that opened the game, as URL-escaped pairs ("type=daily&amp;rewardId=abc").</summary>
    public string? OpenedNotification { get; init; }
    /// <summary>The rewarded-ad stand-in's mode; by default the <c>ads.mode</c> setting.</summary>
    public StandInMode? AdsMode { get; init; }
    /// <summary>The store stand-in's mode; by default the <c>store.mode</c> setting.</summary>
    public StandInMode? StoreMode { get; init; }
    /// <summary>Append analytics events to daily files in the data folder's "analytics" folder.</summary>
    public bool KeepAnalytics { get; init; }
}

/// <summary>Registers the desktop stand-ins of the mobile platform services that are not registered yet.</summary>
public static class DesktopPlatform
{
    /// <summary>How often the reminder schedule is checked while the game runs (also while minimised).</summary>
    public static readonly TimeSpan ReminderCheck = TimeSpan.FromSeconds(30);

    public static void Register(Runtime runtime, DesktopPlatformOptions? options = null)
    {
        options ??= new DesktopPlatformOptions();
        if (runtime.TryGet<IAdMediation>() is null)
            runtime.Register<IAdMediation>(new StandInAdMediation(options.AdsMode ?? Mode(runtime, AdsModeKey)));
        if (runtime.TryGet<IStore>() is null) runtime.Register<IStore>(new StandInStore(options.StoreMode ?? Mode(runtime, StoreModeKey)));
        if (runtime.TryGet<IAnalytics>() is null) runtime.Register<IAnalytics>(Analytics(runtime, options));
        if (runtime.TryGet<ICloudServices>() is null) runtime.Register<ICloudServices>(new DesktopCloudServices());
        if (runtime.TryGet<IRemoteConfig>() is null)
            runtime.Register<IRemoteConfig>(new DesktopRemoteConfig(runtime, () => GameSettings.Current.BackendBaseUrl(GameSettings.Current.ServerApiTest)));
        if (runtime.TryGet<IGameAccounts>() is null)
            runtime.Register<IGameAccounts>(DesktopGameAccounts.ForApp(runtime, () => GameSettings.Current.BackendBaseUrl(GameSettings.Current.ServerApiTest)));
        if (runtime.TryGet<ILocalNotifications>() is null) runtime.Register<ILocalNotifications>(Reminders(runtime, options));
        if (runtime.TryGet<IShareSheet>() is null) runtime.Register<IShareSheet>(new DesktopShareSheet(text => HudMessages.Show(runtime, text)));
    }

    public const string AdsModeKey = "ads.mode";
    public const string StoreModeKey = "store.mode";

    private static StandInMode Mode(Runtime runtime, string key) =>
        StandInModes.Parse(GameSettings.Current.Get(key), problem => runtime.Log.Warning($"{key}: {problem}"));

    private static DesktopAnalytics Analytics(Runtime runtime, DesktopPlatformOptions options)
    {
        var folder = options.KeepAnalytics ? runtime.TryGet<AppServices>()?.DataFolder : null;
        return new DesktopAnalytics(folder is null ? null : Path.Combine(folder, "analytics"), () => runtime.Clock.UtcNow, runtime.Log.Warning);
    }

    private static DesktopLocalNotifications Reminders(Runtime runtime, DesktopPlatformOptions options)
    {
        var opened = DesktopLocalNotifications.ParseExtras(options.OpenedNotification);
        if (!options.KeepReminders)
            return new DesktopLocalNotifications(null, runtime.Clock, runtime.Log, notifier: "", openedWith: opened);
        var folder = runtime.TryGet<AppServices>()?.DataFolder;
        var reminders = new DesktopLocalNotifications(folder, runtime.Clock, runtime.Log, openedWith: opened);
        reminders.StartWatch(ReminderCheck);
        return reminders;
    }
}

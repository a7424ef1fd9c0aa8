using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Scenes;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The start-up road. In the splash scene (<see cref="isExternal"/>) it writes the first-run defaults,
/// asks once for the notification permission, logs the start, checks the network and, whatever the answer,
/// fills the loading bar to half and loads the main scene. In the main scene it lies over the game and
/// fills the rest of the bar, then runs the chores that need the main scene's components, in order:
/// sound, backend authentication, the offline-earnings and event-reward windows, the event check, the
/// member diamonds and the rewards of the notification that opened the game.
/// </summary>
public sealed class SplashManager : Component
{
    public const float BarStep = 0.01f;
    public const float HalfWay = 0.5f;

    public static SplashManager? ins;
    /// <summary>False while the main scene's loading road runs; true once it ended. The idle hint and the one-time offer wait for it.</summary>
    public static bool splashLoadingFinished;

    /// <summary>Scene value: true in the splash scene, false in the main scene.</summary>
    public bool isExternal;
    /// <summary>Set by the game manager's identity answer; nothing reads it.</summary>
    public bool complateRequest;
    /// <summary>Scene value: the loading bar (0 to 1).</summary>
    public Slider? loadSlider;
    /// <summary>Scene value: the splash page over the game, which several openers wait behind.</summary>
    public GameObject? splashScreenPage;
    /// <summary>The asynchronous load of the main scene, once started.</summary>
    public SceneLoadOperation? mainSceneLoad;

    /// <summary>Raised with the diamonds of a redeemed notification reward, for the reward page to show and pay on its confirm.</summary>
    public event Action<int>? NotificationRewardDue;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        splashLoadingFinished = false;
    }

    protected override void Awake()
    {
        // A later copy removes its object and still writes the defaults (the engine's input follows one touch only).
        Singleton.Claim(ref ins, this);
        // In the main scene the loading road loads the sound switches and starts the music.
        if (!isExternal && SoundManager.ins.IsLive()) SoundManager.ins!.startsItself = false;
        WriteFirstRunDefaults();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private void WriteFirstRunDefaults()
    {
        if (!UplayerPrefs.IsOpen) return;
        if (!UplayerPrefs.HasKey(ENUM_prefsKeys.NotificationPermission))
        {
            // Asked once per installation, whatever the player answers.
            try { Runtime.TryGet<ILocalNotifications>()?.RequestPermission(); }
            catch (Exception e) { Runtime.Log.Warning($"The notification permission was not asked: {e.Message}"); }
            UplayerPrefs.SetInt(ENUM_prefsKeys.NotificationPermission, 1);
        }
        if (!UplayerPrefs.HasKey(ENUM_prefsKeys.BannerMain)) UplayerPrefs.SetInt(ENUM_prefsKeys.BannerMain, 0);
        if (!UplayerPrefs.HasKey(ENUM_prefsKeys.BannerSub)) UplayerPrefs.SetInt(ENUM_prefsKeys.BannerSub, 1);
        if (!UplayerPrefs.HasKey(ENUM_prefsKeys.BannerUser)) UplayerPrefs.SetInt(ENUM_prefsKeys.BannerUser, 1);
    }

    protected override void Start()
    {
        if (Runtime.TryGet<AppServices>() is { } app)
        {
            app.ScreenNeverSleeps = true;
            app.TargetFrameRate = 60;
        }
        if (isExternal)
        {
            BonusDoors.Analytics?.LogEvent(AnalyticsParameterNames.StartSpalshScreen);
            var web = WebRequest.ins;
            // The answer is not used: the main scene loads offline too.
            if (web.IsLive()) StartRoutine(web!.CheckInternet(_ => StartRoutine(LoadAsyncScene()), false));
            else StartRoutine(LoadAsyncScene());
        }
        else StartRoutine(LoadingGame());
        RedeemNotificationReward(PushMessageHandler.rewardId);
    }

    // The scene ends: the membership is decided from its saved term.
    protected override void OnDisable()
    {
        if (MemberShipManager.ins.IsLive()) MemberShipManager.ins!.LoadMemberShipData();
    }

    public bool IsLoadingFinished() => splashLoadingFinished;

    public void DeactiveSplashScreen() => splashScreenPage?.SetActive(false);

    public void SetRequestFlag(bool state) => complateRequest = state;

    private float Bar
    {
        get => loadSlider?.value ?? _bar;
        set
        {
            _bar = value;
            if (loadSlider.IsLive()) loadSlider!.value = value;
        }
    }

    private float _bar;

    private void ShowBar()
    {
        if (loadSlider.IsLive()) loadSlider!.gameObject.SetActive(true);
    }

    /// <summary>Splash scene: the saved tunables, the bar to half, then the main scene loads in the background.</summary>
    public IEnumerator LoadAsyncScene()
    {
        ShowBar();
        GameConfig.Ins?.LoadConfigGame();
        while (Bar < HalfWay)
        {
            Bar += BarStep;
            yield return WaitForEndOfFrame.Instance;
        }
        mainSceneLoad = Runtime.Scenes.LoadSceneAsync(GameScenes.Main);
    }

    /// <summary>Main scene: the rest of the bar, then the start-up chores in their order.</summary>
    public IEnumerator LoadingGame()
    {
        var web = WebRequest.ins;
        if (web.IsLive()) web!.timerStatus = false;
        splashLoadingFinished = false;
        Bar = HalfWay;
        ShowBar();
        while (Bar < 1f)
        {
            Bar += BarStep;
            yield return WaitForEndOfFrame.Instance;
        }
        splashScreenPage?.SetActive(false);

        var spin = ChargeLuckyChanceManager.ins;
        if (spin.IsLive()) spin!.StartRoutine(spin.DisableTagAtStartCheck());
        var cars = CarRepository.ins;
        if (cars.IsLive()) cars!.StartRoutine(cars.CheckForCarShopTag());
        if (web.IsLive()) web!.timerStatus = true;

        Guarded("the saved event check", () => EventGameManager.ins?.CheckOfflineExistEvent());
        SoundManager.LoadSoundState();
        SoundManager.ins?.PlayMusicByIndex(SoundManager.BoostMusicIndex());
        var api = ServerApi.ins;
        if (api.IsLive()) api!.StartRoutine(api.Authenticate(NotificationRewardIds.None, false));

        while (OfflineWindowShown()) yield return new WaitForSeconds(0.1f);
        yield return new WaitForSeconds(2f);

        Guarded("the event result", () => EventGameManager.ins?.GetResultOfEvent());
        if (GameManager.IsMainWorld)
            while (HudEventHandler.ins.IsLive() && WindowHub.IsShowing(HudEventHandler.ins!.eventRewardWindow))
                yield return new WaitForSeconds(1f);

        Guarded("the event check", () =>
        {
            var events = EventGameManager.ins;
            if (events.IsLive()) events!.StartRoutine(events.CheckingEveryFewMinutes());
        });
        MemberShipManager.ins?.AddDailyDiamond();
        yield return new WaitForSeconds(2f);

        if (PushMessageHandler.rewardId != NotificationRewardIds.None) RedeemNotificationReward(PushMessageHandler.rewardId);
        if (CustomNotificationManager.rewardId != NotificationRewardIds.None) RedeemNotificationReward(CustomNotificationManager.rewardId);
        if (PushMessageHandler.oneTimeCheck) Runtime.Log.Info("A one-time offer push arrived; its offer is not in this game yet.");
        splashLoadingFinished = true;
    }

    private static bool OfflineWindowShown()
    {
        var huds = GameHudManager.ins;
        if (huds.IsLive() && WindowHub.IsShowing(huds!.offlineEarningPage)) return true;
        return TimeManager.ins.IsLive() && TimeManager.ins!.offlineWindowPending;
    }

    private void Guarded(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Runtime.Log.Warning($"Start-up step '{what}' failed: {e.Message}"); }
    }

    // An answer above 0 is shown on the reward page once no page is open.
    private void RedeemNotificationReward(string rewardId)
    {
        var api = ServerApi.ins;
        if (!api.IsLive()) return;
        api!.StartRoutine(api.NotificationRewards(rewardId, count =>
        {
            if (count > 0 && IsAlive) StartRoutine(GetNotificationReward(count));
        }));
    }

    /// <summary>Every second, once no page is open: the reward page for the diamonds, and both reward ids are spent.</summary>
    public IEnumerator GetNotificationReward(int count)
    {
        do yield return new WaitForSeconds(1f);
        while (WindowHub.Current is { } hub && !hub.IsUiDeactive());
        // The backend has spent the reward: with no reward page to confirm it, it is paid at once.
        if (NotificationRewardDue is { } due) due(count);
        else DiamondManager.Add(count);
        PushMessageHandler.ResetRewardId();
        CustomNotificationManager.ResetRewardId();
    }
}

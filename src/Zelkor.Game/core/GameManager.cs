using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The per-scene master of a world: the world switch every saver consults, the placement offsets and
/// drag tolerances, the clock check, the guarded load block in its fixed order, the delayed start steps
/// and the save sequence. The load block and the save sequence are ordered step lists
/// (<see cref="LoadBlock"/>, <see cref="SaveSequence"/>): a component joins by filling its step.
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
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        SavedForPause = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        ClockCheck();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    // ---- the clock check ----

    /// <summary>The result of the clock check: false when the device clock lies before the saved quit time.</summary>
    public bool TimeIsCorrect
    {
        get => !DevelopmentManager.ins.IsLive() ? _timeIsCorrect : DevelopmentManager.ins!.TimeIsCorrect;
        private set
        {
            _timeIsCorrect = value;
            if (DevelopmentManager.ins.IsLive()) DevelopmentManager.ins!.TimeIsCorrect = value;
        }
    }

    private bool _timeIsCorrect = true;

    private void ClockCheck()
    {
        var quit = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.TimeInSecondWhenQuitting), -1);
        var now = TimeManager.ins.IsLive() ? TimeManager.ins!.CurrentTime_seconds() : TimeManager.SecondsSince2010(Runtime.Clock.UtcNow);
        TimeIsCorrect = !(now < quit);
    }

    public bool IsCheating() => !TimeIsCorrect;
    public bool IsRunningGame() => isRunnningGame;
    public bool GetIsFirstTimeDailyReward() => isFirstTimeDailyReward;

    // ---- start ----

    protected override void Start()
    {
        ApplyDisplaySettings();
        StartRoutine(SaveDataPeriocdically());
        StartTutorial();
        RunLoadBlock();
        AfterLoadBlock();
    }

    // 40 frames per second and no screen sleep; the splash component of the scene sets 60 when it starts.
    private void ApplyDisplaySettings()
    {
        var app = Runtime.TryGet<AppServices>();
        if (app is null) return;
        app.TargetFrameRate = 40;
        app.ScreenNeverSleeps = true;
    }

    private static void StartTutorial() => Tour.Gate?.StartTutorial();

    private void AfterLoadBlock()
    {
        var user = UserManager.ins;
        if (user.IsLive())
        {
            user!.StartRoutine(user.LoadPofileId());
            user.StartRoutine(user.LoadFlagId());
        }
        SpeedRewardManager.ins?.LoadLastShowTime();
        StartRoutine(LateStart());
        StartRoutine(VeryLateStart());
        var api = ServerApi.ins;
        _firstIdentityAnswer = true;
        if (api.IsLive()) StartRoutine(api!.LoadUserName(OnIdentityAnswer));
        StartRoutine(ForceRewardHandler());
        StartRoutine(ResourceChecker());
    }

    // ---- the delayed steps ----

    public IEnumerator LateStart()
    {
        yield return new WaitForSeconds(0.1f);
        ShowBalancesOnHud();
        if (CarProgressManager.ins is { isActiveAndEnabled: true } bar) bar.StartRoutine(bar.SetProgressBar(false));
        ShowDailyIconAtStart();
        var dev = DevelopmentManager.ins;
        var activate = dev.IsLive() && dev!.ActivateDailyReward;
        if (!(isFirstTimeDailyReward && activate && ShowDailyInStartup() && IsMainWorld))
            DailyRewardsManager.dailyStartupHandled = true;
        isFirstTimeDailyReward = false;
    }

    private static void ShowBalancesOnHud()
    {
        var hud = GameHudController.ins;
        if (!hud.IsLive()) return;
        hud!.SetGoldQuantitytext(CommonFunctions.GetShowableCoinWithUnit(GoldManager.quantity));
        hud.SetDiamondQuantityText(CommonFunctions.GetShowableCoinWithUnit(DiamondManager.quantity));
        hud.SetCoinText(CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity));
        hud.SetUserNameText(UserManager.userName);
        var level = LevelManager.ins;
        if (level.IsLive()) LevelManager.UpdateLevelBarHud(level!.currentLevel.index, level.currentXp, level.currentLevel.xpNeededToNewLevel);
    }

    public IEnumerator VeryLateStart()
    {
        if (IsMainWorld)
        {
            yield return new WaitForSeconds(1f);
            TourItems.LevelCatchUp();
        }
        if (!TimeIsCorrect) yield break;
        isRunnningGame = false;
        if (!EarningBoosterManager.ins.IsLive()) yield break;
        EarningBoosterManager.ins!.LoadRemainingTime();
        _unloaded.Remove(LoadSteps.EarningsBooster);
    }

    private bool _firstIdentityAnswer = true;

    private void OnIdentityAnswer(bool answer)
    {
        if (!IsAlive) return;
        if (_firstIdentityAnswer)
        {
            _firstIdentityAnswer = false;
            if (ServerApi.ins.IsLive()) StartRoutine(ServerApi.ins!.GetPlayerInfoAndroid());
        }
        if (answer) StartRoutine(SaveGameData());
    }

    private IEnumerator SaveGameData()
    {
        yield return new WaitForSeconds(2f);
        if (IsMainWorld) RestoreGameDataManager.ins?.SaveGameData();
    }

    // Kept: these loops wait again and again.
    private static readonly WaitForSecondsRealtime ResourceWait = new(15f);
    private static readonly WaitForSeconds SaveWait = new(60f);

    private IEnumerator ResourceChecker()
    {
        while (true)
        {
            yield return ResourceWait;
            Runtime.TryGet<AppServices>()?.UnloadUnusedAssets();
        }
    }

    private IEnumerator SaveDataPeriocdically()
    {
        while (true)
        {
            yield return SaveWait;
            SaveToPrefab();
        }
    }

    // ---- the daily-reward tests ----

    /// <summary>Whether the daily reward is due, by the server-synced clock (the device's when no server time came).</summary>
    public bool HasReward()
    {
        var left = TimeToDailyReward(serverClock: true);
        if (left.H >= 9999) left = TimeToDailyReward(serverClock: false);
        return left.H <= 0 && left.M <= 0 && left.S <= 0;
    }

    /// <summary>
    /// Whether the daily reward is handled at start-up (a restored save with a due reward in the main world);
    /// when it is, its badge lights.
    /// </summary>
    public bool ShowDailyInStartup()
    {
        var dev = DevelopmentManager.ins;
        if (!dev.IsLive() || !dev!.ActivateDailyReward) return false;
        if (CurrentLevelIndex() < dev.DailyRewardStartLevel) return false;
        if (!HasReward()) return false;
        if (!UplayerPrefs.HasKey(WorldKeys.Main(ENUM_prefsKeys.UpdateGameInfoSet))) return false;
        if (!IsMainWorld) return false;
        InGameNotification.ins?.ShowDailyRewardTag();
        return true;
    }

    private static int CurrentLevelIndex() => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;
}

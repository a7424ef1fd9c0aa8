using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>What an absence earned: the absence after its cap, the plain amount and the amount with its bonuses.</summary>
public readonly record struct OfflineEarning(int Absence, double Prize, double Earnings)
{
    /// <summary>An absence of more than this many seconds with something earned opens the window.</summary>
    public const int LeastAbsence = 5;
    public const int Cap = 7200;
    public const int MemberCap = 86400;
    /// <summary>Each offline-earnings upgrade level adds this many percent.</summary>
    public const float UpgradeStep = 1.9f;
    /// <summary>A member's extra share (the float widened, as the game has always paid it).</summary>
    public static readonly double MemberShare = 0.2f;

    public bool OpensWindow => Absence > LeastAbsence && Prize > 0;

    /// <summary>
    /// The earnings of the time between the saved quit time and now (a quit time in the future counts as
    /// absence too), capped at 2 h (a day for a member), at the saved income per second, with the upgrade
    /// level's 1.9 % per level and a member's 20 %.
    /// </summary>
    public static OfflineEarning Compute(int quitTime, double incomePerSecond, int now, bool member, int offlineLevel)
    {
        var cap = member ? MemberCap : Cap;
        var absence = (int)Math.Min(cap, Math.Abs((long)now - quitTime));
        var prize = incomePerSecond * absence;
        var earnings = prize + prize * Tycoon.CalPercentage(offlineLevel, UpgradeStep)[0] / 100;
        if (member) earnings += prize * MemberShare;
        return new OfflineEarning(absence, prize, earnings);
    }
}

// The saved quit time and income, the offline earnings at start-up and the daily-reward check.
public sealed partial class TimeManager
{
    /// <summary>A stored token older than this many days is refreshed at start-up.</summary>
    public const int TokenLifetimeDays = 7;

    /// <summary>The result of the last <see cref="TimeStampToTimeDaily"/>.</summary>
    public STRUCT_timeElement remainingTime;
    /// <summary>The plain offline earnings of the last start-up load (income per second x absence).</summary>
    public double prize;
    /// <summary>
    /// The start-up earnings wait for their window (behind the splash page or the daily-reward window); the
    /// loading road waits for it as for an open one, so the window is not missed in the frames before it opens.
    /// </summary>
    public bool offlineWindowPending;

    private static string QuitTimeKey => WorldKeys.Pick(ENUM_prefsKeys.TimeInSecondWhenQuitting, ENUM_eventPrefsKeys.TimeInSecondWhenQuitting_e);
    private static string IncomeKey => WorldKeys.Pick(ENUM_prefsKeys.LatestCoinEstimation, ENUM_eventPrefsKeys.LatestCoinEstimation_e);

    public IEnumerator TimeStampToTimeDaily(double timeStamp)
    {
        remainingTime = TimeStampToTimeElement(timeStamp);
        yield break;
    }

    /// <summary>Writes the quit time (seconds since 2010) and the income per second of the running world.</summary>
    public void SaveTimeInSecondWhenQuittingAndLatestCoinEstimation()
    {
        UplayerPrefs.SetInt(QuitTimeKey, SecondsSince2010(Runtime.Clock.UtcNow));
        // The income stays the same from one autosave to the next while nothing is bought or sent.
        var income = new SavedText();
        income.AppendWhole(IncomePerSecond());
        income.SaveTo(IncomeKey);
    }

    /// <summary>The income as saved: a whole number without separators.</summary>
    public static string FormatIncome(double income) => income.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The saved quit time; -1 when none is saved. A damaged entry (no whole number) counts as none, so it
    /// can never pay a full cap of earnings.
    /// </summary>
    public static int ReadQuitTime() =>
        int.TryParse(UplayerPrefs.GetString(QuitTimeKey, "-1"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) ? q : -1;

    /// <summary>The saved income per second; -1 when none is saved or the entry is not a finite number.</summary>
    public static double ReadIncome() =>
        double.TryParse(UplayerPrefs.GetString(IncomeKey, "-1"), NumberStyles.Float, CultureInfo.InvariantCulture, out var i) && double.IsFinite(i) ? i : -1;

    /// <summary>
    /// At start-up: turns the time since the last save into offline earnings and hands them to the window
    /// (after the daily-reward window when that shows first), starts the box catch-up, or runs the daily
    /// check when there is nothing to pay; refreshes an old backend token.
    /// </summary>
    public void LoadTimeInSecondWhenQuittingAndLatestCoinEstimation(bool isPause)
    {
        var quit = ReadQuitTime();
        var income = ReadIncome();
        var tokenDay = GameManager.IsMainWorld ? UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.TokenExpTime), -1) : 0;
        if (quit == -1) return;

        var member = Membership.IsMember;
        var level = Tycoon.OfflineEarningLevel;
        var earning = OfflineEarning.Compute(quit, income, CurrentTime_seconds(), member, level);
        absceneSeconds = earning.Absence;
        prize = earning.Prize;

        if (earning.OpensWindow) PrepareOfflineWindow(earning.Earnings, isPause);
        else WaitThnStartDaily();

        if (tokenDay > 0 && Today() - tokenDay > TokenLifetimeDays && ServerApi.ins.IsLive())
            ServerApi.ins!.StartRoutine(ServerApi.ins.RefreshToken());
    }

    private void PrepareOfflineWindow(double earnings, bool isPause)
    {
        var hub = HudEventHandler.ins;
        if (hub.IsLive())
        {
            hub!.openWindow = true;
            hub.LockUiGame();
            if (GameConfig.Ins.IsLive() && GameConfig.Ins!.membershipBeforeOfflineEarning)
            {
                hub.UnlockUiGame();
                hub.OpenMemberWindow();
            }
        }
        savedParticleShow = !isPause;
        savedPrize = earnings;
        offlineWindowPending = true;

        var game = GameManager.ins;
        var dev = DevelopmentManager.ins;
        if (game.IsLive() && game!.ShowDailyInStartup() && game.isFirstTimeDailyReward && dev.IsLive() && dev!.ActivateDailyReward && hub.IsLive())
            hub!.setOfflineAfterDaily = true;
        else
            StartRoutine(OpenOfflineEarning());
        StartBoxCatchUp(absceneSeconds);
    }

    // The boxes that fell while the player was away, run by the box manager.
    private static void StartBoxCatchUp(int absence)
    {
        if (BoxManager.ins.IsLive()) BoxManager.ins!.StartRoutine(BoxManager.ins.MakingStartRandomBox(absence));
    }

    // The race's income per second, boosts included.
    private static double IncomePerSecond() => RacePathManager.ins.IsLive() ? RacePathManager.ins!.incomePerSec : 0;

    /// <summary>Asks for the server time and runs the daily-reward check with its answer.</summary>
    public void WaitThnStartDaily()
    {
        var web = WebRequest.ins;
        if (web.IsLive() && web!.isActiveAndEnabled) web.StartRoutine(web.GetText(ok => { if (IsAlive) StartRoutine(StartDaily(ok)); }, false));
        else StartRoutine(StartDaily(false));
    }

    /// <summary>2.5 s after the server-time answer: lights the daily badge and opens the daily window once per run when a reward is due.</summary>
    public IEnumerator StartDaily(bool callback)
    {
        yield return new WaitForSeconds(2.5f);
        var dev = DevelopmentManager.ins;
        var game = GameManager.ins;
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;
        if (!callback || !dev.IsLive() || level < dev!.DailyRewardStartLevel || !game.IsLive() || !game!.HasReward()) yield break;
        var daily = DailyRewardsManager.instance;
        if (!(daily.IsLive() && daily!.dontTurnItOn)) InGameNotification.ins?.ShowDailyRewardTag();
        if (openedDaily) yield break;
        WindowHub.Current?.OpenDailyRewardsWindow();
        openedDaily = true;
    }
}

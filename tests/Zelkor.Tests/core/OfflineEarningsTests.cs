/*
 * Checks what the game does about the time a player is away, first as bare rules and then in a
 * running scene. The rule tests call static helpers with plain values. The scene tests write
 * saves, start a rig on a manual clock and read the window, coins, booster and token afterwards.
 * The reminder tests pause, resume or quit the game and read the notifications left scheduled. In
 * all scene tests the saves must be open before they are written, and written before the start,
 * which reads them.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>The absence rule and its window, the time-left helper, and the reminders set when the player leaves.</summary>
public sealed class OfflineEarningsRuleTests
{
    /// <summary>
    /// Any fixed present will do for a row, as the quit time is built by subtracting the seconds
    /// away from it.
    /// </summary>
    private const int Now = 500_000_000;

    /// <summary>
    /// Without membership 3 h is cut to 7200 s, worth 720,000 at 100 a second; a member keeps all
    /// 10,800 s and gets 20 % more, 1,296,000. A member's own cap is 86,400 s. Level 10 adds 19
    /// points to the 20, hence 1390 for 10 s. A clock set back 3600 s counts as 3600 s away. A
    /// negative income gives a negative payout and no window.
    /// </summary>
    [Theory]
    // seconds away (negative: the clock went back), income, member, upgrade level, absence, earnings, window
    [InlineData(10, 100, false, 0, 10, 1000, true)]
    [InlineData(3 * 3600, 100, false, 0, 7200, 720_000, true)]
    [InlineData(3 * 3600, 100, true, 0, 10_800, 1_296_000, true)]
    [InlineData(30 * 3600, 100, true, 0, 86_400, 10_368_000, true)]
    [InlineData(-3600, 2, false, 0, 3600, 7200, true)]
    [InlineData(5, 100, false, 0, 5, 500, false)]
    [InlineData(6, 100, false, 0, 6, 600, true)]
    [InlineData(10, 100, true, 10, 10, 1390, true)]
    [InlineData(600, -1, false, 0, 600, -600, false)]
    [InlineData(600, 0, false, 0, 600, 0, false)]
    public void AbsenceIsCappedAndPaysItsBonuses(int away, double income, bool member, int level, int absence, double earnings, bool window)
    {
        var e = OfflineEarning.Compute(Now - away, income, Now, member, level);
        Assert.Equal(absence, e.Absence);
        // A member's 20 % is a widened float, so a large amount is off by a few hundredths.
        Assert.Equal(earnings, e.Earnings, 0.05);
        Assert.Equal(window, e.OpensWindow);
    }

    /// <summary>
    /// Hours run past 24: three days are 72 h, not 3 days and 0 h. Half a second is cut off, not
    /// rounded, and a target in the past reads as zero.
    /// </summary>
    [Theory]
    [InlineData(90061, 25, 1, 1)]
    [InlineData(59.5, 0, 0, 59)]
    [InlineData(3 * 86400, 72, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-5, 0, 0, 0)]
    public void TimeLeftCountsWholeHoursNotDays(double ahead, int h, int m, int s)
    {
        var now = new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc);
        Assert.Equal(new STRUCT_timeElement(h, m, s), TimeManager.TimeLeft(now.AddSeconds(ahead), now));
    }

    /// <summary>
    /// Seconds decide only the two-minute limit: 1 min 59 s gives null, 2 min 0 s gives 2. Hours
    /// are folded in, so 3 h 5 min becomes 185.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 59, null)]
    [InlineData(0, 2, 0, 2)]
    [InlineData(3, 5, 0, 185)]
    [InlineData(0, 0, 0, null)]
    public void ADailyRewardUnderTwoMinutesAwayIsNotAnnounced(int h, int m, int s, int? minutes) =>
        Assert.Equal(minutes, Reminders.DailyMinutes(new STRUCT_timeElement(h, m, s)));

    /// <summary>
    /// The first row needs a numeric comparison, since as text "1.10.0" sorts before "1.2.3". Equal
    /// or newer apps are left alone, and so are versions with a missing or non-numeric piece.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.10.0", true)]
    [InlineData("1.3.0", "1.2.9", false)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.2", "1.3.0", false)]
    [InlineData("1.x.3", "1.3.0", false)]
    [InlineData("1.2.3", "99999.0.0", false)]
    public void ForcedUpdateComparesNumbersAndAnUnreadableVersionMeansNoUpdate(string app, string last, bool update) =>
        Assert.Equal(update, GameManager.VersionForcedUpdate(app, last));

    [Theory]
    [InlineData("1.2.3", "1.2.3", true)]
    [InlineData("1.2.3.9", "1.2.3", true)]
    [InlineData("1.2.4", "1.2.3", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("", "1.2.3", false)]
    public void SpecificUpdateMatchesTheFirstThreePieces(string app, string specific, bool match) =>
        Assert.Equal(match, GameManager.VersionSpecificUpdate(app, specific));
}

/// <summary>
/// Sharing one xUnit collection keeps the scene classes from running at the same time, as they read
/// and write the same static managers and saves.
/// </summary>
[Collection("Scene")]
public sealed class OfflineEarningsSceneTests
{
    /// <summary>
    /// Start of the manual clock and the point from which every saved quit time is counted back.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The quit time is saved in seconds since 2010, so a test has to convert Start the same way
    /// before subtracting.
    /// </summary>
    private static int Now2010 => TimeManager.SecondsSince2010(Start);

    /// <summary>
    /// Returns a rig with open saves that hold a quit time, an income and any extra entries, but
    /// does not start it: the start reads these values, so later changes would come too late.
    /// Numbers are written with the invariant culture to keep the text the same on every machine.
    /// Disposing is left to the caller.
    /// </summary>
    private static GameSceneRig Rig(int away, string income, params (string Key, string Text)[] more)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        UplayerPrefs.SetString(ENUM_prefsKeys.TimeInSecondWhenQuitting, (Now2010 - away).ToString(CultureInfo.InvariantCulture));
        UplayerPrefs.SetString(ENUM_prefsKeys.LatestCoinEstimation, income);
        foreach (var (key, text) in more) UplayerPrefs.SetString(key, text);
        return rig;
    }

    /// <summary>
    /// Depends on the HUD manager that the start creates, so it must not be called before
    /// rig.Start().
    /// </summary>
    private static GameObject Page() => GameHudManager.ins!.offlineEarningPage!;

    /// <summary>
    /// Follows the normal path from start to payout: 500 coins saved, 10 s × 100 earned, 1500 at
    /// the end.
    /// </summary>
    [Fact]
    public void AnAbsenceOpensTheWindowAfterTheSplashAndItsCollectPaysTheCoins()
    {
        using var rig = Rig(10, "100", ("coinQuantity", "500"));
        rig.Start();
        Assert.Equal(10, TimeManager.absceneSeconds);
        // The start computes the absence at once but holds the window back until the splash is
        // over.
        Assert.False(Page().activeSelf);

        rig.WaitForSplashPage();
        rig.Host.Advance(0.2);
        Assert.True(Page().activeInHierarchy);
        var view = Page().GetComponent<OfflineEarningView>()!;
        Assert.Equal("+1,000", view.prizeText!.text);
        Assert.Contains("10s", view.absenceText!.text, StringComparison.Ordinal);

        // Finds the button by its object name, and Single fails the test if a second "Collect"
        // turns up. The handler's effects are given 3 s of game time before the check.
        Page().GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Collect").onClick.Invoke();
        rig.Host.Advance(3);
        Assert.False(Page().activeSelf);
        Assert.Equal(1500, CoinManager.quantity);
    }

    /// <summary>
    /// The prize and the booster must use the same capped absence. Of 8000 s of booster 800 remain;
    /// charging the real 10,800 s would leave none.
    /// </summary>
    [Fact]
    public void ALongAbsenceIsCappedAndTheSpeedBoosterLosesOnlyTheCap()
    {
        using var rig = Rig(3 * 3600, "100", ("SpeedBoosterRemainingTime", "8000"));
        rig.Start();
        Assert.Equal(7200, TimeManager.absceneSeconds);
        Assert.Equal(720_000, TimeManager.ins!.savedPrize, 1e-6);
        Assert.Equal(800, SpeedBoosterManager.ins!.remainingTime);
    }

    /// <summary>
    /// Either half of the pair may be unreadable, and both must lead to no window and a complete
    /// load. "100" as quit text is a marker that the body turns into a real time 100 s ago, long
    /// enough to open the window if the income were good.
    /// </summary>
    [Theory]
    [InlineData("100", "abc")]
    [InlineData("not-a-time", "100")]
    [InlineData("100", "NaN")]
    [InlineData("100", "")]
    public void ADamagedQuitTimeOrIncomeReadsAsAbsentAndPaysNothing(string quitText, string income)
    {
        var rig = Rig(0, income);
        using (rig)
        {
            if (quitText != "100") UplayerPrefs.SetString(ENUM_prefsKeys.TimeInSecondWhenQuitting, quitText);
            else UplayerPrefs.SetString(ENUM_prefsKeys.TimeInSecondWhenQuitting, (Now2010 - 100).ToString(CultureInfo.InvariantCulture));
            rig.Start();
            rig.Host.Advance(6);
            Assert.False(Page().activeSelf);
            // The steps that ran must equal the full load list in the same order, so a parse
            // failure may not stop the loading midway.
            Assert.Equal(GameManager.ins!.LoadBlock().Select(s => s.Name), GameManager.ins.RanLoadSteps);
        }
    }

    /// <summary>
    /// Pins the limit from below: at 5 s the prize would be 500, yet the window stays shut, while
    /// the rule test opens it at 6 s.
    /// </summary>
    [Fact]
    public void ExactlyFiveSecondsAwayOpensNoWindow()
    {
        using var rig = Rig(5, "100");
        rig.Start();
        rig.Host.Advance(6);
        Assert.False(Page().activeSelf);
        Assert.Equal(5, TimeManager.absceneSeconds);
    }

    /// <summary>
    /// Two conditions must hold: the token is more than seven days old and a quit time is saved.
    /// The last row has a 30-day-old token but no quit time, so nothing is asked of the server.
    /// </summary>
    [Theory]
    // days since the token was stored, whether a quit time is saved, whether the start refreshes it
    [InlineData(7, true, false)]
    [InlineData(8, true, true)]
    [InlineData(30, false, false)]
    public void AStartRefreshesATokenMoreThanSevenDaysOld(int age, bool quitSaved, bool refreshed)
    {
        // A real HTTP server on this machine, passed to the rig as its backend; its request list
        // is the proof that a refresh was or was not sent.
        using var server = LoopbackServer.Start(app =>
        {
            app.MapMethods("/", ["HEAD", "GET"], () => "ok");
            app.MapGet("/refresh_token", () => Results.Text("""{"status":200,"result":{"token":"tok-2"}}""", "application/json"));
        });
        using var rig = new GameSceneRig(clock: new ManualClock(Start), backend: server.BaseUrl);
        rig.OpenSaves();
        // Taken from the rig's clock, not the system's, so that the stored age agrees with the day
        // the game will compute.
        var today = TimeManager.DayNumber(rig.Host.Clock.LocalNow);
        UplayerPrefs.SetString(ENUM_prefsKeys.Token, "tok-1");
        UplayerPrefs.SetInt(ENUM_prefsKeys.TokenExpTime, today - age);
        if (quitSaved) UplayerPrefs.SetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, Now2010 - 60);
        // Rows that expect a refresh also wait for "tok-2" to be saved; the others could never
        // meet that and wait only for the splash. The pause between frames lets the server's
        // answer arrive in real time, and 15 s of game time bounds the wait.
        rig.Start();
        // The refresh is decided at the first frame; by the end of the loading road its answer is in.
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished && (!refreshed || UplayerPrefs.GetString(ENUM_prefsKeys.Token, "") == "tok-2"),
            maxGameSeconds: 15, sleepBetweenFrames: true);

        Assert.Equal(refreshed, server.Requests.Any(r => r.PathAndQuery == "/refresh_token"));
        // The stored day moves to today only together with a new token.
        Assert.Equal(refreshed ? today : today - age, UplayerPrefs.GetInt(ENUM_prefsKeys.TokenExpTime, -1));
    }

    /// <summary>
    /// Offline earnings belong to a fresh start. The hour that passes during the pause would be
    /// worth 360,000 at this income, so an open window here would mean that a resume pays too.
    /// </summary>
    [Fact]
    public void AReturnFromTheBackgroundPaysNoOfflineEarnings()
    {
        using var rig = Rig(0, "100");
        rig.Start();
        rig.WaitForSplashPage();
        rig.Host.Runtime.Pause(true);
        rig.Host.Clock.ShiftWallClock(TimeSpan.FromHours(1));
        rig.Host.Runtime.Pause(false);
        rig.Host.Advance(2);
        Assert.False(Page().activeSelf);
    }
}

/// <summary>
/// Kept in the scene collection because these tests start the whole game and use its static
/// managers.
/// </summary>
[Collection("Scene")]
public sealed class ReminderTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The offline reminder comes when the absence cap is reached: 120 min is 7200 s, and 1440 min
    /// is a member's 86,400 s. The daily one is rounded down to whole minutes, so 3 h and 30 s
    /// gives 180, and it is dropped below two minutes.
    /// </summary>
    [Theory]
    // member, seconds to the next daily reward (null: never claimed), offline minutes, daily minutes
    [InlineData(false, null, 120, null)]
    [InlineData(true, null, 1440, null)]
    [InlineData(false, 119, 120, null)]
    // one frame has passed since the claim time was set: 121 s are still more than two minutes
    [InlineData(false, 121, 120, 2)]
    [InlineData(true, 3 * 3600 + 30, 1440, 180)]
    public void LeavingSchedulesTheOfflineReminderAndADailyOneAtLeastTwoMinutesAway(bool member, int? dailyIn, int offline, int? daily)
    {
        using var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        if (dailyIn is { } inSeconds)
        {
            // The next reward is due 86,400 s after the last claim, so the claim is placed a day
            // back plus the wanted wait. This value counts from the Unix epoch, unlike the quit
            // time, which counts from 2010.
            var claimed = (long)(Start - DateTime.UnixEpoch).TotalSeconds - 86400 + inSeconds;
            UplayerPrefs.SetInt(ENUM_prefsKeys.DailyRewardsTime, (int)claimed);
        }
        rig.Start();
        // Set after the start and before the pause, because the reminder's delay is chosen when
        // the game is left.
        MemberShipManager.ins!.isMember = member;
        var reminders = (DesktopLocalNotifications)rig.Host.Runtime.Get<ILocalNotifications>();
        // Read before the pause, so the fire times can be compared exactly.
        var now = rig.Host.Clock.UtcNow;

        rig.Host.Runtime.Pause(true);

        var scheduled = reminders.Scheduled;
        // The offline reminder is scheduled first and the daily one second; the indexes below rely
        // on that order.
        var (offlineReminder, offlineChannel) = scheduled[0];
        Assert.Equal(("Offline_id", "You've been stopped earning 🥺", "Come Back Now To Stop Wasting Money."),
            (offlineChannel, offlineReminder.Title, offlineReminder.Text));
        Assert.Equal(("icon_1", "icon_offline"), (offlineReminder.SmallIcon, offlineReminder.LargeIcon));
        Assert.Equal(now.AddMinutes(offline), offlineReminder.FireTime);
        if (daily is null)
        {
            Assert.Single(scheduled);
            return;
        }
        var (dailyReminder, dailyChannel) = scheduled[1];
        Assert.Equal(("DailyReward_Id", "You're daily reward is ready.", "Click here to claim your daily reward", "icon_daily"),
            (dailyChannel, dailyReminder.Title, dailyReminder.Text, dailyReminder.LargeIcon));
        Assert.Equal(now.AddMinutes(daily.Value), dailyReminder.FireTime);
    }

    /// <summary>
    /// Both conditions are needed: a restored save and a level beyond the first rows' limit of 1.
    /// Level 3 without the restored flag and level 1 with it are both refused.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 1, false)]
    public void TheDailyRewardIsHandledAtStartForARestoredSaveAndLightsItsBadge(bool restored, int level, bool atStart)
    {
        using var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, level);
        if (restored) UplayerPrefs.SetInt(ENUM_prefsKeys.UpdateGameInfoSet, 1);
        rig.Start();
        var badge = InGameNotification.ins!.notificationGui!.dailyRewardTag!;
        // Switched off first, because the start may already have lit it; what is seen afterwards
        // comes from the direct call alone.
        badge.SetActive(false);

        Assert.Equal(atStart, GameManager.ins!.ShowDailyInStartup());
        Assert.Equal(atStart, badge.activeSelf);
    }

    /// <summary>
    /// Leaving twice must replace the reminder, not add a second. Coming back empties the list, so
    /// the one found after quitting was set by the quit itself.
    /// </summary>
    [Fact]
    public void ComingBackCancelsTheRemindersAndQuittingSetsThemAgain()
    {
        using var rig = GameSceneRig.Started(new ManualClock(Start));
        var reminders = (DesktopLocalNotifications)rig.Host.Runtime.Get<ILocalNotifications>();
        rig.Host.Runtime.Pause(true);
        rig.Host.Runtime.Pause(true);
        Assert.Single(reminders.Scheduled);
        rig.Host.Runtime.Pause(false);
        Assert.Empty(reminders.Scheduled);
        rig.Host.Runtime.Quit();
        Assert.Single(reminders.Scheduled);
    }
}

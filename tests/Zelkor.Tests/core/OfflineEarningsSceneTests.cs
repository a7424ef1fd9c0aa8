/*
 * Runs the offline earnings through a whole game scene on a manual clock. A test writes the quit
 * time and income into the saves, starts the game, lets it pass the splash, and then reads the
 * window, the coins or the load steps. The saves must be written between OpenSaves and Start,
 * because the absence is worked out during the start. Results are read from static managers, so
 * they belong to the rig started last. Two more tests cover the token refresh at start and a
 * return from the background.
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

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the game
/// keeps its managers and the absence in static members.
/// </summary>
[Collection("Scene")]
public sealed class OfflineEarningsSceneTests
{
    /// <summary>
    /// The manual clock begins here, so an absence is exact to the second and does not depend on
    /// the day of the run.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    private static int Now2010 => TimeManager.SecondsSince2010(Start);

    /// <summary>
    /// Prepares saves that look as if the player quit the given number of seconds before Start, and
    /// leaves the rig unstarted so that a test can still change them. Income is text so that
    /// damaged values can be stored too. The caller disposes the rig.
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
    /// Looked up anew on each call, and valid only after the rig has started, since the HUD manager
    /// must exist.
    /// </summary>
    private static GameObject Page() => GameHudManager.ins!.offlineEarningPage!;

    /// <summary>
    /// 10 s at an income of 100 earns 1000, which on top of the saved 500 makes 1500.
    /// </summary>
    [Fact]
    public void AnAbsenceOpensTheWindowAfterTheSplashAndItsCollectPaysTheCoins()
    {
        using var rig = Rig(10, "100", ("coinQuantity", "500"));
        rig.Start();
        Assert.Equal(10, TimeManager.absceneSeconds);
        // The absence is already known, but the window must stay closed while the splash covers
        // the game.
        Assert.False(Page().activeSelf);

        rig.WaitForSplashPage();
        rig.Host.Advance(0.2);
        Assert.True(Page().activeInHierarchy);
        var view = Page().GetComponent<OfflineEarningView>()!;
        Assert.Equal("+1,000", view.prizeText!.text);
        Assert.Contains("10s", view.absenceText!.text, StringComparison.Ordinal);
        // The slider is marked at half and at the full two-hour cap of a player without
        // membership.
        Assert.Equal(("1:00 H", "2:00 H"), (view.sliderTime1!.text, view.sliderTime2!.text));
        Assert.False(view.bonusText!.gameObject.activeSelf);

        // Invokes the real button's handler; the coins and the closing are checked only after 3 s
        // of game time.
        Page().GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Collect").onClick.Invoke();
        rig.Host.Advance(3);
        Assert.False(Page().activeSelf);
        Assert.Equal(1500, CoinManager.quantity);
    }

    /// <summary>
    /// The factor is rolled at random, so the test reads it and derives its expectations: with 3
    /// the button offers 3000 and the coins end at 500 + 3000 = 3500.
    /// </summary>
    [Fact]
    public void TheAdButtonWaitsForAnAdAndAWatchedAdCollectsTheRolledFactorOnce()
    {
        using var rig = Rig(10, "100", ("coinQuantity", "500"));
        rig.Start();
        rig.WaitForSplashPage();
        rig.Host.Reachability = Zelkor.Engine.App.NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.Host.Advance(0.2);
        var view = Page().GetComponent<OfflineEarningView>()!;
        var ratio = OfflineEarningManager.ins!.ratioAds;
        Assert.Contains(ratio, new[] { 2, 3, 5 });
        Assert.Equal("x" + ratio, view.ratioText!.text);
        Assert.Equal("+" + CommonFunctions.GetShowableCoinWithUnit(1000 * ratio), view.adsButtonText!.text);
        // The button is usable only once an ad is ready, which these two seconds allow for; the
        // waiting mark must then be gone.
        rig.Host.Advance(2.1);
        Assert.True(view.adsButton!.interactable);
        Assert.False(view.adsCheck!.activeSelf);

        var card = rig.Host.Runtime.Scenes.FindObjectOfType<AdStandInCardView>(includeInactive: true)!.gameObject;
        void Close() => card.transform.Find("Close")!.gameObject.GetComponent<Button>()!.Click();
        // Closed early: the window stays and nothing is paid.
        view.adsButton.onClick.Invoke();
        rig.Host.Advance(2);
        Close();
        rig.Host.Advance(3);
        Assert.True(Page().activeSelf);

        // The same window can offer the ad again after the early close. This time the card stays
        // open past WatchSeconds, so closing it pays.
        view.adsButton.onClick.Invoke();
        rig.Host.Advance(StandInAdMediation.WatchSeconds + 1.1);
        Close();
        rig.Host.Advance(3);
        Assert.False(Page().activeSelf);
        Assert.Equal(500 + 1000 * ratio, CoinManager.quantity);
    }

    /// <summary>
    /// Three hours away is cut to 7200 s, and the booster is charged the same capped time: 8000 −
    /// 7200 leaves 800, where the full 10,800 s would have used it up.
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
    /// A quit text of "100" is not stored as it stands: it marks the rows with a readable quit time
    /// 100 s before the start, so that only the income is damaged there.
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
            // Comparing the names of the steps that ran with the whole load list shows that the
            // bad text did not cut the loading short.
            Assert.Equal(GameManager.ins!.LoadBlock().Select(s => s.Name), GameManager.ins.RanLoadSteps);
        }
    }

    /// <summary>
    /// Each level adds 1.9 points and membership 20, so level 3 with membership reads 3 × 1.9 + 20
    /// = 25.7. No bonus gives an empty label.
    /// </summary>
    [Theory]
    [InlineData(0, false, "")]
    [InlineData(0, true, "+20%")]
    [InlineData(3, true, "+25.7%")]
    [InlineData(5, false, "+9.5%")]
    public void TheBonusLabelShowsTheUpgradesAndTheMembership(int offlineLevel, bool member, string label) =>
        Assert.Equal(label, OfflineEarningWindow.BonusLabel(OfflineEarningManager.BonusPercentage(offlineLevel, member)));

    /// <summary>
    /// The window needs more than five seconds; the absence itself is still recorded. Six seconds
    /// of game time give a wrongly opened window the chance to show.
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

    [Theory]
    // days since the token was stored, whether a quit time is saved, whether the start refreshes it
    [InlineData(7, true, false)]
    [InlineData(8, true, true)]
    [InlineData(30, false, false)]
    public void AStartRefreshesATokenMoreThanSevenDaysOld(int age, bool quitSaved, bool refreshed)
    {
        // Answers the refresh with a new token and counts as the backend, so the recorded requests
        // show whether the game asked.
        using var server = LoopbackServer.Start(app =>
        {
            app.MapMethods("/", ["HEAD", "GET"], () => "ok");
            app.MapGet("/refresh_token", () => Results.Text("""{"status":200,"result":{"token":"tok-2"}}""", "application/json"));
        });
        using var rig = new GameSceneRig(clock: new ManualClock(Start), backend: server.BaseUrl);
        rig.OpenSaves();
        var today = TimeManager.DayNumber(rig.Host.Clock.LocalNow);
        UplayerPrefs.SetString(ENUM_prefsKeys.Token, "tok-1");
        // The age is kept as a day number, not in seconds, so the limit falls between whole days:
        // 7 stays, 8 refreshes.
        UplayerPrefs.SetInt(ENUM_prefsKeys.TokenExpTime, today - age);
        if (quitSaved) UplayerPrefs.SetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, Now2010 - 60);
        // Without a refresh the token never changes, so those rows wait for the splash alone.
        // Sleeping between frames gives the real HTTP answer time to arrive while game time is
        // simulated.
        rig.Start();
        // The refresh is decided at the first frame; by the end of the loading road its answer is in.
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished && (!refreshed || UplayerPrefs.GetString(ENUM_prefsKeys.Token, "") == "tok-2"),
            maxGameSeconds: 15, sleepBetweenFrames: true);

        Assert.Equal(refreshed, server.Requests.Any(r => r.PathAndQuery == "/refresh_token"));
        // A refresh also restamps the token with today; otherwise the old day must remain.
        Assert.Equal(refreshed ? today : today - age, UplayerPrefs.GetInt(ENUM_prefsKeys.TokenExpTime, -1));
    }

    /// <summary>
    /// The wall clock jumps an hour during the pause, which at an income of 100 would open the
    /// window if a resume were treated like a start.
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

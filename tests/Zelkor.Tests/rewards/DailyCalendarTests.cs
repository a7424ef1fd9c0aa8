/*
 * Tests the calendar in layers. The first tests set the static claim time and current day directly
 * and call the manager; the next ones check the window's countdown and scroll helpers as plain
 * functions. The last runs the whole path: a loopback backend serves time, login and a 14-day
 * list, the window builds its rows, and a click pays and moves the current day on. The current day
 * is a zero-based index, while the days in the list are numbered from 1.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Rewards;

/// <summary>The daily-reward calendar: the claim by time, the days it shows and wraps, the payment, and the window against a backend.</summary>
[Collection("Scene")]
public sealed class DailyCalendarTests
{
    /// <summary>
    /// Gives every day the same single prize, so a test's result does not depend on which day it
    /// picks. The default type 4 pays diamonds.
    /// </summary>
    private static DailRewardResult List(int days, int type = 4, int quantity = 5) => new()
    {
        daily = [.. Enumerable.Range(1, days).Select(d => new ResultDaily { day = d, rewards = [new ResulRewards { type = type, quantity = quantity }] })],
    };

    /// <summary>
    /// A day is 86,400 seconds. After a claim at 1,000 the next is still closed at 87,400 and opens
    /// at 87,401.
    /// </summary>
    [Theory]
    [InlineData(86399, false)]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    public void ADayOpensStrictlyAfterTheClaimTime(int after, bool open)
    {
        using var rig = GameSceneRig.Started();
        DailyRewardsManager.DailyRewardsTime = 1_000;
        Assert.Equal(open, DailyRewardsManager.CanClaim(1_000 + after));
    }

    /// <summary>
    /// Fourteen days have indexes 0 to 13, so 13 wraps to 0. Ten days show one whole week, so index
    /// 6 is already the last.
    /// </summary>
    [Theory]
    [InlineData(14, 13, 0)]
    [InlineData(14, 5, 6)]
    // A list whose last week is not whole shows whole weeks only and wraps after them.
    [InlineData(10, 6, 0)]
    public void AClaimMovesToTheNextShownDayAndWrapsAfterTheLast(int days, int current, int next)
    {
        using var rig = GameSceneRig.Started();
        var daily = DailyRewardsManager.instance!;
        daily.dailRewardResult = List(days);
        DailyRewardsManager.DailyRewardsItem = current;
        daily.RecordClaim(5_000);
        Assert.Equal((next, 5_000), (DailyRewardsManager.DailyRewardsItem, DailyRewardsManager.DailyRewardsTime));
    }

    [Fact]
    public void ACurrentDayPastTheShownDaysStartsTheCalendarAgain()
    {
        using var rig = GameSceneRig.Started();
        var daily = DailyRewardsManager.instance!;
        // Index 8 exists in a list of ten but lies past the seven days shown, so it has to go back
        // to 0.
        DailyRewardsManager.DailyRewardsItem = 8;
        daily.SetDailyRewardListUI(List(10));
        Assert.Equal(0, DailyRewardsManager.DailyRewardsItem);
    }

    /// <summary>
    /// With an income of 10 a second, type 6 pays four hours, 144,000 coins, and type 8 pays 48
    /// hours, 1,728,000. Type 9 changes neither balance, yet the call still returns true.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 5, 0)]
    [InlineData(6, 1, 0, 4 * 3600 * 10)]
    [InlineData(8, 1, 0, 48 * 3600 * 10)]
    [InlineData(9, 1, 0, 0)]
    public void ADayPaysItsPrizes(int type, int quantity, double diamonds, double coins)
    {
        using var rig = GameSceneRig.Started();
        var daily = DailyRewardsManager.instance!;
        daily.dailRewardResult = List(7, type, quantity);
        var (d0, c0) = (DiamondManager.quantity, CoinManager.quantity);
        Assert.True(daily.AddDataValueToGame(1, incomePerSec: 10));
        Assert.Equal((diamonds, coins), (DiamondManager.quantity - d0, CoinManager.quantity - c0));
    }

    /// <summary>
    /// The second is taken off before formatting and borrows upwards: 2 hours becomes 01 : 59 : 59.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, "00 : 00 : 04")]
    [InlineData(0, 1, 0, "00 : 00 : 59")]
    [InlineData(2, 0, 0, "01 : 59 : 59")]
    public void TheCountdownStepsASecond(int h, int m, int s, string shown) =>
        Assert.Equal(shown, DailyRewardsWindow.Format(DailyRewardsWindow.Step(new STRUCT_timeElement { H = h, M = m, S = s })));

    /// <summary>
    /// A target near 1 is the top of the list and 0 the bottom. Row 8 must reach exactly 0, not
    /// merely a low value.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(8, false)]
    public void EarlyRowsShowTheTopAndLateOnesScrollDown(int row, bool top)
    {
        var target = DailyRewardsWindow.SnapTarget(row, DailyRewardsWindow.SnapRows, out _);
        Assert.Equal(top, target > 0.8f);
        if (!top) Assert.Equal(0, target);
    }

    [Fact]
    public void TheWindowShowsTheBackendsWeeksAndADoubleTapPaysTheDayOnce()
    {
        // Written in the format the game parses and with the invariant culture, so the machine's
        // regional settings cannot change it.
        var time = DateTime.UtcNow.ToString(WebRequest.ServerTimeFormat, System.Globalization.CultureInfo.InvariantCulture);
        // Day d pays d diamonds, so the amount paid also tells which day was paid.
        var days = string.Join(",", Enumerable.Range(1, 14).Select(d => "{\"day\":" + d + ",\"rewards\":[{\"type\":4,\"quantity\":" + d + "}]}"));
        using var server = LoopbackServer.Start(app =>
        {
            app.MapMethods("/", ["HEAD", "GET"], () => "ok");
            app.MapGet("/time", () => time);
            app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
            app.MapGet("/game/daily_rewards/all", () => Results.Text("{\"status\":200,\"result\":{\"daily\":[" + days + "]}}", "application/json"));
        });
        using var rig = new GameSceneRig(backend: server.BaseUrl);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        var daily = DailyRewardsManager.instance!;
        DailyRewardsManager.FirstTime = false;
        HudEventHandler.ins!.OpenDailyRewardsWindow();
        // The data and the rows built from it have separate flags, and the rows are read below, so
        // both are awaited.
        rig.Host.RunUntil(() => daily.resultDataLoaded && daily.resultUILoeded, sleepBetweenFrames: true);
        rig.Host.Step(3);

        var window = DailyRewardsWindow.ins!;
        Assert.Equal(2, window.listOfWeekItem.Count);
        Assert.Equal(14, window.listOfElement.Count);
        Assert.Equal("Claim", window.listOfElement[0].claimText!.text);
        Assert.True(window.listOfElement[0].claimButton!.interactable);
        Assert.False(window.listOfElement[1].claimButton!.interactable);

        var before = DiamondManager.quantity;
        // No frame runs between the two clicks, so the second arrives before the claim has moved
        // the day on.
        window.listOfElement[0].claimButton!.Click();
        window.listOfElement[0].claimButton!.Click();
        rig.Host.RunUntil(() => DailyRewardsManager.DailyRewardsItem == 1, sleepBetweenFrames: true);
        // Day 1 pays one diamond; a double payment would show as before + 2.
        Assert.Equal(before + 1, DiamondManager.quantity);
    }
}

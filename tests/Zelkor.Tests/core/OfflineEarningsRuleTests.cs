/*
 * Feeds plain values to the game's static rules and compares what comes back, so no scene or save
 * is set up. Compute turns a quit time, an income and the bonuses into a capped absence, a payout
 * and the decision to open the window. The remaining tests cover the countdown to a moment, the
 * minutes until a daily reminder and the two version checks. Each row stands alone.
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
    /// Passed in as the present, so a row's quit time is this minus its seconds away, whatever the
    /// machine's clock says.
    /// </summary>
    private const int Now = 500_000_000;

    /// <summary>
    /// The payout is absence × income × (1 + 20 % for a member + 1.9 % a level): 10 s at 100 with
    /// membership and level 10 gives 1000 × 1.39 = 1390. The cap is 7200 s, or 86,400 s for a
    /// member. The window needs more than 5 s and a positive payout.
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
    /// 90,061 s is 25 h 1 min 1 s, as days stay inside the hours. Fractions are dropped, and a
    /// moment already past gives zeros.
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

    [Theory]
    [InlineData(0, 1, 59, null)]
    [InlineData(0, 2, 0, 2)]
    [InlineData(3, 5, 0, 185)]
    [InlineData(0, 0, 0, null)]
    public void ADailyRewardUnderTwoMinutesAwayIsNotAnnounced(int h, int m, int s, int? minutes) =>
        Assert.Equal(minutes, Reminders.DailyMinutes(new STRUCT_timeElement(h, m, s)));

    /// <summary>
    /// Pieces compare as numbers: 10 beats 2 in the second piece, where a text comparison would put
    /// 1.10.0 before 1.2.3.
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

    /// <summary>
    /// A fourth piece is ignored, but a missing third one is not filled in with 0.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", "1.2.3", true)]
    [InlineData("1.2.3.9", "1.2.3", true)]
    [InlineData("1.2.4", "1.2.3", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("", "1.2.3", false)]
    public void SpecificUpdateMatchesTheFirstThreePieces(string app, string specific, bool match) =>
        Assert.Equal(match, GameManager.VersionSpecificUpdate(app, specific));
}

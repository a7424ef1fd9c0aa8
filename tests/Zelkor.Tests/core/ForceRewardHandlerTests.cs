/*
 * Follows granted diamonds from the saved ForceReward list to the reporter, the reward page and
 * the wallet. Each test writes the list before the scene starts, swaps in a fake reporter before
 * the first frame and then advances the host past the passes. An accepted amount leaves the list
 * and is paid when the page is confirmed; a refused one stays for the next pass.
 */
using System.Collections;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Core;

/// <summary>The backend-granted diamonds pass: 5 s after start, the last amount is reported and the list written back.</summary>
[Collection("Scene")]
public sealed class ForceRewardHandlerTests
{
    /// <summary>
    /// Amounts leave from the end: accepting 500 keeps 300_sep_, and accepting a lone 300 writes 0.
    /// A refusal leaves the list as it was, and -1 holds no amount, so nothing is reported.
    /// </summary>
    [Theory]
    [InlineData("300_sep_500_sep_", true, "500", "300_sep_", 500)]
    [InlineData("300", true, "300", "0", 300)]
    [InlineData("300_sep_500_sep_", false, "500", "300_sep_500_sep_", 0)]
    [InlineData("-1", true, null, "-1", 0)]
    public void ReportsTheLastAmountAndWritesTheRestAtOnce(string saved, bool accepted, string? reported, string savedAfter, int granted)
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        UplayerPrefs.SetString("ForceReward", saved);
        var reports = new List<(string Value, string Type)>();
        var grants = new List<int>();
        rig.Start(() =>
        {
            var gm = GameManager.ins!;
            gm.forceRewardReporter = (value, type, answer) => Answer(reports, value, type, answer, accepted);
            gm.ForceRewardDue += grants.Add;
        });

        // 4.9 s and then 0.2 s put the two checks on either side of the 5 s mark.
        rig.Host.Advance(4.9);
        Assert.Empty(reports);
        rig.Host.Advance(0.2);

        Assert.Equal(reported is null ? [] : new[] { (reported, "1") }, reports);
        Assert.Equal(savedAfter, UplayerPrefs.GetString("ForceReward", "<absent>"));
        Assert.Equal(granted == 0 ? [] : new[] { granted }, grants);

        // The next pass, 60 s later, reports what was written back (nothing after a single amount).
        rig.Host.Advance(60);
        var before = reported is null ? 0 : 1;
        // A refused 500 is still in the list, so it is reported again and the count goes from 1 to
        // 2.
        Assert.Equal(GameManager.ParseForceReward(savedAfter).Count > 0 ? before + 1 : before, reports.Count);
    }

    [Fact]
    public void AnAcceptedAmountIsShownOnTheRewardPageAndPaidOnceOnConfirm()
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        UplayerPrefs.SetString("ForceReward", "300_sep_500_sep_");
        rig.Start(() => GameManager.ins!.forceRewardReporter = (value, type, answer) => Answer([], value, type, answer, accepted: true));
        rig.WaitForSplashPage();
        var before = DiamondManager.quantity;
        var page = CongratulationManager.ins!;

        rig.Host.Advance(5.1);
        Assert.True(page.IsShown);
        Assert.Equal("X500", page.CongratulatonGuiManager!.bonusText!.text);
        // Showing the page pays nothing; the wallet changes on confirm, by 500 now and 300 after
        // the next pass, 800 together.
        Assert.Equal(before, DiamondManager.quantity);
        page.ConfrimButton();
        Assert.Equal(before + 500, DiamondManager.quantity);
        rig.Host.Advance(60);
        Assert.Equal("X300", page.CongratulatonGuiManager.bonusText.text);
        page.ConfrimButton();
        rig.Host.Advance(120);
        Assert.False(page.IsShown);
        Assert.Equal(before + 800, DiamondManager.quantity);
        Assert.Equal("0", UplayerPrefs.GetString("ForceReward", "<absent>"));
    }

    private static IEnumerator Answer(List<(string, string)> reports, string value, string type, Action<bool, string?> answer, bool accepted)
    {
        reports.Add((value, type));
        yield return null;
        answer(accepted, accepted ? null : "refused");
    }
}

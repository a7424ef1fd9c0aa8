using Zelkor.Engine.App;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Rewards;

/// <summary>The reward box's due check, its page and the saved prize cycle, paid through the reward page.</summary>
[Collection("Scene")]
public sealed class RewardBoxSceneTests
{
    /// <summary>
    /// Long enough for the advertisement to run out and for its answer to reach the box.
    /// </summary>
    private const double AdAnswer = StandInAdMediation.WatchSeconds + 1.05;

    private static RewardBoxManager Box => RewardBoxManager.ins!;
    private static CongratulationManager Page => CongratulationManager.ins!;

    private static GameSceneRig Started(int level = 4, int? savedKind = null, InMemoryPreferenceStore? store = null)
    {
        var rig = new GameSceneRig(store: store, platform: r => r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn)));
        rig.OpenSaves();
        // Written before Start so that the box manager loads it; with null the save keeps no kind,
        // as for a new player.
        if (savedKind is { } kind) UplayerPrefs.SetInt(ENUM_prefsKeys.lastRewardBoxType, kind);
        rig.Start();
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Sets the level after Start, when LevelManager exists. The due check reads the level from
        // here, so three and four can be tried without playing up to them.
        LevelManager.ins!.currentLevel = new STRUCT_level { index = level, parking_slots = 4, signs = 2, xpNeededToNewLevel = 100 };
        rig.WaitForSplashPage();
        return rig;
    }

    [Fact]
    public void BelowLevelFourNoBoxIsEverDue()
    {
        using var rig = Started(level: 3);
        // Five times the three-minute wait, so a box that was merely late would still show up.
        rig.Host.Advance(900, fps: 5);
        Assert.False(Box.timeToDropRewardBox);
    }

    [Fact]
    public void AtLevelFourABoxIsDueAtTheFirstCheckPastThreeMinutesSinceStartAndSinceTheLastTap()
    {
        using var rig = Started();
        rig.Host.RunUntil(() => Box.timeToDropRewardBox, maxGameSeconds: 400);
        Assert.InRange(rig.Host.Clock.Time, 180, 181);           // the sixth check, a frame past three minutes

        Box.OnBoxClick();
        var tap = rig.Host.Clock.Time;
        HudEventHandler.ins!.CloseRewardBoxPage();
        rig.Host.RunUntil(() => Box.timeToDropRewardBox, maxGameSeconds: 400);
        // The wait starts again at the tap, but the checks come every thirty seconds, so the next
        // box may be up to one interval later than three minutes.
        Assert.InRange(rig.Host.Clock.Time - tap, 180, 210.5);
    }

    [Fact]
    public void TheCycleAdvancesOnlyWhenTheRewardPageConfirmsAndIsKeptOverARestart()
    {
        var store = new InMemoryPreferenceStore();
        using (var rig = Started(store: store))
        {
            var hub = HudEventHandler.ins!;
            Box.OnBoxClick();
            Assert.True(HudEventHandler.IsShowing(hub.rewardBoxPage));
            Assert.Equal("Watch a short video to open the box and take 7 diamonds!", Box.rewardMessage!.text);

            // Closed before the advertisement answered: that box is lost and the prize stays.
            Box.OnClaimClick();
            // Closes the page while the advertisement is still running, then waits long enough for
            // its answer to come in afterwards.
            rig.Host.Advance(1);
            hub.CloseRewardBoxPage();
            rig.Host.Advance(AdAnswer);
            Assert.Equal(ENUM_congratulatonState.none, Page._enumCongratulatonState);
            Assert.False(Page.IsShown);
            Assert.Equal(RewardBoxManager.EnumRewardBoxType.FreeGem, Box.rewardType);

            // The card of the abandoned advertisement is still on screen and is closed by hand
            // before the next claim.
            rig.Host.Runtime.Scenes.FindObjectOfType<AdStandInCardView>()!.transform.Find("Close")!.gameObject.GetComponent<Button>()!.Click();
            Box.OnBoxClick();
            Box.OnClaimClick();
            rig.Host.Advance(AdAnswer);
            Assert.False(HudEventHandler.IsShowing(hub.rewardBoxPage));
            Assert.Equal(ENUM_congratulatonState.rewardBox, Page._enumCongratulatonState);
            var diamonds = DiamondManager.quantity;
            Page.ConfrimButton();
            Assert.Equal(diamonds + 7, DiamondManager.quantity);
            Assert.Equal(RewardBoxManager.EnumRewardBoxType.FreeCar, Box.rewardType);
            // The new kind is saved by the confirmation itself, not when the game ends.
            Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.lastRewardBoxType, -1));
        }
        // The first rig has been disposed by now; this one shares only the store, so the kind must
        // come from the save.
        using (var again = Started(store: store))
            Assert.Equal(RewardBoxManager.EnumRewardBoxType.FreeCar, Box.rewardType);
    }

    [Fact]
    public void AfterTheHalfHourWarpTheNextBoxOffersDiamondsAgain()
    {
        using var rig = Started(savedKind: (int)RewardBoxManager.EnumRewardBoxType.TimeWarp);
        Box.OnBoxClick();
        // Calls the reward directly and skips the advertisement, since only the step after the
        // last kind matters: TimeWarp wraps round to FreeGem, saved as 0.
        Box.GiveReward();
        Page.ConfrimButton();
        Assert.Equal(RewardBoxManager.EnumRewardBoxType.FreeGem, Box.rewardType);
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.lastRewardBoxType, -1));
    }

    /// <summary>
    /// The level is the highest unlocked less two, but at least 1: 9 gives 7, while 3 and 2 both
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(9, 7)]
    public void TheVehiclePrizeIsTwoLevelsBelowTheHighestUnlocked(int lastFreeCar, int level)
    {
        // A static field outlives the test, so it is put back even when the assertion fails.
        CarRepository.lastFreeCar = lastFreeCar;
        try { Assert.Equal(level, RewardBoxManager.FreeCarLevel()); }
        finally { CarRepository.lastFreeCar = 0; }
    }
}

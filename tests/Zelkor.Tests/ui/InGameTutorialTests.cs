using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;
using Zelkor.Tests.Lot;

namespace Zelkor.Tests.Ui;

public sealed class IdleHintChoiceTests
{
    // A lot as its slots' levels from slot 1, "_" for a slot that is empty, racing or boxed.
    [Theory]
    [InlineData("_,3,_,_,3", 6, true, false, true, "Merge 2 5")]
    [InlineData("2,1,1,2", 6, true, false, true, "Merge 1 4")]        // the lowest slot with a partner wins
    [InlineData("2,2,2", 6, true, false, true, "Merge 1 2")]          // then its lowest partner
    [InlineData("6,6,1", 6, true, false, true, "Race 1")]             // top-level vehicles never merge
    [InlineData("_,_,4", 6, true, false, true, "Race 3")]
    [InlineData("_,_,4,5", 6, false, false, true, "Buy")]             // no free lane
    [InlineData("_,_,_,_", 6, true, false, true, "Buy")]
    [InlineData("1,2,3,4", 6, false, true, true, "None")]             // full, no pair, no lane
    [InlineData("_,_,4,5", 6, false, false, false, "None")]           // short of coins
    [InlineData("", 6, true, false, true, "Buy")]
    public void TheNextUsefulMoveFollowsMergeThenRaceThenBuy(string lot, int carsLength, bool laneFree, bool lotFull, bool canBuy, string expected)
    {
        var levels = lot.Length == 0 ? [] : lot.Split(',').Select(s => s == "_" ? -1 : int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        var hint = IdleHint.Choose(levels.Length, s => levels[s - 1], carsLength, laneFree, lotFull, canBuy);
        var text = hint.Kind switch
        {
            IdleHintKind.Merge => $"Merge {hint.From} {hint.To}",
            IdleHintKind.Race => $"Race {hint.From}",
            _ => hint.Kind.ToString(),
        };
        Assert.Equal(expected, text);
    }
}

[Collection("Scene")]
public sealed class InGameTutorialTests
{
    private static InGameTutorial Idle => InGameTutorial.ins!;
    private static TourHand Hand => TourElementHandler.ins!.handObject!;

    /// <summary>The lot built, the loading road run and the idle count just restarted.</summary>
    private static LotRig Ready(string records)
    {
        var rig = new LotRig(savedRecords: records);
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished, maxGameSeconds: 20);
        rig.Host.Step();
        Idle.DeactiveHandObject();
        Hand.Hide();
        return rig;
    }

    private static Vector2 CanvasPoint(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y) / Hand.GetComponent<Zelkor.Engine.Ui.RectTransform>()!.rootCanvas!.scaleFactor;
    }

    private static void AssertShown(bool shown)
    {
        Assert.Equal(shown, Idle.isActive);
        Assert.Equal(shown, Hand.IsShowing);
    }

    [Fact]
    public void AfterMoreThanEightIdleSecondsTheHandDragsTheLowestPairAndATouchHidesIt()
    {
        using var rig = Ready("{\"1\":2,\"3\":2}");
        rig.Host.Advance(7.9);
        AssertShown(false);
        rig.Host.Advance(1.15);
        AssertShown(true);
        Assert.True(Hand.isDrag);
        Assert.Equal(CanvasPoint(rig.CarPlace(1)), Hand.from);
        Assert.Equal(CanvasPoint(rig.CarPlace(3)), Hand.to);
        // The hand is not a page: the world still takes touches while it shows.
        Assert.True(TouchController.ins!.AllPagesDeactive());
        Assert.False(InGameTutorial.UiChecker());

        // A tap on an empty slot hides it and restarts the count.
        var input = rig.Host.Runtime.Input;
        var empty = Camera.main!.WorldToScreenPoint(rig.SlotPosition(2));
        input.SetPointer(new Vector2(empty.X, empty.Y), true);
        rig.Host.Step();
        AssertShown(false);
        Assert.Equal(0, Idle.time);

        // Held down, the count stays at 0.
        rig.Host.Advance(12);
        Assert.Equal(0, Idle.time);
        AssertShown(false);
        input.SetPointer(new Vector2(empty.X, empty.Y), false);
        rig.Host.Step();
        rig.Host.Advance(9.1);
        AssertShown(true);
    }

    [Fact]
    public void NoHandOverAPageOrTheBlackPageAndAPageOpeningHidesAShownHand()
    {
        using var rig = Ready("{\"2\":1}");
        rig.Host.Advance(9.1);
        AssertShown(true);
        // A lone vehicle and a free lane: the drag goes to the race start point.
        Assert.Equal(CanvasPoint(rig.CarPlace(2)), Hand.from);
        Assert.Equal(CanvasPoint(ImportantPointsRepository.ins!.raceStartPoint!.position), Hand.to);

        // A page that opens by itself, with no touch, takes the hand away at once; none shows over it.
        var hub = HudEventHandler.ins!;
        hub.OpenShop();
        rig.Host.Step();
        AssertShown(false);
        for (var i = 0; i < 12; i++)
        {
            rig.Host.Advance(1);
            Assert.InRange(Idle.time, 0, Idle.marginTime);
            AssertShown(false);
        }
        hub.CloseShop(false);
        rig.Host.Advance(9.1);
        AssertShown(true);

        // The consent pop-up has a canvas of its own and covers the game all the same.
        ConsentMenu.staticMenu!.SetActive(true);
        rig.Host.Step();
        AssertShown(false);
        rig.Host.Advance(10);
        AssertShown(false);
        ConsentMenu.staticMenu.SetActive(false);
        rig.Host.Advance(9.1);
        AssertShown(true);

        hub.blackPage!.SetActive(true);
        rig.Host.Advance(1.05);
        AssertShown(false);
        Assert.Equal(0, Idle.time);
        rig.Host.Advance(10);
        AssertShown(false);
    }

    [Fact]
    public void BackFromTheBackgroundTheHandWaitsForAFreshIdleSpell()
    {
        using var rig = Ready("{\"1\":2,\"2\":2}");
        rig.Host.Advance(9.1);
        AssertShown(true);
        rig.Host.Advance(5);
        rig.Host.Runtime.Pause(true);
        rig.Host.Runtime.Pause(false);
        AssertShown(false);
        rig.Host.Advance(7.9);
        AssertShown(false);
        rig.Host.Advance(1.15);
        AssertShown(true);
    }
}

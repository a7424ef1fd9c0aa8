/*
 * Checks the main scene's HUD: the figures in its bars, the lock a window puts on the world, and
 * the save on leaving. Each test starts its own rig, then reaches the scene through the static ins
 * objects and presses real buttons found by name or path. Balance changes go through CoinManager,
 * and the tests compare its quantity with the HUD texts or with the saved text.
 */
using Zelkor.Engine.Ui;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

/// <summary>
/// The scene's objects and the saves are reached through static members, so these tests must not
/// run beside others that use them; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Scene")]
public sealed class MainSceneHudTests
{
    /// <summary>
    /// Windows that are closed are searched too. Single throws when the name is missing or used
    /// twice, so a button added under an existing name breaks the tests that press it.
    /// </summary>
    private static Button ButtonNamed(string name) =>
        HudEventHandler.ins!.Runtime.Scenes.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.name == name);

    [Fact]
    public void TheMainSceneShowsTheBalancesAndAWindowLocksTheWorldUntilItCloses()
    {
        using var rig = GameSceneRig.Started();
        rig.Host.Advance(1.2);
        var hud = GameHudController.ins!;
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity), hud.coinText!.text);
        Assert.Equal("0", hud.diamondQuantityText!.text);
        Assert.Equal("1", hud.levelText!.text);
        Assert.NotEqual("Player", hud.userNameText!.text);
        var marker = CenterCoinReward.ins!;
        Assert.Same(ImportantPointsRepository.ins!.CenterOfGame, marker.PositionInParking);
        // The marker must lie over the world's centre on screen. The camera gives pixels and
        // anchors use canvas units, so at a scale of 2 pixel 640 becomes 320.
        var centre = Zelkor.Engine.Rendering.Camera.main!.WorldToScreenPoint(marker.PositionInParking!.position);
        var canvas = marker.GetComponent<Zelkor.Engine.Ui.RectTransform>()!.rootCanvas!;
        Assert.Equal(new System.Numerics.Vector2(centre.X, centre.Y) / canvas.scaleFactor, marker.GetComponent<Zelkor.Engine.Ui.RectTransform>()!.anchoredPosition);

        ButtonNamed("ShopButton").Click();
        var hub = HudEventHandler.ins!;
        Assert.True(hub.shopWindow!.activeSelf);
        Assert.False(EventHandleManager.IsOpen);
        Assert.True(hud.topCoin!.activeSelf, "the shop shows the coins in the top bar");

        hub.shopWindow.transform.Find("Panel/Close")!.gameObject.GetComponent<Button>()!.Click();
        Assert.False(hub.shopWindow.activeSelf);
        Assert.True(EventHandleManager.IsOpen);
        Assert.True(hud.levelBar!.activeSelf);
    }

    [Fact]
    public void ACoinGrantCountsTheFigureUpToTheNewBalance()
    {
        using var rig = GameSceneRig.Started();
        rig.Host.Advance(0.5);
        var before = CoinManager.quantity;
        CoinManager.Add(1250);
        var hud = GameHudController.ins!;
        // The top figure takes the new balance at once while the other counts up to it, so the two
        // differ until some time has passed.
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(before + 1250), hud.topCoinText!.text);
        Assert.NotEqual(hud.topCoinText.text, hud.coinText!.text);
        rig.Host.Advance(3);
        Assert.Equal(hud.topCoinText.text, hud.coinText.text);
    }

    [Fact]
    public void LeavingThroughTheExitWindowSavesTheGameFirst()
    {
        using var rig = GameSceneRig.Started();
        // The exit window does not open over the splash page, which the loading road hides.
        rig.Host.RunUntil(() => SplashManager.splashLoadingFinished);
        CoinManager.Add(777);
        // The balance is saved as text without decimals, so the expected text is built with the
        // same format and culture before leaving.
        var expected = CoinManager.quantity.ToString("F0", System.Globalization.CultureInfo.InvariantCulture);

        HudEventHandler.ins!.OpenExitWindow();
        ButtonNamed("Leave").Click();

        Assert.True(rig.Host.Runtime.QuitRequested);
        Assert.Equal(expected, UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, "-1"));

        // Quitting without the exit window must save as well; the 5 extra coins make the new text
        // differ from the one saved above.
        CoinManager.Add(5);
        rig.Host.Runtime.Quit();
        Assert.Equal((CoinManager.quantity).ToString("F0", System.Globalization.CultureInfo.InvariantCulture),
            UplayerPrefs.GetString(ENUM_prefsKeys.coinQuantity, "-1"));
    }
}

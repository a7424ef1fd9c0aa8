/*
 * Drives the gold exchange dialog through its buttons, hold keys and text field, and checks the
 * amount, the texts and the two balances. A test starts a GameSceneRig, calls Open to bring the
 * dialog up through the HUD, then acts on it and steps the manual clock. Gold, coins and the
 * exchange rate are read through static managers, so the dialog and the test see the same state.
 * Disposing the rig ends the scene.
 */
using Zelkor.Engine.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>The exchange dialog in the main scene, on the manual clock.</summary>
[Collection("Scene")]
public sealed class GoldExchangeDialogTests
{
    private static GoldHudManager Open(GameSceneRig rig)
    {
        // The HUD shows the exchange button once the start-up catch-up has revealed what the player earned.
        rig.Host.Advance(1.2);
        // Single throws unless exactly one of the buttons found has this name, so a missing or
        // doubled button fails here and not later in the calling test.
        HudEventHandler.ins!.Runtime.Scenes.FindObjectsOfType<Button>().Single(b => b.name == "ExchangeButton").Click();
        Assert.True(HudEventHandler.ins.CurrencyExchangeWindow!.activeSelf);
        return GoldHudManager.ins!;
    }

    /// <summary>
    /// Plays a whole press in pointer order: down, the held frames, up, then the click that
    /// follows. The click is sent after a long hold too, so the expected amounts also show that it
    /// adds nothing once the key has repeated.
    /// </summary>
    private static void Press(GoldHudManager dialog, string key, int frames, GameSceneRig rig)
    {
        var hold = dialog.transform.Find("Panel/Content/AmountRow/" + key)!.gameObject.GetComponent<HoldKey>()!;
        var data = new PointerEventData();
        hold.OnPointerDown(data);
        rig.Host.Step(frames);
        hold.OnPointerUp(data);
        hold.OnPointerClick(data);
    }

    [Fact]
    public void TheDialogShowsTheRateFollowsTheCoinsAndExchanges()
    {
        using var rig = GameSceneRig.Started();
        var dialog = Open(rig);
        Assert.Equal("(10,000", dialog.ExchangeRateText!.text);
        Assert.False(dialog.offRateBadge!.activeSelf);

        // Adding the difference brings the balance to 25,000 whatever the scene started with. The
        // dialog is already open, so its button has to follow the change.
        CoinManager.Add(25000 - CoinManager.quantity);
        Assert.True(dialog.ExchangeButton!.interactable);
        dialog.SetMax();
        Assert.Equal(2.0, dialog.currentGold);
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(20000), dialog.coinNeededText!.text);

        // Two gold at 10,000 coins cost 20,000 and leave 5,000. That no longer covers one gold, so
        // the amount returns to 1 and the button goes dead.
        dialog.ExchangeButton.Click();
        Assert.Equal((2.0, 5000.0, 1.0), (GoldManager.quantity, CoinManager.quantity, dialog.currentGold));
        Assert.False(dialog.ExchangeButton.interactable);
        Assert.Equal("2", GameHudController.ins!.goldQuantityText!.text);
        Assert.Contains("Gold Add=2", ((DesktopAnalytics)rig.Host.Runtime.Get<IAnalytics>()).Recent);
        dialog.SetMax();
        Assert.Equal(1.0, dialog.currentGold);
        // A click on the disabled button must exchange nothing: gold stays at 2.
        dialog.ExchangeButton.Click();
        Assert.Equal(2.0, GoldManager.quantity);

        // A purchased upgrade shows at the next opening.
        HudEventHandler.ins!.CloseCurrencyExchange(true);
        TycoonBoosterManager.ins!.exchangeRateCurrentLevel = 1;
        // The new level counts once the rate is worked out again: 10,000 - 380 = 9,620 coins, and
        // 380 of 10,000 is 3.8% off.
        GoldManager.ins!.SetExchangeRate();
        HudEventHandler.ins.OpenCurrencyExchange();
        Assert.Equal(("(9,620", "3.8%\nOFF"), (dialog.ExchangeRateText.text, dialog.ExchangeRateOffRate!.text));
        Assert.True(dialog.offRateBadge.activeSelf);
    }

    // 0.25 s frames: the first repeat comes at the second frame, then one a frame.
    [Theory]
    [InlineData("PlusKey", 1, 1, 2)]       // released before the repeat: the tap adds one
    [InlineData("PlusKey", 1, 13, 126)]    // 12 repeats: 4 x 1 + 5 x 8 + 3 x 27
    [InlineData("MinusKey", 9, 7, 1)]      // at 5 the step of 8 is too big: back to 1, and no more
    [InlineData("MinusKey", 40, 1, 39)]
    [InlineData("MinusKey", 1, 10, 1)]
    public void HeldKeysRepeatFasterTheLongerTheyAreHeld(string key, double from, int frames, double to)
    {
        using var rig = GameSceneRig.Started();
        var dialog = Open(rig);
        // Set after Open, so the start-up wait there still runs on the rig's own frame length.
        rig.Host.Clock.StepSeconds = 0.25f;
        dialog.currentGold = from;

        Press(dialog, key, frames, rig);
        Assert.Equal(to, dialog.currentGold);
        // Letting go clears both the direction and the repeat count. The four further frames, a
        // full second, show that nothing goes on repeating.
        Assert.Equal((0, 0), (dialog.holdActoin, dialog.ratioCount));
        rig.Host.Step(4);
        Assert.Equal(to, dialog.currentGold);
    }

    [Fact]
    public void MinusStopsRepeatingWhenTheStepOutgrowsTheAmount()
    {
        using var rig = GameSceneRig.Started();
        var dialog = Open(rig);
        rig.Host.Clock.StepSeconds = 0.25f;
        dialog.currentGold = 9;
        dialog.HoldReduceKey();
        // Five frames give four repeats of one, so 9 falls to 5. The next step is 8, more than
        // what is left, and the amount drops to 1 instead of going below it.
        rig.Host.Step(5);
        Assert.Equal((5.0, 4), (dialog.currentGold, dialog.ratioCount));
        rig.Host.Step(1);
        Assert.Equal(1.0, dialog.currentGold);
        rig.Host.Step(5);
        // Still held, but the repeating has stopped until the key is pressed again.
        Assert.Equal((1.0, 5, -1), (dialog.currentGold, dialog.ratioCount, dialog.holdActoin));
        // One is the lowest amount, also for a direct reduction larger than the amount itself.
        dialog.ReduceOne(10);
        Assert.Equal(1.0, dialog.currentGold);
    }

    [Theory]
    [InlineData("37", 37.0)]
    [InlineData("0", 1.0)]
    [InlineData("", 1.0)]
    [InlineData("-4", 1.0)]
    public void ATypedAmountIsKeptWhenPositiveAndIsOneOtherwise(string typed, double amount)
    {
        using var rig = GameSceneRig.Started();
        var dialog = Open(rig);
        dialog.currentGold = 1234;
        var field = dialog.goldToExchangeText!;
        field.ActivateInputField();
        // With the field active it holds plain digits, so the player edits "1234" and not the
        // shortened display form.
        rig.Host.Step();
        Assert.Equal((ContentType.IntegerNumber, "1234"), (field.contentType, field.text));

        // While the player types, the dialog leaves the field alone.
        field.text = typed;
        // A coin change would normally refresh the dialog; the typed text has to survive it.
        CoinManager.Add(1);
        Assert.Equal(typed, field.text);

        // Leaving the field is what takes the text over as the amount. Zero, a negative number and
        // empty text become 1, and the display form returns.
        field.DeactivateInputField();
        Assert.Equal(amount, dialog.currentGold);
        Assert.Equal(ContentType.Standard, field.contentType);
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(amount), field.text);
    }
}

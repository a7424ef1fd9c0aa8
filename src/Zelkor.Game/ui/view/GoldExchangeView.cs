/*
 * Builds the gold exchange window and connects its keys, limit buttons and amount field to a
 * GoldHudManager on the window root. The visible parts come first, then the manager receives the
 * labels, and only then are the inputs bound, because the bindings need the manager's instance.
 * HoldKey turns pointer events into press, release and click, so one key can serve both a hold and
 * a single tap. The root is switched off at the end, and the caller shows it.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the gold exchange window: the gold bar with the upgrade's discount, the rate, the amount with
/// its minus, plus, min and max keys, the coin cost and the exchange button, wired into <see cref="GoldHudManager"/>.
/// </summary>
internal static class GoldExchangeView
{
    private static readonly Color Coral = Color.FromBytes(255, 96, 96);
    private static readonly Color KeyBlue = Color.FromBytes(70, 130, 230);

    public static GameObject Build(Scene scene, Transform half)
    {
        var w = WindowChrome.Build(scene, half, "CurrencyExchangeWindow", "Gold Exchange", () => HudEventHandler.ins?.CloseCurrencyExchange(true), half: true);
        var content = w.Content;

        var bar = UiKit.Icon(content, "GoldBar", SpriteNames.GoldBar, 150, 0.5f, 1, 0, -6).gameObject;
        // A child of the gold bar, so it moves and hides with the bar; the manager also gets the
        // badge itself and can hide it alone.
        var badge = UiKit.Node(scene, "OffRateBadge", bar.transform, 92, 92).At(1, 1, 34, 18);
        badge.Img(SpriteNames.Badge, Coral);
        var offText = UiKit.Node(scene, "OffRate", badge.transform).Fill(4, 4, 4, 4).Label("0%\nOFF", 19, Color.white, shadow: false);
        offText.wrap = true;

        UiKit.Node(scene, "Subtitle", content.transform, 440, 40).At(0.5f, 1, 0, -170)
            .Label("Trade your coins for gold bars", 24, UiKit.Ink, bold: false, shadow: false);

        var rateRow = Row(scene, content, "RateRow", 380, 60, -222);
        UiKit.Icon(rateRow, "GoldIcon", SpriteNames.GoldBar, 48, 0, 0.5f, 18, 0);
        UiKit.Node(scene, "One", rateRow.transform, 60, 50).At(0, 0.5f, 72, 0).Label("1 =", 26, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        // The opening bracket is part of this text, while the closing one is a separate label to
        // the right of the coin icon. Code that rewrites the rate has to keep the leading "(" or
        // the row reads unbalanced.
        var rateText = UiKit.Node(scene, "ExchangeRate", rateRow.transform, 170, 50).At(1, 0.5f, -92, 0)
            .Label("(10,000", 28, UiKit.Ink, TextAnchor.MiddleRight, shadow: false);
        UiKit.Icon(rateRow, "CoinIcon", SpriteNames.Coin, 40, 1, 0.5f, -40, 0);
        UiKit.Node(scene, "Close", rateRow.transform, 24, 50).At(1, 0.5f, -12, 0).Label(")", 28, UiKit.Ink, shadow: false);

        var amountRow = UiKit.Node(scene, "AmountRow", content.transform, 400, 84).At(0.5f, 1, 0, -318);
        // The keys sit at the two ends of the row and the field in the middle: 400 - 2 × 76 - 220
        // leaves 28, or 14 on each side of the field.
        var minus = Key(scene, amountRow, "MinusKey", "-", 0);
        var plus = Key(scene, amountRow, "PlusKey", "+", 1);
        var field = AmountField(scene, amountRow);

        var limits = UiKit.Node(scene, "Limits", content.transform, 300, 56).At(0.5f, 1, 0, -420);
        // MIN and MAX are plain nodes with captions at this point; they become buttons further
        // down, once the dialog whose methods they call exists.
        var min = UiKit.Node(scene, "MinButton", limits.transform, 130, 56).At(0, 0.5f);
        UiKit.LabelChild(min, "Caption", "MIN", 24, Color.white);
        var max = UiKit.Node(scene, "MaxButton", limits.transform, 130, 56).At(1, 0.5f);
        UiKit.LabelChild(max, "Caption", "MAX", 24, Color.white);

        var costRow = Row(scene, content, "CostRow", 380, 64, -500);
        UiKit.Node(scene, "Label", costRow.transform, 100, 50).At(0, 0.5f, 18, 0).Label("Cost", 24, UiKit.Ink, TextAnchor.MiddleLeft, bold: false, shadow: false);
        UiKit.Icon(costRow, "CoinIcon", SpriteNames.Coin, 44, 0, 0.5f, 120, 0);
        var cost = UiKit.Node(scene, "CoinNeeded", costRow.transform, 190, 50).At(1, 0.5f, -18, 0)
            .Label("10000", 30, UiKit.Ink, TextAnchor.MiddleRight, shadow: false);

        // Created before the dialog, so its action finds the manager through the static reference
        // when clicked rather than capturing the instance.
        var exchange = WindowChrome.Action(w, "ConfirmExchange", "EXCHANGE", () => GoldHudManager.ins?.Exchange(), SpriteNames.ButtonGreen, width: 280, y: 6);

        var dialog = w.Root.AddComponent<GoldHudManager>(d =>
        {
            d.goldToExchangeText = field;
            d.coinNeededText = cost;
            d.ExchangeButton = exchange.GetComponent<Button>();
            d.ExchangeRateText = rateText;
            d.ExchangeRateOffRate = offText;
            d.offRateBadge = badge;
        });
        Bind(minus, dialog.HoldReduceKey, dialog.TapReduce, dialog);
        Bind(plus, dialog.HoldAddKey, dialog.TapAdd, dialog);
        min.Btn(dialog.SetMin, SpriteNames.ButtonBlue);
        max.Btn(dialog.SetMax, SpriteNames.ButtonOrange);
        // The text passed by the event is ignored, because the dialog already holds the field
        // itself.
        field.onEndEdit.AddListener(_ => dialog.EndTriggerInputField());

        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>
    /// Makes an inset strip centred under the content's top edge; y is the offset from that edge,
    /// so lower rows have more negative values.
    /// </summary>
    private static GameObject Row(Scene scene, GameObject content, string name, float width, float height, float y)
    {
        var row = UiKit.Node(scene, name, content.transform, width, height).At(0.5f, 1, 0, y);
        row.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        return row;
    }

    /// <summary>
    /// The side value is the horizontal anchor: 0 puts the key at the row's left end, 1 at its
    /// right end.
    /// </summary>
    private static HoldKey Key(Scene scene, GameObject row, string name, string caption, float side)
    {
        var key = UiKit.Node(scene, name, row.transform, 76, 76).At(side, 0.5f);
        // The image has to catch the pointer, since HoldKey works only from the pointer events
        // that reach the key.
        var image = key.Img(SpriteNames.ButtonRound, KeyBlue, catchesPointer: true);
        UiKit.LabelChild(key, "Caption", caption, 46, Color.white);
        var hold = key.AddComponent<HoldKey>();
        hold.targetGraphic = image;
        hold.pressedScale = 0.9f;
        return hold;
    }

    /// <summary>
    /// Both keys share one release handler and differ in press and tap. A short tap raises the
    /// press event as well as the click, so the hold handler is called for taps too.
    /// </summary>
    private static void Bind(HoldKey key, Action press, Action tap, GoldHudManager dialog)
    {
        key.onPress.AddListener(press);
        key.onRelease.AddListener(dialog.PointerUp);
        key.onClick.AddListener(tap);
    }

    private static InputField AmountField(Scene scene, GameObject row)
    {
        var node = UiKit.Node(scene, "GoldToExchange", row.transform, 220, 76).At(0.5f, 0.5f);
        node.Img(SpriteNames.InputField, Color.white, sliced: true, catchesPointer: true);
        var text = UiKit.Node(scene, "Text", node.transform).Fill(12, 0, 12, 0).Label("1", 34, UiKit.Ink, shadow: false);
        var field = node.AddComponent<InputField>();
        field.textComponent = text;
        // Twelve digits allow amounts up to 999,999,999,999, which is more than a 32-bit integer
        // can hold.
        field.characterLimit = 12;
        return field;
    }
}

/// <summary>A key that reports its press and release (for hold-to-repeat) as well as a tap.</summary>
internal sealed class HoldKey : Selectable, IPointerClickHandler
{
    public UiEvent onPress { get; } = new();
    public UiEvent onRelease { get; } = new();
    public UiEvent onClick { get; } = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // A disabled key reports no press, so no hold can begin on it.
        if (IsInteractable()) onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        // Raised without the interactable check on purpose of the pairing: a key that is disabled
        // while held down still reports its release, and the hold can end.
        onRelease.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

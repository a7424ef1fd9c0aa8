/*
 * Builds the hidden offer window and a separate object for its handler, wiring both by reference.
 * When its conditions hold, the handler activates the window root; the manager on that root then
 * fills the texts and prize rows in OnEnable and counts the time down in Update. A bought offer
 * goes back to the handler, which hides the window and pays the bundle.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the limited-time offer window (the countdown under the title, the bundle's prizes in a row, the
/// diamonds, the discount badge, the old price struck through and the buy button with the price) and the
/// handler that decides when it shows.
/// </summary>
internal static class LimitedOfferView
{
    public static GameObject Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "LimitedTimeOffer", "Limited Offer", () => HudEventHandler.ins?.CloseLimitedOfferPage(), height: 660);
        var c = w.Content;
        var m = w.Root.AddComponent<LimitedTimeOfferManager>();

        var timer = UiKit.Node(scene, "Timer", c.transform, 220, 44).At(0.5f, 1, 0, -6);
        timer.Img(SpriteNames.Pill, new Color(0.1f, 0.12f, 0.26f, 0.85f), sliced: true);
        UiKit.Icon(timer, "Icon", SpriteNames.IconTimer, 34, 0, 0.5f, 8, 0);
        m.remainingTime = UiKit.Node(scene, "Time", timer.transform).Fill(44, 0, 8, 0).Label("", 24, Color.white);

        var gems = UiKit.Node(scene, "Diamonds", c.transform, 300, 120).At(0.5f, 1, 0, -62);
        UiKit.Icon(gems, "Pile", SpriteNames.DiamondPile, 110, 0, 0.5f, 20, 0);
        m.diamondCount = UiKit.Node(scene, "Count", gems.transform).Fill(140, 0, 0, 0).Label("0", 46, ShopView.OfferBlue, TextAnchor.MiddleLeft);
        var badge = UiKit.Node(scene, "Discount", c.transform, 96, 96).At(1, 1, -4, -50);
        badge.Img(SpriteNames.Badge, Color.white);
        m.discountPercent = UiKit.LabelChild(badge, "Text", "", 24, Color.white);

        var prizes = UiKit.Node(scene, "Prizes", c.transform, 0, 150);
        // Anchored to both top corners, the row takes its parent's width, so the zero width in
        // sizeDelta means no extra.
        prizes.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        prizes.Rect().pivot = new Vector2(0.5f, 1);
        prizes.Rect().sizeDelta = new Vector2(0, 150);
        // The diamonds end at 62 + 120 = 182 below the top, which leaves a gap of 14 above the
        // prizes.
        prizes.Rect().anchoredPosition = new Vector2(0, -196);
        var row = prizes.AddComponent<HorizontalLayoutGroup>();
        (row.spacing, row.childAlignment) = (10, TextAnchor.MiddleCenter);
        m.parentOfPrizes = prizes.transform;
        // FillPrize instantiates nothing itself: the manager makes one row from this template per
        // bundle entry, then fills it.
        m.prizePrefab = new ObjectTemplate("Prize", BuildPrize);

        var old = UiKit.Node(scene, "OldPrice", c.transform, 200, 40).At(0.5f, 0, 0, 116);
        m.oldPrice = old.Label("", 28, ShopView.Soft, shadow: false);
        // A child of the price, so it moves with it; its length stays 120 whatever the text.
        var strike = UiKit.Node(scene, "Strike", old.transform, 120, 4).At(0.5f, 0.5f);
        strike.Img(SpriteNames.White, ShopView.Badge);
        var buy = WindowChrome.Action(w, "Buy", "", () => LimitedTimeOfferManager.ins?.OnClickedBuy(), SpriteNames.ButtonGreen, 0, 260, 20);
        // Found by path: if the caption's nodes were renamed, this would be null and the price
        // silently left out.
        m.discountPrice = buy.transform.Find("Caption/Face")?.gameObject.GetComponent<Text>();
        m.buyLimitedOffer = buy.GetComponent<Button>();

        // Kept outside the window, the handler goes on counting its cool-down while the window is
        // inactive.
        scene.CreateObject("LimitedTimeOfferHandler").AddComponent<LimitedTimeOfferHandler>(h => h.limitedTimeOffer = w.Root);
        w.Root.SetActive(false);
        return w.Root;
    }

    private static void BuildPrize(GameObject prize)
    {
        prize.AddComponent<RectTransform>().sizeDelta = new Vector2(104, 140);
        prize.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        // FillPrize looks this node up by the name "Picture"; the coin stack remains only for a
        // type outside its table.
        UiKit.Icon(prize, "Picture", SpriteNames.CoinStack, 72, 0.5f, 1, 0, -10);
        var text = UiKit.Node(prize.scene, "Description", prize.transform, 96, 48).At(0.5f, 0, 0, 6)
            .Label("", 16, UiKit.Ink, bold: true, shadow: false);
        text.wrap = true;
    }
}

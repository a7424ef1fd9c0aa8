/*
 * Builds two hub pop-ups: a delivery whose button asks FreeDeliveryManager for the coins by way of
 * an ad, and a notice about free upgrades that has nothing to collect. Both take their close
 * action from the caller and return a root that is switched off. FreeDeliveryPrize sits on the
 * delivery's root, so activating that root refreshes the amount, and the label can be built empty.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>The free-delivery and free-upgrade windows of the hub.</summary>
internal static class FreeGiftViews
{
    public static GameObject BuildDelivery(Scene scene, Transform parent, Action close)
    {
        var w = WindowChrome.Build(scene, parent, "FreeDeliveryWindow", "Free Delivery", close, height: 560);
        WindowChrome.Body(w, "A delivery of coins has landed on your airfield! Watch a short video to collect it.", top: 10, height: 120);
        UiKit.Icon(w.Content, "Coins", SpriteNames.CoinStack, 150, 0.5f, 0.5f, 0, 10);
        var amount = UiKit.Node(scene, "Amount", w.Content.transform, 400, 56).At(0.5f, 0.5f, 0, -90).Label("", 40, UiKit.Ink);
        // The label is assigned after the component is added, so OnEnable may already have run
        // without it; the null check there covers that case.
        w.Root.AddComponent<FreeDeliveryPrize>().amount = amount;
        var collect = WindowChrome.Action(w, "AdsButton", "COLLECT", () => FreeDeliveryManager.ins?.GetDeliveryCoinByAds(), SpriteNames.ButtonGreen, 0, 260);
        UiKit.Icon(collect, "Video", SpriteNames.IconVideo, 44, 0f, 0.5f, 34, 0);
        w.Root.SetActive(false);
        return w.Root;
    }

    public static GameObject BuildUpgrade(Scene scene, Transform parent, Action close)
    {
        var w = WindowChrome.Build(scene, parent, "FreeUpgradeWindow", "Free Upgrade", close, height: 520);
        UiKit.Icon(w.Content, "Arrow", SpriteNames.IconArrowUp, 130, 0.5f, 1f, 0, -80);
        WindowChrome.Body(w, "Now and then the SHOP's big sale offers your next aircraft for free. Keep an eye on it!", top: 160, height: 130);
        WindowChrome.Action(w, "Ok", "OK", close, SpriteNames.ButtonBlue);
        w.Root.SetActive(false);
        return w.Root;
    }
}

/// <summary>Shows the delivery's prize in the amount display each time its window opens.</summary>
public sealed class FreeDeliveryPrize : Component
{
    public Text? amount;

    protected override void OnEnable()
    {
        // Without a manager the amount is formatted from 0.
        if (amount is not null) amount.text = CommonFunctions.GetShowableCoinQuantity(FreeDeliveryManager.ins?.getCoin ?? 0);
    }
}

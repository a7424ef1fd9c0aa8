/*
 * Shows a one-time offer and sells it. OneTimeOfferRelay sits on the window's parent, hears
 * OneTimeNotificationManager.OfferDue and passes the offer to the window, whose own root starts
 * inactive. Show fills the texts, rebuilds the prize rows and makes the window visible; Buy goes
 * through the store, gives the rewards in its callback and then closes. Show calls
 * EventHandleManager.Close and the window's Close calls EventHandleManager.Open, so the two have
 * to stay paired.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The one-time offer's window: the bundle's prizes, its diamonds, the discount and the price, bought
/// through the store. It opens when the loaded offer is announced.
/// </summary>
internal sealed class OneTimeOfferWindow : Component
{
    /// <summary>Pictures and texts per lowered prize type (the limited-time numbering).</summary>
    private static readonly string[] Pictures =
        [SpriteNames.IconBoostX5, SpriteNames.IconBoostX2, SpriteNames.BoxUltimate, SpriteNames.Car(1), SpriteNames.CoinStack, SpriteNames.CoinStack, SpriteNames.CoinStack];
    /// <summary>
    /// Indexed by prize type like Pictures, so both arrays need the same order and length.
    /// </summary>
    private static readonly string[] Texts =
        ["min of x5 earnings", "min of x2 speed", "Ultimate Boxes", "Aircraft", "4 hours of income", "24 hours of income", "48 hours of income"];

    public Transform? prizes;
    public Text? diamondCount;
    public Text? discount;
    public Text? price;

    public void Show(OneTimeOfferResult offer)
    {
        if (diamondCount is not null) diamondCount.text = offer.diamond_count.ToString("N0", CultureInfo.InvariantCulture);
        if (discount is not null) discount.text = offer.discount;
        if (price is not null) price.text = offer.price;
        if (prizes is not null)
        {
            // Rows of an earlier offer go first, or they would pile up. The copy keeps the loop
            // independent of changes to the child list.
            foreach (var child in prizes.Children.ToArray()) Runtime.Destroy(child.gameObject);
            foreach (var entry in offer.bundle)
            {
                // Types outside 0 to 6 have no text or picture and get no row; the other prizes
                // still show.
                if (entry.type < 0 || entry.type >= Texts.Length) continue;
                var row = UiKit.Node(gameObject.scene, "Prize", prizes, 400, 54);
                // An aircraft prize shows the model at lastFreeCar, but at least model 1, in place
                // of its entry in Pictures.
                var picture = entry.type == 3 ? SpriteNames.Car(Math.Max(1, CarRepository.lastFreeCar)) : Pictures[entry.type];
                UiKit.Icon(row, "Picture", picture, 48, 0, 0.5f, 0, 0);
                // Types 4 and up carry their amount in the text and ignore the quantity. Lower
                // types put it in front: type 0 with quantity 30 reads "30 min of x5 earnings".
                var text = entry.type >= 4 ? Texts[entry.type] : entry.quantity.ToString("N0", CultureInfo.InvariantCulture) + " " + Texts[entry.type];
                UiKit.Node(gameObject.scene, "Text", row.transform, 330, 48).At(0, 0.5f, 60, 0).Label(text, 24, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
            }
        }
        EventHandleManager.Close();
        gameObject.SetActive(true);
    }

    public void Buy()
    {
        var manager = OneTimeNotificationManager.ins;
        // Without a manager or a product the tap does nothing and the window stays open.
        if (manager?.Product is not { } product) return;
        Purchases.Buy(Runtime, product, () =>
        {
            manager.GiveRewards();
            Close();
        });
    }

    public void Close()
    {
        gameObject.SetActive(false);
        EventHandleManager.Open();
    }
}

/// <summary>Opens the one-time offer's window (which sleeps while hidden) when the offer is announced.</summary>
internal sealed class OneTimeOfferRelay : Component
{
    public OneTimeOfferWindow? window;

    protected override void Awake() => OneTimeNotificationManager.OfferDue += Show;

    /// <summary>
    /// OfferDue is static, so the handler must go with the component.
    /// </summary>
    protected override void OnDestroy() => OneTimeNotificationManager.OfferDue -= Show;

    private void Show(OneTimeOfferResult offer) => window?.Show(offer);
}

internal static class OneTimeOfferView
{
    public static GameObject Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "OneTimeOfferWindow", OneTimeNotificationManager.OfferTitle, null, height: 640);
        var window = w.Root.AddComponent<OneTimeOfferWindow>();
        // The window component can only be added once Build has returned its root, so the close
        // button is wired and shown by hand here.
        w.Close.GetComponent<Button>()!.onClick.AddListener(window.Close);
        w.Close.SetActive(true);
        var content = w.Content;
        UiKit.Icon(content, "Diamonds", SpriteNames.DiamondPile, 90, 0.5f, 1, -60, -4);
        window.diamondCount = UiKit.Node(scene, "DiamondCount", content.transform, 200, 60).At(0.5f, 1, 70, -20).Label("", 40, UiKit.Ink, TextAnchor.MiddleLeft, shadow: false);
        var list = UiKit.Node(scene, "Prizes", content.transform, 400, 240).At(0.5f, 1, 0, -110);
        // The layout group places the rows, which is why Show gives them no position. Four rows of
        // 54 with gaps of 6 take 234 of the 240 units.
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 6;
        window.prizes = list.transform;
        var badge = UiKit.Node(scene, "DiscountBadge", w.Panel.transform, 100, 100).At(1, 1, -20, -40);
        badge.Img(SpriteNames.Badge, Color.FromBytes(255, 96, 96));
        window.discount = UiKit.Node(scene, "Discount", badge.transform).Fill(6, 6, 6, 6).Label("", 22, Color.white, shadow: false);
        var buy = WindowChrome.Action(w, "Buy", "", window.Buy, SpriteNames.ButtonGreen, width: 280, y: 16);
        window.price = buy.transform.Find("Caption/Face")?.gameObject.GetComponent<Text>();
        // The relay goes on the parent because the window's root is inactive until the first
        // offer.
        full.gameObject.AddComponent<OneTimeOfferRelay>().window = window;
        w.Root.SetActive(false);
        return w.Root;
    }
}

/*
 * Puts placeholder screens for advertisements and purchases on a canvas of their own and keeps
 * them in step with the platform services that ask for them. Build creates the objects, wires
 * their buttons straight to the service's methods and attaches a view component to each screen.
 * From then on the service holds the state: it raises a change event, and the view's Refresh reads
 * the service again and switches the object on or off. The ad card also passes time to its service
 * from Update, so its view must be active for that time to arrive.
 */
using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Ui;

/// <summary>
/// The desktop stand-ins' screens, on their own canvas over everything else in the game window: the
/// rewarded-ad card and the store dialog. Each attaches to its platform stand-in and shows while it asks.
/// </summary>
internal static class StandInViews
{
    /// <summary>Over the HUD, its windows and the short messages.</summary>
    public const int CanvasSortingOrder = 100;

    private static readonly Color Night = Color.FromBytes(12, 16, 38);
    internal static readonly Color CloseGrey = Color.FromBytes(92, 100, 138);
    internal static readonly Color EarnedGreen = Color.FromBytes(70, 200, 90);
    private static readonly Color Muted = Color.FromBytes(170, 182, 220);

    public static void Build(Scene scene)
    {
        var root = GameUi.CreateCanvas(scene, "StandInCanvas", CanvasSortingOrder);
        if (root.Runtime.TryGet<IAdMediation>() is StandInAdMediation ads)
        {
            BuildBannerStrip(scene, root.transform, ads);
            BuildAdCard(scene, root.transform, ads);
        }
        if (root.Runtime.TryGet<IStore>() is StandInStore store) BuildStoreDialog(scene, root.transform, store);
    }

    /// <summary>
    /// The backing fills the canvas and catches the pointer, so taps do not reach what lies below
    /// while the card is up. The status text, countdown and close look given here are starting
    /// values, which AdStandInCardView.Update overwrites while an ad is shown.
    /// </summary>
    private static void BuildAdCard(Scene scene, Transform canvas, StandInAdMediation ads)
    {
        var card = UiKit.Node(scene, "AdCard", canvas).Fill();
        card.Img(SpriteNames.White, Night, catchesPointer: true);
        var rays = UiKit.Icon(card, "Rays", SpriteNames.FxRays, 900, 0.5f, 0.5f, 0, 120);
        rays.color = new Color(1f, 0.85f, 0.4f, 0.10f);
        rays.gameObject.AddComponent<Spin>().degreesPerSecond = 8f;

        var tag = UiKit.Node(scene, "Tag", card.transform, 230, 50).At(0, 1, 24, -34);
        tag.Img(null, UiKit.Gold).cornerRadius = 25;
        UiKit.LabelChild(tag, "Caption", "AD  ·  STAND-IN", 22, UiKit.Ink, shadow: false);

        var close = UiKit.Node(scene, "Close", card.transform, 76, 76).At(1, 1, -24, -22);
        close.Img(null, CloseGrey).cornerRadius = 38;
        // One handler serves both giving up early and leaving after the reward. The button does
        // not hide the card: that happens when the service raises CardChanged and the view
        // refreshes.
        var closeButton = close.Btn(ads.CloseCard);
        var closeIcon = UiKit.Icon(close, "Icon", SpriteNames.IconClose, 40, 0.5f, 0.5f, 0, 0);
        var closeHint = UiKit.Node(scene, "CloseHint", card.transform, 260, 30).At(1, 1, -20, -104)
            .Label("Close now: no reward", 18, Muted, TextAnchor.MiddleRight, bold: false, shadow: false);

        var plane = UiKit.Icon(card, "Picture", SpriteNames.Car(12), 300, 0.5f, 0.5f, 0, 230);
        plane.gameObject.AddComponent<Bob>().height = 12f;
        UiKit.Node(scene, "Headline", card.transform, 500, 70).At(0.5f, 0.5f, 0, 40)
            .Label("Advertisement", 50, Color.white);
        var body = UiKit.Node(scene, "Body", card.transform, 460, 130).At(0.5f, 0.5f, 0, -60)
            .Label("This card stands in for an advertisement. The desktop game reaches no ad network, so no real ad is shown.",
                24, Muted, bold: false, shadow: false);
        body.wrap = true;

        var ring = UiKit.Node(scene, "Countdown", card.transform, 150, 150).At(0.5f, 0.5f, 0, -230);
        // Three stacked circles make the dial, each with a corner radius of half its side: the
        // ring is 150 wide and gets 75, the sweep is inset by 6 per side, so 138 and 69, and the
        // face by 20, so 110 and 55. If a size or inset changes, its radius must follow or the
        // shape is no longer a circle. The sweep shows as a band 14 wide around the face.
        ring.Img(null, Color.FromBytes(40, 50, 96)).cornerRadius = 75;
        var sweep = UiKit.Node(scene, "Sweep", ring.transform).Fill(6, 6, 6, 6).Img(null, Color.FromBytes(255, 190, 60));
        (sweep.type, sweep.fillMethod) = (ImageType.Filled, FillMethod.Radial360);
        // A full sweep is drawn as the plain shape, so it is rounded into the same circle.
        sweep.cornerRadius = 69;
        var face = UiKit.Node(scene, "Face", ring.transform).Fill(20, 20, 20, 20).Img(null, Color.FromBytes(26, 32, 70));
        face.cornerRadius = 55;
        var seconds = UiKit.LabelChild(face.gameObject, "Seconds", "5", 56, Color.white);
        // The tick takes the same place as the number; Update shows one or the other, depending on
        // whether the reward is earned.
        var done = UiKit.Icon(face.gameObject, "Earned", SpriteNames.IconCheck, 70, 0.5f, 0.5f, 0, 0);

        var status = UiKit.Node(scene, "Status", card.transform, 480, 50).At(0.5f, 0.5f, 0, -345)
            .Label("", 28, UiKit.Gold);

        var view = card.AddComponent<AdStandInCardView>();
        (view.secondsText, view.sweep, view.statusText, view.earnedIcon) = (seconds, sweep, status, done.gameObject);
        (view.closeButton, view.closeIcon, view.closeHint) = (closeButton, closeIcon, closeHint);
        // Attach comes after the fields are set, and its Refresh gives the card its first state at
        // once: hidden unless an ad is already showing.
        view.Attach(ads);
    }

    // The banner: a strip along the bottom edge, as tall as the room the HUD makes for it.
    private static void BuildBannerStrip(Scene scene, Transform canvas, StandInAdMediation ads)
    {
        var strip = UiKit.Node(scene, "BannerStrip", canvas);
        // Both anchors lie on the bottom edge and span its width, so a width delta of 0 means as
        // wide as the canvas, and the pivot at the bottom makes the height grow upwards.
        strip.Rect().SetAnchors(Vector2.Zero, new Vector2(1, 0));
        strip.Rect().pivot = new Vector2(0.5f, 0);
        strip.Rect().sizeDelta = new Vector2(0, HudLayout.BannerHeight);
        strip.Img(SpriteNames.White, Night, catchesPointer: true);
        // The gold line is pinned to the strip's top edge with its pivot at the top too, so its 3
        // units lie inside the strip.
        var edge = UiKit.Node(scene, "Edge", strip.transform);
        edge.Rect().SetAnchors(new Vector2(0, 1), Vector2.One);
        (edge.Rect().pivot, edge.Rect().sizeDelta) = (new Vector2(0.5f, 1), new Vector2(0, 3));
        edge.Img(SpriteNames.White, UiKit.Gold.WithAlpha(0.8f));
        var tag = UiKit.Node(scene, "Tag", strip.transform, 92, 34).At(0, 0.5f, 14, 0);
        tag.Img(null, UiKit.Gold).cornerRadius = 17;
        UiKit.LabelChild(tag, "Caption", "AD", 20, UiKit.Ink, shadow: false);
        // The left inset of 120 clears the tag, which ends at 14 + 92 = 106. Wrapping with best
        // fit shrinks the sentence, down to size 12, when the strip is too small for it.
        var text = UiKit.Node(scene, "Text", strip.transform).Fill(120, 6, 14, 6)
            .Label("This strip stands in for a banner advertisement. No ad network is reached.", 19, Muted, TextAnchor.MiddleLeft, bold: false, shadow: false);
        (text.wrap, text.bestFit, text.minFontSize) = (true, true, 12);
        strip.AddComponent<BannerStandInView>().Attach(ads);
    }

    private static void BuildStoreDialog(Scene scene, Transform canvas, StandInStore store)
    {
        // The frame's close handler and CANCEL both call store.Cancel, so leaving either way ends
        // the question in the service. The buttons do not hide the dialog; StoreStandInDialogView
        // does that once Pending is null.
        var w = WindowChrome.Build(scene, canvas, "StoreDialog", "Store", store.Cancel, height: 600);
        var content = w.Content;
        UiKit.Icon(content, "Picture", SpriteNames.IconShop, 110, 0.5f, 1, 0, -20);
        var item = UiKit.Node(scene, "Item", content.transform, 440, 56).At(0.5f, 1, 0, -150)
            .Label("", 34, UiKit.Ink, shadow: false);
        // A long product title shrinks from 34 to as little as 20 to fit its 440 units.
        item.bestFit = true;
        (item.minFontSize, item.maxFontSize) = (20, 34);
        var pricePill = UiKit.Node(scene, "PricePill", content.transform, 220, 60).At(0.5f, 1, 0, -220);
        pricePill.Img(SpriteNames.Pill, Color.FromBytes(44, 52, 84), sliced: true);
        var price = UiKit.LabelChild(pricePill, "Price", "", 32, UiKit.Gold, shadow: false);
        var note = WindowChrome.Body(w, "This dialog stands in for the store. No payment is taken: Buy gives you the item for free.", 22, top: 292, height: 90);
        note.color = Color.FromBytes(90, 98, 130);
        WindowChrome.Action(w, "Cancel", "CANCEL", store.Cancel, SpriteNames.ButtonGrey, -115, 200);
        WindowChrome.Action(w, "Buy", "BUY", store.Buy, SpriteNames.ButtonGreen, 115, 200);

        var view = w.Root.AddComponent<StoreStandInDialogView>();
        (view.dialog, view.itemText, view.priceText) = (w.Root, item, price);
        view.Attach(store);
    }
}

/// <summary>Shows the stand-in ad card while the ad service shows an ad, and runs its countdown on real time.</summary>
internal sealed class AdStandInCardView : Component
{
    /// <summary>
    /// BuildAdCard fills these parts before Attach. Update checks each for null, so a card that
    /// lacks one still runs its countdown.
    /// </summary>
    public Text? secondsText;
    public Image? sweep;
    public Text? statusText;
    public GameObject? earnedIcon;
    public Button? closeButton;
    public Image? closeIcon;
    public Text? closeHint;

    private StandInAdMediation? _ads;

    /// <summary>
    /// Call once per view: a second call would add a second CardChanged handler, and OnDestroy
    /// takes off just one. The service is stored before Refresh, which reads it.
    /// </summary>
    public void Attach(StandInAdMediation ads)
    {
        _ads = ads;
        ads.AttachScreen(this);
        ads.CardChanged += Refresh;
        Refresh();
    }

    /// <summary>
    /// The service can outlive this object, so the handler must come off its event, or a later
    /// change would call Refresh on a destroyed card.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_ads is null) return;
        _ads.CardChanged -= Refresh;
        _ads.DetachScreen(this);
    }

    /// <summary>
    /// The event reaches this method even while the object is inactive, which is how a hidden card
    /// switches itself back on. No service counts as no ad.
    /// </summary>
    private void Refresh() => gameObject.SetActive(_ads?.IsCardShown == true);

    protected override void Update()
    {
        if (_ads is not { IsCardShown: true } ads) return;
        // Unscaled time keeps the ad running when game time is slowed or stopped. The values below
        // are read after the tick, so the frame in which the reward is earned already shows it.
        ads.Tick(Runtime.Clock.UnscaledDeltaTime);
        var earned = ads.RewardEarned;
        if (secondsText is not null)
        {
            // Rounds up: 4.2 s left shows 5 and 0.3 s shows 1, so 0 does not appear while time
            // remains.
            secondsText.text = MathF.Ceiling(ads.SecondsLeft).ToString(CultureInfo.InvariantCulture);
            secondsText.enabled = !earned;
        }
        // The sweep fills as time runs out: 0 with all of WatchSeconds left, 0.5 at half, 1 at the
        // end.
        if (sweep is not null) sweep.fillAmount = 1f - ads.SecondsLeft / StandInAdMediation.WatchSeconds;
        earnedIcon?.SetActive(earned);
        if (statusText is not null) statusText.text = earned ? "Reward earned!" : "Your reward comes at the end";
        if (closeHint is not null) closeHint.text = earned ? "Close the ad to go on" : "Close now: no reward";
        if (closeButton?.targetGraphic is Image back)
            back.color = earned ? StandInViews.EarnedGreen : StandInViews.CloseGrey;
        if (closeIcon is not null) closeIcon.sprite = earned ? SpriteNames.IconCheck : SpriteNames.IconClose;
    }
}

/// <summary>Shows the stand-in banner strip while the ad service shows a banner.</summary>
internal sealed class BannerStandInView : Component
{
    private StandInAdMediation? _ads;

    public void Attach(StandInAdMediation ads)
    {
        _ads = ads;
        ads.BannerChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_ads is not null) _ads.BannerChanged -= Refresh;
    }

    private void Refresh() => gameObject.SetActive(_ads?.BannerVisible == true);
}

/// <summary>Shows the stand-in store dialog while the store asks about a purchase.</summary>
internal sealed class StoreStandInDialogView : Component
{
    /// <summary>
    /// BuildStoreDialog points this at the window root, the same object that carries this
    /// component.
    /// </summary>
    public GameObject? dialog;
    public Text? itemText;
    public Text? priceText;

    private StandInStore? _store;

    public void Attach(StandInStore store)
    {
        _store = store;
        store.AttachScreen(this);
        store.PendingChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_store is null) return;
        _store.PendingChanged -= Refresh;
        _store.DetachScreen(this);
    }

    private void Refresh()
    {
        // Pending is the whole state: a product means the store is asking, null means it is not.
        // The texts are filled before the dialog shows, so the previous product's title is not
        // seen; on null they stay as they were and only the dialog goes.
        var product = _store?.Pending;
        if (product is not null)
        {
            if (itemText is not null) itemText.text = product.Title;
            if (priceText is not null) priceText.text = product.Price;
        }
        dialog?.SetActive(product is not null);
    }
}

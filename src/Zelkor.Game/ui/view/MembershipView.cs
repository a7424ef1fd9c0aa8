/*
 * Builds the VIP window and keeps its button in step with the membership. MembershipView.Build
 * lays out the window, adds the controller to its root and, as its last step, hands the controller
 * the widgets it drives. From then on MemberShipManager's Activated and Deactivated events switch
 * the button between the member state and the offer state, and OnEnable reads the state afresh
 * each time the window shows. A tap goes through Purchases.Buy, and the membership starts only
 * inside the callback given to it.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The VIP tab: the membership's benefits, its term and price and the button that takes it through the
/// store; a member sees the button turned into " You have gold membership ".
/// </summary>
public sealed class MemberShipGuiController : Component
{
    public const string MemberText = " You have gold membership ";

    public static MemberShipGuiController? ins;

    /// <summary>
    /// These widgets are assigned after the component has been added to the window, so the methods
    /// below check each one for null and skip what is not there.
    /// </summary>
    public Button? memberShipButton;
    public Text? memberShipButtonText;
    public GameObject? descriptionPage;
    public GameObject? infoButton;
    public Text? priceText;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        // A component whose claim fails leaves before subscribing, so it does not react to the
        // membership events.
        if (!Singleton.Claim(ref ins, this)) return;
        MemberShipManager.Activated += SetSignInButton;
        MemberShipManager.Deactivated += ResetSignInButton;
    }

    protected override void OnDestroy()
    {
        // The events are static: a handler left on them would keep this component reachable and
        // still be called after its destruction. Removing a handler that was never added does
        // nothing, so this also holds when the claim in Awake failed.
        MemberShipManager.Activated -= SetSignInButton;
        MemberShipManager.Deactivated -= ResetSignInButton;
        Singleton.Release(ref ins, this);
    }

    protected override void OnEnable()
    {
        var membership = MemberShipManager.ins;
        // A term of 7 and a price of $4.99 read "7 days for $4.99". Without a manager the text set
        // by Build stays.
        if (priceText is not null && membership is not null)
            priceText.text = $"{membership.TermDays} days for {membership.memberPrice}";
        // The pattern does not match null, so a missing manager shows the offer state.
        if (membership is { isMember: true }) SetSignInButton();
        else ResetSignInButton();
    }

    /// <summary>The member state: no info button, the button dimmed with the member text.</summary>
    public void SetSignInButton()
    {
        infoButton?.SetActive(false);
        // An open description page is closed here because its info button goes away with it.
        descriptionPage?.SetActive(false);
        if (memberShipButton is not null) memberShipButton.interactable = false;
        if (memberShipButtonText is not null)
        {
            memberShipButtonText.text = MemberText;
            memberShipButtonText.alignment = TextAnchor.MiddleCenter;
            memberShipButtonText.color = new Color(1f, 1f, 1f, 0.9f);
        }
    }

    public void ResetSignInButton()
    {
        // The description page is left alone: it comes back only when the player taps the info
        // button.
        infoButton?.SetActive(true);
        if (memberShipButton is not null) memberShipButton.interactable = true;
        if (memberShipButtonText is not null)
        {
            memberShipButtonText.text = "GET VIP";
            memberShipButtonText.color = Color.white;
        }
    }

    public void OpenDescriptionPage() => descriptionPage?.SetActive(true);

    public void CloseDescriptionPage() => descriptionPage?.SetActive(false);

    /// <summary>The membership button: the store asks, then the membership starts and the window closes.</summary>
    public void SignInButton()
    {
        var membership = MemberShipManager.ins;
        // The method is public, so it checks membership itself and does not rely on the button
        // being disabled.
        if (membership is null || membership.isMember) return;
        // The membership object is captured when the button is tapped, while the hub is looked up
        // when the callback runs.
        Purchases.Buy(Runtime, membership.Product, () =>
        {
            membership.StartMemberSignIn();
            HudEventHandler.ins?.CloseMemberWindow();
        });
    }
}

/// <summary>Builds the membership window (the VIP tab).</summary>
internal static class MembershipView
{
    private static readonly Color Purple = Color.FromBytes(120, 70, 200);

    /// <summary>
    /// Shown top to bottom in this order; Build takes the row count and the panel's height from the
    /// array's length.
    /// </summary>
    private static readonly (string Icon, string Text)[] Benefits =
    [
        (SpriteNames.IconPlus, "2 more parking slots"),
        (SpriteNames.IconBoostX2, "2 more race lanes"),
        (SpriteNames.IconArrowUp, "Every aircraft flies 50% faster"),
        (SpriteNames.IconTimer, "Offline earnings for 24 hours, +20%"),
        (SpriteNames.Diamond, "10 diamonds now and every day"),
        (SpriteNames.IconCheck, "No banner ads"),
    ];

    public static Window Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "MemberWindow", "VIP", () => HudEventHandler.ins?.CloseMemberWindow(), height: 760);
        var content = w.Content;

        var crown = UiKit.Icon(content, "Crown", SpriteNames.IconCrown, 92, 0.5f, 1, 0, -4);
        crown.color = UiKit.Gold;
        UiKit.Node(scene, "Subtitle", content.transform, 440, 50).At(0.5f, 1, 0, -100).Label("Gold Membership", 36, Purple, shadow: false);

        // Six benefits give 6 * 50 + 16 = 316 units of height.
        var list = UiKit.Node(scene, "Benefits", content.transform, 430, Benefits.Length * 50 + 16).At(0.5f, 1, 0, -158);
        list.Img(SpriteNames.PanelInset, Color.white, sliced: true);
        for (var i = 0; i < Benefits.Length; i++)
        {
            // Rows are 48 high and 50 apart, which leaves 2 between them: the offsets run -9, -59
            // and so on to -259.
            var row = UiKit.Node(scene, "Benefit" + i, list.transform, 400, 48).At(0.5f, 1, 0, -9 - i * 50);
            UiKit.Icon(row, "Icon", Benefits[i].Icon, 40, 0, 0.5f, 6, 0);
            UiKit.Node(scene, "Text", row.transform, 340, 48).At(0, 0.5f, 58, 0)
                .Label(Benefits[i].Text, 23, UiKit.Ink, TextAnchor.MiddleLeft, bold: false, shadow: false);
        }

        var price = UiKit.Node(scene, "Price", content.transform, 420, 40).At(0.5f, 0f, 0, 118)
            .Label("7 days for $4.99", 26, UiKit.Ink, shadow: false);

        // Added before the buttons, as their click handlers are this component's methods.
        var gui = w.Root.AddComponent<MemberShipGuiController>();
        var button = WindowChrome.Action(w, "MemberShipButton", "GET VIP", gui.SignInButton, SpriteNames.ButtonPurple, width: 380, y: 16);
        var info = UiKit.Node(scene, "InfoButton", w.Panel.transform, 64, 64).At(0, 1, 22, -22);
        info.Btn(gui.OpenDescriptionPage, SpriteNames.ButtonRound, Color.FromBytes(70, 130, 230));
        UiKit.Icon(info, "Icon", SpriteNames.IconInfo, 36, 0.5f, 0.5f, 0, 0);

        var page = UiKit.Node(scene, "DescriptionPage", w.Panel.transform).Fill(20, 20, 20, 60);
        page.Img(SpriteNames.Panel, Color.white, sliced: true, catchesPointer: true);
        var text = UiKit.Node(scene, "Text", page.transform).Fill(30, 110, 30, 30)
            .Label("The membership lasts for its term from the moment you take it. Your lot and race grow at once, and the extra slots and lanes stay while the term runs. " +
                   "When it ends, your lot returns to its usual size: aircraft that no longer fit wait in the delivery queue and land as soon as a slot is free.",
                22, UiKit.Ink, bold: false, shadow: false);
        text.wrap = true;
        var ok = UiKit.Node(scene, "Close", page.transform, 200, 76).At(0.5f, 0, 0, 20);
        ok.Btn(gui.CloseDescriptionPage, SpriteNames.ButtonBlue);
        UiKit.LabelChild(ok, "Caption", "OK", 30, Color.white);
        // Closed until the info button opens it. The widgets are handed over below once all of
        // them exist; if the "Caption/Face" lookup finds nothing, the caption text stays null and
        // the controller skips it.
        page.SetActive(false);

        (gui.memberShipButton, gui.memberShipButtonText, gui.infoButton, gui.descriptionPage, gui.priceText) =
            (button.GetComponent<Button>(), button.transform.Find("Caption/Face")?.gameObject.GetComponent<Text>(), info, page, price);
        return w;
    }
}

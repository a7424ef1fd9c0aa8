/*
 * Creates the overlays with which the tour blocks input, darkens all but a round opening and
 * speaks to the player, and stores them in the handler that Build returns. Build adds them back to
 * front, because later siblings draw over earlier ones, and leaves them inactive until a step
 * needs them. The two dialogs share one full-layer pack, and events at the end of their exit clips
 * call DriverPackController on the same object. Last, the HUD and window controls are looked up by
 * name, measured and handed to TutorialElementPosition, which the spotlight's placement relies on.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the tour's layer (the input blocker, the spotlight, the click catcher and the dialogs under the
/// hand) with its presenter, and the list of HUD controls the tour points at. Runs after the HUD, the
/// window hub and the buy buttons exist.
/// </summary>
internal static class TourView
{
    /// <summary>
    /// Shared by the opening's sprite and the four bands, so that they read as one sheet with no
    /// visible seam.
    /// </summary>
    private static readonly Color Dark = new(0.02f, 0.03f, 0.09f, 0.72f);
    /// <summary>
    /// How far the bands run from the opening, in the panel's own units. The panel's scale applies
    /// to it too: at scale 0.5 a band reaches 1200 units.
    /// </summary>
    private const float Far = 2400f;
    // Where the dialogs rest, anchored at the bottom centre of the layer.
    private static readonly Vector3 SideRest = new(0, HudLayout.BottomBarHeight + 150, 0);
    // The guide's half figure stands on the bottom bar.
    private static readonly Vector3 BoxRest = new(0, HudLayout.BottomBarHeight - 6, 0);
    /// <summary>
    /// Replaces the X of a rest position, to put a dialog off to the left before it slides in and
    /// after it slides out.
    /// </summary>
    private const float Offstage = -720f;

    /// <summary>
    /// Returns null, with nothing created, when the canvas, its HUD handler or the tour layer is
    /// missing. A missing hand or skip button does not stop the build.
    /// </summary>
    public static TourElementHandler? Build(Scene scene)
    {
        var canvas = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas");
        var hub = canvas?.GetComponentInChildren<HudEventHandler>(true);
        var layer = hub?.tutorialParent;
        if (canvas is null || hub is null || layer is null) return null;

        var handler = layer.gameObject.AddComponent<TourElementHandler>();
        handler.handObject = layer.gameObject.GetComponentInChildren<TourHand>(true);
        handler.blocker = Blocker(scene, layer);
        handler.darkPanel = Spotlight(scene, layer);
        handler.buttonHandler = ClickCatcher(scene, layer);
        // Has to run before the guard below is filled: it sets handler.driverPack, which the guard
        // copies by reference.
        Dialogs(scene, layer, handler);
        // A blocker left up by a step that never drew lets go of the screen after a few seconds.
        var guard = handler.blocker.AddComponent<BlockerManager>();
        (guard.darkPanel, guard.driverPack) = (handler.darkPanel, handler.driverPack);
        // The tour's own skip button stays over what a step draws, and the hand over everything.
        layer.Find(TourPanels.SkipName)?.SetAsLastSibling();
        handler.handObject?.transform.SetAsLastSibling();

        // Uses the hub's window references to find controls inside the shop, exchange and speed
        // windows. A missing safe area is passed on as null and handled there.
        Targets(scene, canvas.transform.Find("Hud/Safe"), hub);
        return handler;
    }

    private static GameObject Blocker(Scene scene, Transform layer)
    {
        var b = UiKit.Node(scene, "Blocker", layer).Fill();
        // Nearly transparent, so the screen looks unchanged while the image still takes the
        // pointer from whatever lies below.
        b.Img(SpriteNames.White, new Color(0, 0, 0, 0.01f), catchesPointer: true);
        b.SetActive(false);
        return b;
    }

    // A dark layer with a round opening at its centre: the opening and four wide dark bands around it,
    // so scaling the panel about its centre grows or shrinks only the opening on screen.
    private static GameObject Spotlight(Scene scene, Transform layer)
    {
        var panel = UiKit.Node(scene, "DarkPanel", layer, 540, 1080).At(0, 0);
        const float h = TourElementHandler.HoleUnits;
        UiKit.Node(scene, "Hole", panel.transform, h, h).At(0.5f, 0.5f).Img(SpriteNames.TourSpotlight, Dark);
        // Eight percent wider than the opening, so it frames the edge. As a child of the panel it
        // grows and shrinks with the opening.
        var ring = UiKit.Node(scene, "Ring", panel.transform, h * 1.08f, h * 1.08f).At(0.5f, 0.5f);
        ring.Img(SpriteNames.FxRing, UiKit.Gold with { a = 0.85f });
        ring.AddComponent<Pulse>().amount = 0.05f;
        // The pivot is the band's inner edge: bottom centre, placed h / 2 above the middle, puts
        // the lower edge on the top of the opening. Top and bottom span the full width and so
        // cover the corners; left and right are only h tall, since overlapping translucent bands
        // would show as darker patches.
        Band(scene, panel, "Top", new Vector2(0.5f, 0f), new Vector2(0, h / 2), new Vector2(Far, Far));
        Band(scene, panel, "Bottom", new Vector2(0.5f, 1f), new Vector2(0, -h / 2), new Vector2(Far, Far));
        Band(scene, panel, "Left", new Vector2(1f, 0.5f), new Vector2(-h / 2, 0), new Vector2(Far, h));
        Band(scene, panel, "Right", new Vector2(0f, 0.5f), new Vector2(h / 2, 0), new Vector2(Far, h));
        // Starts at the handler's open scale, so the opening can then close in on a control.
        panel.Rect().localScale = new Vector2(TourElementHandler.OpenScale, TourElementHandler.OpenScale);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Anchors the band to the panel's centre. The pivot decides which edge stays at the given
    /// point, and the band extends away from it. Taps on the dark area are caught here.
    /// </summary>
    private static void Band(Scene scene, GameObject panel, string name, Vector2 pivot, Vector2 at, Vector2 size)
    {
        var band = UiKit.Node(scene, name, panel.transform, size.X, size.Y);
        var rt = band.Rect();
        (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition) = (new Vector2(0.5f), new Vector2(0.5f), pivot, at);
        band.Img(SpriteNames.White, Dark, catchesPointer: true);
    }

    /// <summary>
    /// An almost invisible button for a step's target. While it is active, SkipTutorialStep calls
    /// Click on it, so skipping runs the same listeners as a tap.
    /// </summary>
    private static Button ClickCatcher(Scene scene, Transform layer)
    {
        var c = UiKit.Node(scene, "ClickCatcher", layer, 132, 140).At(0, 0);
        c.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        var button = c.Btn(() => { });
        // Drops the empty placeholder action, leaving the button without listeners until a step
        // adds its own.
        button.onClick.RemoveAllListeners();
        c.SetActive(false);
        return button;
    }

    private static void Dialogs(Scene scene, Transform layer, TourElementHandler handler)
    {
        var pack = UiKit.Node(scene, "DriverPack", layer).Fill();
        pack.Img(SpriteNames.White, new Color(0, 0, 0, 0.01f), catchesPointer: true);
        // A tap anywhere on the layer advances the dialog. A pressed scale of 1 keeps the whole
        // screen from shrinking under the finger.
        pack.Btn(handler.ClickEventerWindow).pressedScale = 1f;
        UiKit.Node(scene, "Dim", pack.transform).Fill().Img(SpriteNames.White, new Color(0.02f, 0.03f, 0.09f, 0.45f));
        handler.driverPack = pack;

        // The side panel: a banner without a figure.
        var side = UiKit.Node(scene, "SidePanel", pack.transform, 500, 200).At(0.5f, 0f, SideRest.X, SideRest.Y);
        side.Img(SpriteNames.PanelDark, new Color(0.1f, 0.14f, 0.32f, 0.96f), sliced: true);
        handler.infoText = UiKit.Node(scene, "InfoText", side.transform).Fill(28, 44, 28, 22).Label("", 26, Color.white, shadow: false);
        handler.infoText.wrap = true;
        TapHint(scene, side, UiKit.Gold);
        handler.sidePanel = side;
        // JustinBox does not exist yet, so the lookup in Animated falls back and this receiver's
        // justinBox is the side panel itself. Creating the box earlier would change that.
        handler.animator = Animated(side, pack, SideController());

        // The character box: the speaking figure beside its speech bubble.
        var box = UiKit.Node(scene, "JustinBox", pack.transform, 540, 380).At(0.5f, 0f, BoxRest.X, BoxRest.Y);
        var figures = UiKit.Node(scene, "Figures", box.transform, 240, 330).At(0f, 0f, 8, 0);
        // The handler's array sets how many figures are made, one sprite index per slot. Figure 0
        // is the one shown at first.
        for (var i = 0; i < handler.justinFigures.Length; i++)
        {
            var f = UiKit.Node(scene, "Figure" + i, figures.transform).Fill();
            f.Img(SpriteNames.TourGuide(i));
            f.SetActive(i == 0);
            handler.justinFigures[i] = f;
        }
        var bubble = UiKit.Node(scene, "Bubble", box.transform, 300, 240).At(1f, 0f, -8, 116);
        bubble.Img(SpriteNames.Panel, UiKit.Cream, sliced: true);
        UiKit.Node(scene, "Tail", bubble.transform, 44, 44).At(0f, 0f, -30, 36).Img(SpriteNames.TourBubbleTail, UiKit.Cream);
        // Set at 22 and allowed to shrink to 16, so that a longer line still fits the bubble.
        handler.justinText = UiKit.Node(scene, "Text", bubble.transform).Fill(30, 48, 30, 24).Label("", 22, UiKit.Ink, bold: false, shadow: false);
        (handler.justinText.wrap, handler.justinText.bestFit, handler.justinText.minFontSize) = (true, true, 16);
        TapHint(scene, bubble, WindowChrome.TabText);
        handler.justinBox = box;
        // The box is already a child of the pack, so here the receiver's justinBox is the box.
        handler.justinAnimator = Animated(box, pack, BoxController());

        // Hidden only after the wiring is done. Showing a dialog takes both the pack and that
        // dialog active.
        side.SetActive(false);
        box.SetActive(false);
        pack.SetActive(false);
    }

    private static void TapHint(Scene scene, GameObject parent, Color color)
    {
        var hint = UiKit.Node(scene, "TapHint", parent.transform, 260, 30).At(0.5f, 0f, 0, 22);
        hint.Label("Tap to continue", 18, color, shadow: false);
        hint.AddComponent<Pulse>().amount = 0.04f;
    }

    // A dialog's animator, beside the receiver of its exit events.
    private static Animator Animated(GameObject dialog, GameObject pack, AnimatorController controller)
    {
        var animator = dialog.AddComponent<Animator>();
        // Keeps the dialogs moving when game time is slowed or paused.
        animator.useUnscaledTime = true;
        animator.controller = controller;
        // Has to sit on the animator's object, because the clips name its methods as their events.
        var r = dialog.AddComponent<DriverPackController>();
        (r.driverPack, r.justinBox) = (pack, pack.transform.Find("JustinBox")?.gameObject ?? dialog);
        return animator;
    }

    private static Vector3 Left(Vector3 rest) => rest with { X = Offstage };

    /// <summary>
    /// Declares no transitions, so the slides start when code plays them by name. SlideLeft raises
    /// CloseEvent at 0.3 s, on its last key, when the panel is already offstage; an earlier event
    /// would cut the slide short.
    /// </summary>
    private static AnimatorController SideController() => new AnimatorController("sidePanel")
        .State("Idle", new AnimationClip("Idle", 1f).Position(new Key<Vector3>(0, SideRest)))
        .State(TourElementHandler.Slide, new AnimationClip(TourElementHandler.Slide, 0.4f, loop: false)
            .Position(new Key<Vector3>(0, Left(SideRest), Ease.OutBack), new Key<Vector3>(0.4f, SideRest)))
        .State(TourElementHandler.SlideLeft, new AnimationClip(TourElementHandler.SlideLeft, 0.3f, loop: false)
            .Position(new Key<Vector3>(0, SideRest, Ease.InCubic), new Key<Vector3>(0.3f, Left(SideRest)))
            .Event(0.3f, nameof(DriverPackController.CloseEvent)))
        .WithDefault("Idle");

    private const string Hop = "JustinHop";

    private static AnimatorController BoxController()
    {
        // Squashes the figure to 1.03 by 0.97 at 0.8 s and returns to full size at 1.6 s, so a
        // repeat joins without a jump. Scaling the Figures child leaves the bubble and its text
        // still.
        var talk = new AnimationClip(TourElementHandler.JustinTalk, 1.6f)
            .Position(new Key<Vector3>(0, BoxRest))
            .Scale("Figures", new Key<Vector3>(0, Vector3.One, Ease.InOutSine), new Key<Vector3>(0.8f, new Vector3(1.03f, 0.97f, 1), Ease.InOutSine),
                new Key<Vector3>(1.6f, Vector3.One));
        // The first step's tap: the figure nods and stays for the next line.
        var hop = new AnimationClip(Hop, 0.35f, loop: false)
            .Position(new Key<Vector3>(0, BoxRest))
            .Scale("Figures", new Key<Vector3>(0, Vector3.One, Ease.OutQuad), new Key<Vector3>(0.15f, new Vector3(0.94f, 1.06f, 1), Ease.InOutQuad),
                new Key<Vector3>(0.35f, Vector3.One))
            .Event(0.35f, nameof(DriverPackController.CloseJustinStop));
        // JustinTalk names both a state and a trigger. The slide-in ends in the talk state; the
        // trigger of that name leads from any state to the hop, which returns to talk when it
        // ends. JustinOut has no transition and finishes with CloseEvent.
        return new AnimatorController("justinBox")
            .State("Idle", new AnimationClip("Idle", 1f).Position(new Key<Vector3>(0, BoxRest)))
            .State(TourElementHandler.JustinSlide, new AnimationClip(TourElementHandler.JustinSlide, 0.45f, loop: false)
                .Position(new Key<Vector3>(0, Left(BoxRest), Ease.OutBack), new Key<Vector3>(0.45f, BoxRest)))
            .State(TourElementHandler.JustinTalk, talk)
            .State(Hop, hop)
            .State(TourElementHandler.JustinOut, new AnimationClip(TourElementHandler.JustinOut, 0.32f, loop: false)
                .Position(new Key<Vector3>(0, BoxRest, Ease.InCubic), new Key<Vector3>(0.32f, Left(BoxRest)))
                .Event(0.32f, nameof(DriverPackController.CloseEvent)))
            .OnEnd(TourElementHandler.JustinSlide, TourElementHandler.JustinTalk)
            .OnTrigger(AnimatorController.AnyState, TourElementHandler.JustinTalk, Hop)
            .OnEnd(Hop, TourElementHandler.JustinTalk)
            .WithDefault("Idle");
    }

    /// <summary>
    /// Returns the controller so that the default state can be set at the end of a call chain.
    /// </summary>
    private static AnimatorController WithDefault(this AnimatorController c, string state)
    {
        c.defaultState = state;
        return c;
    }

    // ---- the targets ----

    private static void Targets(Scene scene, Transform? safe, HudEventHandler hub)
    {
        var owner = scene.CreateObject("TutorialElementPosition");
        if (safe is null)
        {
            // Keeps the component's default table, whose controls are null, so Target finds
            // nothing and showing or hiding a target does nothing.
            owner.AddComponent<TutorialElementPosition>();
            return;
        }
        RectTransform? Hud(string path) => safe.Find(path)?.gameObject.GetComponent<RectTransform>();
        static RectTransform? In(GameObject? window, string name) =>
            window is null ? null : Descendant(window.transform, name)?.gameObject.GetComponent<RectTransform>();

        // Index 16 has no constant and is not filled, so its entry keeps a null control and a zero
        // scale.
        var list = new STRUCT_tourElementPos[TutorialElementPosition.Count];
        // A control that was not found still gets an entry, with a null rectangle and a scale of
        // one.
        void Set(int i, RectTransform? rt) => list[i] = new STRUCT_tourElementPos { pos = rt, scale = ScaleFor(rt) };
        Set(TutorialElementPosition.QuickBuy, Hud("QuickBuyButton"));
        Set(TutorialElementPosition.SpeedButton, Hud("SpeedButton"));
        Set(TutorialElementPosition.SpeedBoostWithDiamonds, In(hub.speedXTwoWindow, "BuyWithDiamonds"));
        Set(TutorialElementPosition.SpeedClose, In(hub.speedXTwoWindow, "Close"));
        // Has a size but no rectangle: Target returns null for it while Scale still gives an
        // opening for a 260 by 84 control.
        list[TutorialElementPosition.HelicopterFree] = new STRUCT_tourElementPos { scale = ScaleFor(new Vector2(260, 84)) };
        Set(TutorialElementPosition.Tournament, Hud("RankButton"));
        Set(TutorialElementPosition.Exchange, Hud("BottomBar/ExchangeButton"));
        Set(TutorialElementPosition.ExchangeConfirm, In(hub.CurrencyExchangeWindow, "ConfirmExchange"));
        Set(TutorialElementPosition.ExchangeClose, In(hub.CurrencyExchangeWindow, "Close"));
        Set(TutorialElementPosition.Shop, Hud("BottomBar/ShopButton"));
        Set(TutorialElementPosition.UpgradeTab, In(hub.shopWindow, "UpgradeShopTab"));
        // The first earning upgrade's buy button is pointed at when its step comes; its row is made then.
        list[TutorialElementPosition.FirstEarningUpgrade] = new STRUCT_tourElementPos { scale = ScaleFor(new Vector2(150, 70)) };
        Set(TutorialElementPosition.ShopClose, In(hub.shopWindow, "Close"));
        Set(TutorialElementPosition.LuckySpin, Hud("SpinButton"));
        Set(TutorialElementPosition.TimeWarps, Hud("WarpButton"));
        Set(TutorialElementPosition.Quests, Hud("QuestButton"));
        Set(TutorialElementPosition.BoostTab, In(hub.shopWindow, "BoostShopTab"));
        Set(TutorialElementPosition.DailyReward, Hud("DailyButton"));
        Set(TutorialElementPosition.ShowRoom, Hud("ShowRoomButton"));
        // Filled before it wakes: waking hides the controls the player has yet to earn.
        owner.AddComponent<TutorialElementPosition>(t =>
        {
            // Awake walks this table to hide controls; set any later, it would find the default
            // one and hide nothing.
            t.elementPosition = list;
            t.BottomButtons = safe.Find("BottomBar")?.gameObject;
            t.VideoButton = safe.Find("VideoCarButton")?.gameObject;
        });
    }

    /// <summary>
    /// Reads the size once, at build time; a control resized later keeps the scale worked out here.
    /// </summary>
    private static Vector3 ScaleFor(RectTransform? rt) => rt is null ? Vector3.One : ScaleFor(rt.rect.size);

    // Half the final scale: the opening's diameter is the control's longer side with a margin.
    private static Vector3 ScaleFor(Vector2 size)
    {
        // For 260 by 84 the longer side gives 260 * 1.2 + 34 = 346 units.
        var diameter = MathF.Max(size.X, size.Y) * 1.2f + 34f;
        // Doubling this scale and multiplying by HoleUnits gives the diameter back, which is why
        // the divisor holds a 2.
        var s = diameter / (2f * TourElementHandler.HoleUnits);
        return new Vector3(s, s, s);
    }

    /// <summary>
    /// Searches depth first and returns the first match, without testing the root. With a repeated
    /// name such as Close, one nested under an earlier sibling wins over a later direct child.
    /// </summary>
    private static Transform? Descendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }
}

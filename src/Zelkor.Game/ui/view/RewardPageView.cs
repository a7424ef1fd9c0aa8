/*
 * Builds the prize page as a tree of UI nodes and shares the references between two components.
 * CongratulationGuiManager sits on the page and holds the widgets that change with the prize;
 * CongratulationManager sits on its own object and holds the page, the view and a host. Build
 * fills both, switches the page off and returns the manager. Taps go back through
 * CongratulationManager.ins, looked up at the moment of the tap, so a tap does nothing while no
 * manager is set.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the reward page: a titled panel with the prize over turning rays, its caption in large figures,
/// Confirm (or, for a small diamond prize, the double-by-advertisement button) and a tap-to-close layer
/// around the panel. The page shows itself; <see cref="CongratulationManager"/> fills and pays it.
/// </summary>
internal static class RewardPageView
{
    public const string Name = "CongratulationPage";
    private static readonly Color CaptionBack = Color.FromBytes(30, 40, 90, 240);

    /// <summary>
    /// Returns the manager, not the page; a caller reaches the page through congratulatonPage and
    /// the widgets through CongratulatonGuiManager.
    /// </summary>
    public static CongratulationManager Build(Scene scene, Transform parent)
    {
        // No close action is passed, so closing goes through the manager's own methods, which also
        // pay the prize.
        var w = WindowChrome.Build(scene, parent, Name, RewardPageRules.Title, null, height: 660);
        var page = w.Root;
        // The manager lives beside the page, not on it: its routines run while the page is hidden.
        var manager = scene.CreateObject("CongratulationManager").AddComponent<CongratulationManager>();
        manager.host = new RewardPageHost();
        var view = page.AddComponent<CongratulationGuiManager>();
        manager.congratulatonPage = page;
        manager.CongratulatonGuiManager = view;
        view.titleText = w.Title;

        // The layer around the panel: a tap there pays and closes, like Confirm.
        var tap = UiKit.Node(scene, "TapToClose", page.transform).Fill();
        // At alpha 0.01 the image is all but invisible; it is there to give the layer a surface
        // that catches the pointer.
        tap.Img(SpriteNames.White, new Color(0, 0, 0, 0.01f), catchesPointer: true);
        tap.AddComponent<Button>().onClick.AddListener(() => CongratulationManager.ins?.TapToClose());
        // Created after the panel, the layer would lie over it and take the taps meant for its
        // buttons; index 1 moves it behind the children that follow.
        tap.transform.SetSiblingIndex(1);
        var hint = UiKit.Node(scene, "Hint", tap.transform, 400, 44).At(0.5f, 0.5f, 0, -400);
        UiKit.LabelChild(hint, "Text", "Tap to close", 26, Color.FromBytes(235, 240, 255));
        hint.AddComponent<Pulse>().amount = 0.05f;
        view.tapToClose = tap;
        view.tapToCloseHint = hint.Rect();

        var content = w.Content;
        // One parent for rays, glow and prize, which share its centre and are created from back to
        // front. The 430 rays overhang the 330 height by 50 above and below.
        var stage = UiKit.Node(scene, "Stage", content.transform, 440, 330).At(0.5f, 1f, 0, -6);
        var rays = UiKit.Node(scene, "Rays", stage.transform, 430, 430).At(0.5f, 0.5f);
        rays.Img(SpriteNames.FxRays, Color.FromBytes(255, 200, 70, 150));
        rays.AddComponent<Spin>().degreesPerSecond = 24f;
        view.bikeImageParticle1 = rays;
        var glow = UiKit.Node(scene, "Glow", stage.transform, 300, 300).At(0.5f, 0.5f);
        glow.Img(SpriteNames.FxGlow, new Color(1f, 0.96f, 0.8f, 0.9f));
        view.bikeImageParticle2 = glow;
        view.bonusImage = UiKit.Node(scene, "BonusImage", stage.transform, 230, 230).At(0.5f, 0.5f).Img(SpriteNames.CoinStack);
        // Shares the centre with BonusImage, so it starts hidden to keep the two pictures from
        // overlapping.
        view.otherShopIcon = UiKit.Node(scene, "OtherShopIcon", stage.transform, 170, 170).At(0.5f, 0.5f).Img(SpriteNames.IconArrowUp);
        view.otherShopIcon.gameObject.SetActive(false);

        var caption = UiKit.Node(scene, "Caption", content.transform, 400, 92).At(0.5f, 1f, 0, -350);
        caption.Img(SpriteNames.Pill, CaptionBack, sliced: true);
        // The margins leave 360 by 84 of the 400 by 92 pill; best fit lets a long prize text
        // shrink from 54 down to 24 to stay within it.
        view.bonusText = UiKit.Node(scene, "BonusText", caption.transform).Fill(20, 4, 20, 4).Label("", 54, UiKit.Gold);
        (view.bonusText.bestFit, view.bonusText.minFontSize) = (true, 24);

        // Both diamonds hang under one object, so a single SetActive shows or hides the pair; the
        // offsets push them out past the pill's ends.
        var decoration = UiKit.Node(scene, "DiamondReward", caption.transform).Fill();
        UiKit.Icon(decoration, "Left", SpriteNames.Diamond, 64, 0f, 0.5f, -34, 0);
        UiKit.Icon(decoration, "Right", SpriteNames.Diamond, 64, 1f, 0.5f, 34, 0);
        decoration.SetActive(false);
        view.diamondReward = decoration;

        view.confirmButton = WindowChrome.Action(w, "Confirm", "CONFIRM", () => CongratulationManager.ins?.ConfrimButton(),
            SpriteNames.ButtonGreen, width: 280, y: 24);
        // Takes the same width and height position as Confirm, so the two must not show together;
        // this one starts hidden.
        var ads = WindowChrome.Action(w, "DoubleByAd", "CLAIM x2", () => CongratulationManager.ins?.ConfirmAdsButton(),
            SpriteNames.ButtonOrange, width: 280, y: 24);
        // The button must have a child named Caption, or this throws. The left margin of 56 makes
        // room for the video icon.
        ads.transform.Find("Caption")!.gameObject.Rect().Stretch(56, 0, 0, 0);
        UiKit.Icon(ads, "Video", SpriteNames.IconVideo, 56, 0f, 0.5f, 26, 2);
        ads.SetActive(false);
        view.adsButton = ads;

        page.SetActive(false);
        return manager;
    }
}

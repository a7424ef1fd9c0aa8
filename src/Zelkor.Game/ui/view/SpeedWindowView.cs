/*
 * Lays out the speed window from top to bottom and puts a SpeedBoosterGuiManager on its root,
 * which receives the parts that change while the game runs: timer text, slider, chests and the
 * diamond button. Chest runs once for each entry of SpeedRewardManager.DefaultMargins and sets a
 * mark on the bar with a chest above it. The two boost buttons look up SpeedBoosterManager.ins
 * when tapped and do nothing if it is null. Build returns the window without switching it off
 * itself.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the speed window: the booster's picture and promise, the bank as a countdown and as a bar of
/// 30 minutes with the three chests at their marks, and the two ways to add 2:30 (a rewarded
/// advertisement, or 3 diamonds).
/// </summary>
internal static class SpeedWindowView
{
    /// <summary>
    /// The track, the bar and the chest positions all use this width, which keeps the marks in step
    /// with the bar.
    /// </summary>
    public const float BarWidth = 420;
    private static readonly Color BarBlue = Color.FromBytes(70, 170, 255);

    public static Window Build(Scene scene, Transform half)
    {
        var w = WindowChrome.Build(scene, half, "SpeedXTwoWindow", "Speed x2", () => HudEventHandler.ins?.CloseSpeedXTwo(), half: true);
        var gui = w.Root.AddComponent<SpeedBoosterGuiManager>();
        var content = w.Content;

        // Offsets count down from the content's top: the hero ends at 174, the promise covers 184
        // to 248, the clock 258 to 328, and the track starts at 340. A taller row means moving
        // those below it.
        var hero = UiKit.Node(scene, "Hero", content.transform, 200, 170).At(0.5f, 1f, 0, -4);
        var rays = UiKit.Node(scene, "Rays", hero.transform, 260, 260).At(0.5f, 0.5f);
        rays.Img(SpriteNames.FxRays, Color.FromBytes(120, 200, 255, 120));
        rays.AddComponent<Spin>().degreesPerSecond = 20f;
        UiKit.Icon(hero, "Icon", SpriteNames.IconBoostX2, 150, 0.5f, 0.5f, 0, 0);

        var promise = UiKit.Node(scene, "Promise", content.transform, 440, 64).At(0.5f, 1f, 0, -184);
        var text = promise.Label("Every aircraft races twice as fast and earns twice as much.", 23, UiKit.Ink, bold: false, shadow: false);
        text.wrap = true;

        var clock = UiKit.Node(scene, "Clock", content.transform, 250, 70).At(0.5f, 1f, 0, -258);
        clock.Img(SpriteNames.Pill, Color.FromBytes(44, 52, 84), sliced: true);
        UiKit.Icon(clock, "Icon", SpriteNames.IconTimer, 56, 0f, 0.5f, 8, 2);
        gui.timerText = UiKit.Node(scene, "TimerText", clock.transform).Fill(60, 0, 10, 0).Label("00:00", 42, Color.white);

        var track = UiKit.Node(scene, "Track", content.transform, BarWidth, 150).At(0.5f, 1f, 0, -340);
        // The bar lies along the track's bottom edge; the rest of the 150 height is for the
        // chests.
        var bar = UiKit.Node(scene, "Slider", track.transform, BarWidth, 34).At(0.5f, 0f, 0, 0);
        bar.Img(SpriteNames.BarBack, Color.white, sliced: true);
        var area = UiKit.Node(scene, "FillArea", bar.transform).Fill(4, 4, 4, 4);
        var fill = UiKit.Node(scene, "Fill", area.transform);
        fill.Img(SpriteNames.BarFill, BarBlue, sliced: true);
        // With no size of its own, the fill takes its extent from its anchors alone, so nothing is
        // added to the length the slider gives it.
        fill.Rect().sizeDelta = Vector2.Zero;
        gui.slider = bar.AddComponent<Slider>();
        gui.slider.fillRect = fill.Rect();
        // The bar only displays the bank; the player cannot drag it.
        gui.slider.interactable = false;
        // The amounts are fixed text, so a change to the booster's step or limit must be repeated
        // here.
        UiKit.Node(scene, "Each", content.transform, 440, 30).At(0.5f, 0f, 0, 136)
            .Label("Each boost adds 02:30, up to 30:00", 20, UiKit.Ink, bold: false, shadow: false);

        var margins = SpeedRewardManager.DefaultMargins;
        // Sized by the margins, so a chest's slot, its index and its margin share the same number.
        gui.rewardItem = new SpeedRewardController[margins.Length];
        for (var i = 0; i < margins.Length; i++) gui.rewardItem[i] = Chest(scene, track, bar, i, margins[i]);

        // Centres at -115 and 115 with widths of 210 leave a gap of 20 between the two buttons.
        var ad = WindowChrome.Action(w, "WatchAd", "FREE", () => SpeedBoosterManager.ins?.BoostByWatchingAd(), SpriteNames.ButtonGreen, -115, 210, 30);
        Decorate(ad, SpriteNames.IconVideo);
        // The "3" is only a caption; nothing here passes it on to BoostByUsingDiamond.
        var gems = WindowChrome.Action(w, "BuyWithDiamonds", "3", () => SpeedBoosterManager.ins?.BoostByUsingDiamond(), SpriteNames.ButtonBlue, 115, 210, 30);
        Decorate(gems, SpriteNames.Diamond);
        gui.buyingWithDiamondButton = gems;
        return w;
    }

    // The button's icon on its left, its caption moved right to make room.
    private static void Decorate(GameObject button, string icon)
    {
        UiKit.Icon(button, "Icon", icon, 54, 0f, 0.5f, 22, 2);
        // A button without a Caption child keeps its icon and skips the shift.
        var caption = button.transform.Find("Caption");
        if (caption is not null) caption.gameObject.Rect().Stretch(60, 0, 0, 0);
    }

    private static SpeedRewardController Chest(Scene scene, GameObject track, GameObject bar, int index, float margin)
    {
        // The margin is a fraction of the bar, turned into an offset from its centre: 0.25 gives
        // -105, 0.5 gives 0 and 1 gives 210.
        var x = (margin - 0.5f) * BarWidth;
        var tick = UiKit.Node(scene, "Mark" + index, bar.transform, 4, 34).At(0.5f, 0.5f, x, 0);
        tick.Img(SpriteNames.White, Color.FromBytes(44, 52, 84, 160));

        // Hangs on the track while the mark hangs on the bar; the same x fits both because they
        // have equal widths and a common centre. Starting at 40, the chest clears the 34-high bar
        // by 6.
        var chest = UiKit.Node(scene, "Chest" + index, track.transform, 92, 112).At(0.5f, 0f, x, 40);
        var c = chest.AddComponent<SpeedRewardController>();
        c.index = index;
        c.particleParent = UiKit.Node(scene, "Fx", chest.transform, 10, 10).At(0.5f, 0.5f, 0, 16).transform;
        var picture = UiKit.Node(scene, "Picture", chest.transform, 76, 76).At(0.5f, 1f, 0, 0);
        c.chestImage = picture.Img(SpriteNames.ChestClosed);
        // Only the picture takes the tap, and it goes straight to this chest's own controller.
        picture.Btn(c.GetRewardButton);
        // The 76 picture at the top and this 30 pill at the bottom leave 6 between them in the
        // chest's 112 height.
        var coin = UiKit.Node(scene, "Coins", chest.transform, 104, 30).At(0.5f, 0f, 0, 0);
        coin.Img(SpriteNames.Pill, Color.FromBytes(44, 52, 84, 220), sliced: true);
        c.coinReward = UiKit.Node(scene, "Text", coin.transform).Fill(6, 0, 6, 0).Label("0", 18, UiKit.Gold, shadow: false);
        c.completeFx = HudEffects.SpeedChestFx;
        return c;
    }
}

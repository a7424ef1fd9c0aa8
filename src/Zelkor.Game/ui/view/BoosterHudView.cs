/*
 * Adds the booster controls to a HUD whose SpeedButton should already be in place. Build runs
 * three steps on the same parent object; each makes its nodes and hands them to a component that
 * works them later: the speed button's timer, the pop-up controller, or AutoMergeControl.
 * BoosterIconLight and AutoMergeControl then read the booster managers each frame, so the look
 * follows the managers' state and needs no events. A tap on the auto-merge button goes through a
 * rewarded advertisement before the run starts.
 */
using System.Globalization;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The boosters on the HUD: the Speed button's countdown, the two booster icons beside the income with
/// their pop-up, and the auto-merge button by the lot with its run's bar.
/// </summary>
internal static class BoosterHudView
{
    public const float IconSize = 56;
    public const float PopupWidth = 300;
    private static readonly Color PopupTint = Color.FromBytes(14, 20, 46, 250);

    public static void Build(Scene scene, GameObject safe)
    {
        SpeedButtonTimer(scene, safe);
        BoosterIcons(scene, safe);
        AutoMergeButton(scene, safe);
    }

    private static void SpeedButtonTimer(Scene scene, GameObject safe)
    {
        // Looked up by name among the children of safe, so the button must be built first and keep
        // this name. Without it the countdown is left out and the rest of the HUD is still built.
        var button = safe.transform.Find("SpeedButton")?.gameObject;
        if (button is null) return;
        var gui = button.AddComponent<SpeedBoosterButtonGui>();
        gui.nitroImage = button.transform.Find("Icon")?.gameObject;
        var timer = UiKit.Node(scene, "Timer", button.transform, 80, 36).At(0.5f, 0.5f, 0, 4);
        gui.timer = timer.Label("00:00", 24, Color.white, shadow: false);
        timer.SetActive(false);
    }

    private static void BoosterIcons(Scene scene, GameObject safe)
    {
        // Either side of the coin panel, level with it.
        var top = -HudLayout.TopBarHeight - 17;
        // The controller sits on safe, not on the pop-up. It is made before the icons because
        // their tap handlers capture it.
        var holder = safe.AddComponent<BoosterPopupController>();
        holder.speedBoosterIcon = BoosterIcon(scene, safe, "SpeedBoosterIcon", SpriteNames.IconBoostX2, -212, top, () => holder.SpeedBoosterButton());
        holder.earningIncreaseIcon = BoosterIcon(scene, safe, "EarningIncreaseIcon", SpriteNames.IconBoostX5, 222, top, () => holder.EarningIncreaseButton());
        // The flag picks the speed manager; the earning icon below keeps the default false and so
        // follows the earning manager.
        holder.speedBoosterIcon.gameObject.AddComponent<BoosterIconLight>().speed = true;
        holder.earningIncreaseIcon.gameObject.AddComponent<BoosterIconLight>();

        var popup = UiKit.Node(scene, "BoosterPopup", safe.transform, PopupWidth, 0).At(0.5f, 1, 0, top);
        // The pop-up is made with height 0. With the pivot on its top edge, a change of height
        // moves the bottom edge and leaves the top where it is.
        popup.Rect().pivot = new Vector2(0.5f, 1f);
        var rows = UiKit.Node(scene, "Rows", popup.transform, PopupWidth, BoosterPopupRules.RowHeight).At(0.5f, 1f);
        rows.Img(SpriteNames.PanelDark, PopupTint, sliced: true);
        rows.SetActive(false);
        holder.popup = popup.Rect();
        holder.oneLinePopup = rows.Rect();
        holder.anim = popup.AddComponent<PopupMotion>();
        // The controller gets a factory instead of a finished row, so it can make rows under a
        // parent of its choice without knowing the scene.
        holder.rowTemplate = parent => Row(scene, parent);
        // This is 111 lower than the icons' own line: 128 below the top bar against 17.
        holder.popupTop = -HudLayout.TopBarHeight - 128;
    }

    private static RectTransform BoosterIcon(Scene scene, GameObject safe, string name, string sprite, float x, float y, Action onTap)
    {
        var icon = UiKit.Node(scene, name, safe.transform, IconSize, IconSize).At(0.5f, 1, x, y);
        // The plate's colour equals the idle colour in BoosterIconLight, so an idle icon looks the
        // same before and after that component's first frame. Change both together.
        icon.Btn(onTap, SpriteNames.ButtonRound, Color.FromBytes(34, 44, 92));
        UiKit.Icon(icon, "Icon", sprite, 46, 0.5f, 0.5f, 0, 0);
        return icon.Rect();
    }

    private static PopupItemController Row(Scene scene, Transform parent)
    {
        var row = UiKit.Node(scene, "Row", parent, PopupWidth, BoosterPopupRules.RowHeight).At(0.5f, 1f);
        var item = row.AddComponent<PopupItemController>();
        // The picture is just a starting one; it is handed out in item.icon, as are the two empty
        // texts, for the row's user to set.
        item.icon = UiKit.Icon(row, "Icon", SpriteNames.IconBoostX2, 32, 0f, 0.5f, 10, 0);
        item.info = UiKit.Node(scene, "Info", row.transform, 180, 34).At(0f, 0.5f, 48, 0).Label("", 19, Color.white, TextAnchor.MiddleLeft, bold: false, shadow: false);
        (item.info.bestFit, item.info.minFontSize) = (true, 12);
        item.level = UiKit.Node(scene, "Level", row.transform, 70, 34).At(1f, 0.5f, -10, 0).Label("", 22, UiKit.Gold, TextAnchor.MiddleRight, shadow: false);
        return item;
    }

    private static void AutoMergeButton(Scene scene, GameObject safe)
    {
        // At the foot of the right column of side buttons.
        var b = UiKit.Node(scene, "AutoMergeButton", safe.transform, HudLayout.SideButton, HudLayout.SideButton).AtSide(1, 3);
        // Added before the button is wired, because the tap handler is this component's own Buy
        // method.
        var control = b.AddComponent<AutoMergeControl>();
        b.Btn(control.Buy, SpriteNames.ButtonRound, Color.FromBytes(150, 90, 230));
        UiKit.Icon(b, "Icon", SpriteNames.IconAutoMerge, 46, 0.5f, 0.5f, 0, 3);
        var caption = HudLayout.SideCaption(scene, b, "Auto");

        var bar = UiKit.Node(scene, "RunBar", b.transform, HudLayout.SideButton, 14).At(0.5f, 1, 0, 12);
        bar.Img(SpriteNames.BarBack, Color.white, sliced: true);
        // An inset of 3 on each side leaves a fill 8 tall inside the 14 tall bar. It starts empty
        // and grows sideways through fillAmount.
        var fill = UiKit.Node(scene, "Fill", bar.transform).Fill(3, 3, 3, 3).Img(SpriteNames.BarFill, Color.FromBytes(190, 130, 255));
        (fill.type, fill.fillMethod, fill.fillAmount) = (ImageType.Filled, FillMethod.Horizontal, 0f);
        (control.bar, control.fill, control.caption) = (bar, fill, caption);
        bar.SetActive(false);
    }
}

/// <summary>Lights a booster icon while its booster runs and dims it while it idles.</summary>
internal sealed class BoosterIconLight : Component
{
    public bool speed;
    private Image? _image;

    protected override void LateUpdate()
    {
        // Looked up on first use and then kept; while no image is found, the search is repeated on
        // the next frame.
        _image ??= GetComponent<Image>();
        if (_image is null) return;
        // The pattern is false for a missing manager too, so the icon is then dimmed like an idle
        // one.
        var on = speed ? SpeedBoosterManager.ins is { isTimerRunning: true } : EarningBoosterManager.ins is { isTimerRunning: true };
        var colour = on ? Color.FromBytes(255, 150, 40) : Color.FromBytes(34, 44, 92);
        if (_image.color != colour) _image.color = colour;
    }
}

/// <summary>
/// The auto-merge button: a watched rewarded advertisement starts a run of the lot's auto-merge; while it
/// runs the bar over the button shows what is left and the caption counts the seconds.
/// </summary>
internal sealed class AutoMergeControl : Component
{
    /// <summary>
    /// Same text as the caption AutoMergeButton builds, so the first idle frame does not change
    /// what is shown.
    /// </summary>
    public const string IdleCaption = "Auto";

    public GameObject? bar;
    public Image? fill;
    public Text? caption;

    // The run has no analytics event of its own: the gateway's request events count it.
    public void Buy() => RewardedAds.Find(Runtime)?.ShowRewardBasedAd(ok =>
    {
        // An advertisement that reports false starts nothing. The manager is read when the answer
        // arrives, not at the tap.
        if (ok) AutoMergeManager.ins?.ActiveAutoMerge();
    });

    protected override void Start()
    {
        // The manager receives the fill image as its slider; this class does not write fillAmount
        // itself. The hand-over is made in Start, so the manager has to be live by then.
        if (AutoMergeManager.ins.IsLive() && fill is not null) AutoMergeManager.ins!.slider = fill;
    }

    protected override void LateUpdate()
    {
        var run = AutoMergeManager.ins;
        // False for a missing manager as well, which is what makes the run! in the caption line
        // below valid.
        var running = run is { IsRunning: true };
        if (bar is not null && bar.activeSelf != running) bar.SetActive(running);
        if (caption is not null) caption.text = running ? run!.remainingTime.ToString(CultureInfo.InvariantCulture) + "s" : IdleCaption;
    }
}

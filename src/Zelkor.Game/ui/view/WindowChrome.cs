using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>One built pop-up: its root (the object the hub shows and hides) and its named parts.</summary>
internal sealed record Window(GameObject Root, GameObject Panel, GameObject Header, Text Title, GameObject Close, GameObject Content);

/// <summary>
/// The chrome every pop-up shares: a dim that blocks the world, a cream panel that pops in, a ribbon
/// with the title, a round close button, and a content area. Half pages leave the top bar visible.
/// </summary>
internal static class WindowChrome
{
    public const float PanelWidth = 500;

    public static Window Build(Scene scene, Transform parent, string name, string title, Action? onClose,
        bool half = false, float height = 560)
    {
        var root = UiKit.Node(scene, name, parent).Fill();
        var dim = UiKit.Node(scene, "Dim", root.transform).Fill(0, 0, 0, half ? HudLayout.TopBarHeight : 0);
        dim.Img(SpriteNames.White, UiKit.Dim, catchesPointer: true);

        var panel = UiKit.Node(scene, "Panel", root.transform, PanelWidth, height);
        if (half) panel.Fill(14, HudLayout.BottomBarHeight + 6, 14, HudLayout.TopBarHeight + 56);
        else panel.At(0.5f, 0.5f, 0, -10);
        panel.Img(SpriteNames.Panel, UiKit.Cream, sliced: true, catchesPointer: true);
        panel.AddComponent<PopIn>();

        var header = UiKit.Node(scene, "Header", panel.transform, 360, 86).At(0.5f, 1f, 0, 40);
        header.Img(SpriteNames.Ribbon, Color.FromBytes(255, 130, 60), sliced: true);
        var titleText = UiKit.LabelChild(header, "Title", title, 32, Color.white);
        titleText.gameObject.transform.parent!.gameObject.Rect().anchoredPosition = new Vector2(0, 6);

        var close = UiKit.Node(scene, "Close", panel.transform, 70, 70).At(1f, 1f, 18, 18);
        close.Btn(() => onClose?.Invoke(), SpriteNames.ButtonRound, Color.FromBytes(255, 96, 96));
        UiKit.Icon(close, "Icon", SpriteNames.IconClose, 40, 0.5f, 0.5f, 0, 0);
        if (onClose is null) close.SetActive(false);

        var content = UiKit.Node(scene, "Content", panel.transform).Fill(28, 28, 28, 70);
        return new Window(root, panel, header, titleText, close, content);
    }

    /// <summary>The body text of a window or a notice.</summary>
    public static Text Body(Window w, string text, int size = 26, float top = 0, float height = 200)
    {
        var node = UiKit.Node(w.Root.scene, "Body", w.Content.transform);
        node.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        node.Rect().pivot = new Vector2(0.5f, 1);
        node.Rect().sizeDelta = new Vector2(0, height);
        node.Rect().anchoredPosition = new Vector2(0, -top);
        var t = node.AddComponent<Text>();
        (t.text, t.fontSize, t.color, t.alignment, t.bold, t.wrap) = (text, size, UiKit.Ink, TextAnchor.MiddleCenter, false, true);
        return t;
    }

    /// <summary>A wide action button in the lower part of the content.</summary>
    public static GameObject Action(Window w, string name, string caption, Action onClick, string sprite, float x = 0, float width = 220, float y = 20)
    {
        var b = UiKit.Node(w.Root.scene, name, w.Content.transform, width, 84).At(0.5f, 0f, x, y);
        b.Btn(onClick, sprite);
        UiKit.LabelChild(b, "Caption", caption, 30, Color.white);
        return b;
    }

    /// <summary>The colour of tab titles.</summary>
    public static readonly Color TabText = Color.FromBytes(0, 97, 140);

    /// <summary>The row the tab buttons stand in, across the top of the content.</summary>
    public static GameObject TabRow(Scene scene, GameObject content, float height)
    {
        var row = UiKit.Node(scene, "Tabs", content.transform, 0, height);
        row.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        row.Rect().pivot = new Vector2(0.5f, 1);
        row.Rect().sizeDelta = new Vector2(0, height);
        return row;
    }

    /// <summary>
    /// Dresses a placed tab button: its plate and press, the lit plate the open tab shows (answered), an icon
    /// on its left and a best-fit title beside it.
    /// </summary>
    public static GameObject TabFace(GameObject tab, string title, string icon, Action open,
        float iconSize, float iconX, float titleLeft, float titleRight, int fontSize, int minFontSize)
    {
        tab.Img(SpriteNames.Tab, Color.white, sliced: true, catchesPointer: true);
        tab.Btn(open);
        var lit = UiKit.Node(tab.scene, "Lit", tab.transform).Fill();
        lit.Img(SpriteNames.TabActive, Color.white, sliced: true);
        UiKit.Icon(tab, "Icon", icon, iconSize, 0, 0.5f, iconX, 2);
        var text = UiKit.Node(tab.scene, "Title", tab.transform).Fill(titleLeft, 0, titleRight, 0).Label(title, fontSize, TabText, shadow: false);
        text.bestFit = true;
        (text.minFontSize, text.maxFontSize) = (minFontSize, fontSize);
        return lit;
    }
}

/// <summary>A window panel's entrance: a quick ease from 85 % to full size each time it shows.</summary>
internal sealed class PopIn : Component
{
    private const float Seconds = 0.16f;
    private float _t = 1f;

    protected override void OnEnable()
    {
        _t = 0f;
        transform.localScale = new Vector3(0.85f, 0.85f, 1f);
    }

    protected override void Update()
    {
        if (_t >= 1f) return;
        _t = MathF.Min(1f, _t + Runtime.Clock.UnscaledDeltaTime / Seconds);
        var e = 1f - (1f - _t) * (1f - _t) * (1f - _t);
        var s = 0.85f + 0.15f * e + 0.04f * MathF.Sin(MathF.PI * _t);
        transform.localScale = new Vector3(s, s, 1f);
        if (_t >= 1f) transform.localScale = Vector3.One;
    }
}

using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// Small builders the HUD and the windows are made with: a UI object with its rect, an image, a label
/// (with a soft drop shadow), a button with press feedback. Canvas units, y up.
/// </summary>
internal static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(44, 52, 84);
    public static readonly Color Cream = Color.FromBytes(255, 250, 236);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    public static readonly Color Dim = new(0.03f, 0.05f, 0.12f, 0.62f);
    public static readonly Color Gold = Color.FromBytes(255, 214, 74);

    /// <summary>A UI object under <paramref name="parent"/>, centred on its parent, of the given size.</summary>
    public static GameObject Node(Scene scene, string name, Transform parent, float width = 100, float height = 100)
    {
        var go = scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(width, height);
        return go;
    }

    public static RectTransform Rect(this GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>Anchors at one point of the parent (0..1 each), with the pivot there too, and an offset.</summary>
    public static GameObject At(this GameObject go, float ax, float ay, float x = 0, float y = 0)
    {
        var rt = go.Rect();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(ax, ay);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>Fills the parent with insets (left, bottom, right, top).</summary>
    public static GameObject Fill(this GameObject go, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        go.Rect().Stretch(left, bottom, right, top);
        return go;
    }

    public static GameObject Size(this GameObject go, float width, float height)
    {
        go.Rect().sizeDelta = new Vector2(width, height);
        return go;
    }

    public static Image Img(this GameObject go, string? sprite, Color? color = null, bool sliced = false, bool catchesPointer = false)
    {
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color ?? Color.white;
        image.type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.raycastTarget = catchesPointer;
        image.preserveAspect = !sliced && sprite is not null && sprite != SpriteNames.White;
        return image;
    }

    /// <summary>
    /// A text filling <paramref name="go"/>. With a shadow, <paramref name="go"/> draws the shadow and a child
    /// ("Face") draws the text two units higher; the text returned is the face, which game code writes.
    /// </summary>
    public static Text Label(this GameObject go, string text, int size, Color color, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = true, bool shadow = true)
    {
        var target = go;
        if (shadow)
        {
            var back = go.AddComponent<Text>();
            (back.text, back.fontSize, back.color, back.alignment, back.bold, back.wrap) = (text, size, Shadow, align, bold, false);
            target = Node(go.scene, "Face", go.transform).Fill();
            target.Rect().anchoredPosition = new Vector2(0, 2);
            target.AddComponent<ShadowedText>().shadow = back;
        }
        var t = target.AddComponent<Text>();
        (t.text, t.fontSize, t.color, t.alignment, t.bold, t.wrap) = (text, size, color, align, bold, false);
        t.maxFontSize = size;
        return t;
    }

    /// <summary>A label as its own child object, filling <paramref name="parent"/> with insets.</summary>
    public static Text LabelChild(GameObject parent, string name, string text, int size, Color color,
        TextAnchor align = TextAnchor.MiddleCenter, bool shadow = true) =>
        Node(parent.scene, name, parent.transform).Fill().Label(text, size, color, align, true, shadow);

    /// <summary>A pressable button with the engine's press feedback (tint and a small squash).</summary>
    public static Button Btn(this GameObject go, Action onClick, string? sprite = null, Color? color = null)
    {
        var image = go.GetComponent<Image>() ?? go.Img(sprite ?? SpriteNames.ButtonGreen, color, sliced: sprite is null || sprite.StartsWith("ui_button", StringComparison.Ordinal) && sprite != SpriteNames.ButtonRound);
        image.raycastTarget = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.pressedScale = 0.92f;
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>An icon image of a square size.</summary>
    public static Image Icon(GameObject parent, string name, string sprite, float size, float ax, float ay, float x, float y) =>
        Node(parent.scene, name, parent.transform, size, size).At(ax, ay, x, y).Img(sprite);
}

/// <summary>Keeps a label's shadow copy saying what the label says.</summary>
internal sealed class ShadowedText : Component
{
    public Text? shadow;
    private Text? _text;

    protected override void LateUpdate()
    {
        _text ??= GetComponent<Text>();
        if (_text is null || shadow is null) return;
        shadow.text = _text.text;
        shadow.fontSize = _text.fontSize;
        (shadow.bestFit, shadow.minFontSize, shadow.maxFontSize) = (_text.bestFit, _text.minFontSize, _text.maxFontSize);
        shadow.enabled = _text.enabled;
    }
}

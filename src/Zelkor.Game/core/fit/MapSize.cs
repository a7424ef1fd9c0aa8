using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Core;

/// <summary>Scales the map sprite to the visible width, with a small margin.</summary>
public sealed class MapSize : Component
{
    public GameObject? map;
    public SpriteRenderer? mapRenderer;
    public static float mapScale;

    [StaticReset]
    private static void ResetStatics() => mapScale = 0f;

    public static float GetMapScale() => mapScale;

    /// <summary>The scale at which a sprite of the given world width fills the camera's width, plus 0.05.</summary>
    public static float ScaleFor(float orthographicSize, int screenWidth, int screenHeight, float spriteWorldWidth) =>
        screenHeight <= 0 || spriteWorldWidth <= 0 ? 1f : 2f * orthographicSize * screenWidth / screenHeight / spriteWorldWidth + 0.05f;

    protected override void Awake() => mapRenderer ??= map?.GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        var camera = Camera.main;
        if (camera is null || mapRenderer is not { sprite: not null }) return;
        mapScale = ScaleFor(camera.orthographicSize, Runtime.Screen.width, Runtime.Screen.height, mapRenderer.drawSize.X);
        mapRenderer.transform.localScale = new Vector3(mapScale, mapScale, 0);
    }
}

/// <summary>Frames a clear 400-unit square in the middle of the canvas with four dark panels.</summary>
public sealed class SizeManager : Component
{
    public const float Clear = 400f;

    public Zelkor.Engine.Ui.RectTransform? parentCanves, topDark, bottomDark, leftDark, rightDark;

    public static bool SizeAreEqual(float size1, float size2) => MathF.Abs(size1 - size2) < 2f;

    /// <summary>Sizes and places (size, anchored position) of the panels for a canvas; null: left as they are.</summary>
    public static Frame? FrameFor(float w, float h)
    {
        if (SizeAreEqual(w, 1600))
        {
            var b = (h - Clear) * 0.5f;
            return new Frame(new(new(1600, b), new(0, -b / 2)), new(new(1600, b), new(0, b / 2)), null, null);
        }
        if (SizeAreEqual(h, 2560))
        {
            var a = (w - Clear) * 0.5f;
            return new Frame(new(new(w, 1080), null), new(new(w, 1080), null), new(new(a, Clear), new(a / 2, 0)), new(new(a, Clear), new(-a / 2, 0)));
        }
        return null;
    }

    protected override void Start()
    {
        if (parentCanves is null || FrameFor(parentCanves.rect.width, parentCanves.rect.height) is not { } f) return;
        Apply(topDark, f.Top);
        Apply(bottomDark, f.Bottom);
        Apply(leftDark, f.Left);
        Apply(rightDark, f.Right);
    }

    private static void Apply(Zelkor.Engine.Ui.RectTransform? panel, Panel? p)
    {
        if (panel is null || p is not { } v) return;
        panel.sizeDelta = v.Size;
        if (v.Position is { } at) panel.anchoredPosition = at;
    }

    public readonly record struct Panel(Vector2 Size, Vector2? Position);
    public sealed record Frame(Panel Top, Panel Bottom, Panel? Left, Panel? Right);
}

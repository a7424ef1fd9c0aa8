using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Ui;

/// <summary>
/// Keeps the world in the space the HUD leaves: the camera moves up or down so that the race loop, with the
/// next-level bar above it, sits midway between the HUD's top band and its bottom bar. The band depends on
/// the screen's shape, its safe area and the banner, so the place is found again each frame.
/// </summary>
internal sealed class WorldFraming : Component
{
    /// <summary>The HUD's safe panel: the top band hangs from its top edge.</summary>
    public RectTransform? safe;
    public RectTransform? bottomBar;
    /// <summary>The top band's depth in canvas units.</summary>
    public float topBand = HudLayout.TopBand;
    /// <summary>The world's top and bottom edges that must show.</summary>
    public float worldTop, worldBottom;

    protected override void LateUpdate()
    {
        if (Camera.main is not { } camera || safe is null || bottomBar is null) return;
        var scale = safe.rootCanvas?.scaleFactor ?? 1f;
        var top = safe.screenRect.yMax - topBand * scale;
        var bottom = bottomBar.screenRect.yMax;
        var y = CameraY(camera.orthographicSize, Runtime.Screen.height, top, bottom, worldTop, worldBottom);
        var at = camera.transform.position;
        if (MathF.Abs(at.Y - y) > 1e-4f) camera.transform.position = new Vector3(at.X, y, at.Z);
    }

    /// <summary>The camera's height that puts the middle of the world's <paramref name="worldTop"/> to
    /// <paramref name="worldBottom"/> midway between two screen heights (pixels, y up).</summary>
    public static float CameraY(float orthographicSize, int screenHeight, float topPixels, float bottomPixels, float worldTop, float worldBottom)
    {
        if (screenHeight <= 0) return 0f;
        var unitsPerPixel = 2f * orthographicSize / screenHeight;
        var gapMiddle = ((topPixels + bottomPixels) / 2f - screenHeight / 2f) * unitsPerPixel;
        return (worldTop + worldBottom) / 2f - gapMiddle;
    }
}

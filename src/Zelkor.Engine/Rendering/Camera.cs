using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down +z from its transform's position: <see cref="orthographicSize"/> is
/// half the visible height in world units, the width follows the screen's aspect. Screen points are
/// pixels of the engine screen (origin bottom-left, y up); their z is the distance from the camera.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> Enabled = [];

    /// <summary>Half the visible height in world units.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>What the host clears the frame with.</summary>
    public Color backgroundColor { get; set; } = Color.FromBytes(49, 77, 121);

    /// <summary>The enabled camera tagged "MainCamera" (the last one enabled), else any enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            for (var i = Enabled.Count - 1; i >= 0; i--)
                if (Enabled[i].IsAlive && Enabled[i].gameObject.CompareTag("MainCamera")) return Enabled[i];
            for (var i = Enabled.Count - 1; i >= 0; i--)
                if (Enabled[i].IsAlive) return Enabled[i];
            return null;
        }
    }

    [StaticReset]
    private static void ResetStatics() => Enabled.Clear();

    private Screen Screen => Runtime.Screen;
    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => Screen.height / (2f * orthographicSize);

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect worldRect
    {
        get
        {
            var p = transform.position;
            var h = orthographicSize * 2f;
            var w = h * Screen.aspect;
            return new Rect(p.X - w / 2f, p.Y - h / 2f, w, h);
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        var ppu = pixelsPerUnit;
        return new Vector3(Screen.width / 2f + (world.X - p.X) * ppu, Screen.height / 2f + (world.Y - p.Y) * ppu, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        var ppu = pixelsPerUnit;
        return new Vector3(p.X + (screen.X - Screen.width / 2f) / ppu, p.Y + (screen.Y - Screen.height / 2f) / ppu, p.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    protected override void OnEnable() => Enabled.Add(this);
    protected override void OnDisable() => Enabled.Remove(this);
}

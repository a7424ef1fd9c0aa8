using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>Puts the world's trash bin under a HUD anchor (for layouts that move the anchor).</summary>
public sealed class ButtonsRelocator : Component
{
    public static ButtonsRelocator? ins;

    public GameObject? coinPlace;
    public GameObject? ButtonsPlace;
    public GameObject? coinAndEstimation;
    public GameObject? buttons;
    public RectTransform? trashPosition;
    public Transform? trash;
    public GameObject? nextCarProgress;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The trash goes to the world point under the anchor's screen centre, at depth 0.</summary>
    public void OptimaizeButton()
    {
        if (trashPosition is null || trash is null || Camera.main is not { } camera) return;
        var screen = trashPosition.screenRect.center;
        var world = camera.ScreenToWorldPoint(screen);
        trash.position = new Vector3(world.X, world.Y, 0f);
    }
}

using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>The HUD coin marker that stays over the centre of the parking lot whatever the camera does.</summary>
public sealed class CenterCoinReward : Component
{
    public static CenterCoinReward? ins;

    public HudAnimator? coinAnimator;
    /// <summary>The world object at the centre of the lot.</summary>
    public Transform? PositionInParking;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void Update()
    {
        // The lot's centre anchor, unless the scene set another object.
        PositionInParking ??= ImportantPointsRepository.ins?.CenterOfGame;
        if (PositionInParking is null || !PositionInParking.gameObject.IsAlive || Camera.main is not { } cam) return;
        var screen = cam.WorldToScreenPoint(PositionInParking.position);
        if (GetComponent<RectTransform>() is { } rt && rt.rootCanvas is { } canvas)
        {
            // UI sits in canvas units from the lower-left corner.
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = new Vector2(screen.X, screen.Y) / canvas.scaleFactor;
        }
        else transform.position = screen;
    }

    public void PlayCoinAnimation() => coinAnimator?.Play("CenterCoinAnimation");
}

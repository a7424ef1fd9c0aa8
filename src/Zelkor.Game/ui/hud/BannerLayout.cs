using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// The main screen's answer to the banner gate: with a banner the camera takes the banner's size for the
/// screen's shape, the HUD's bottom parts rise by the banner's strip, the pages that sit on the bottom edge
/// follow them and the lane count steps down; without one everything goes back. The world is framed again
/// from the bottom bar's new place (<see cref="WorldFraming"/>); the lot, its boxes and the racers are not touched.
/// </summary>
internal sealed class BannerLayout : Component
{
    public OptimizationResolution? fitting;
    /// <summary>The HUD parts anchored to the bottom edge that rise over the banner.</summary>
    public RectTransform[] bottomParts = [];
    /// <summary>Pages whose bottom edge follows the banner; any may be missing.</summary>
    public RectTransform?[] exceptionPages = [];
    /// <summary>The lane count's parent, a little lower while the banner shows.</summary>
    public Transform? statisticTextParent;
    public static readonly Vector3 StatisticLowered = new(0, -0.15f, 0);

    private Vector2[] _start = [];
    private IAP.BannerManager? _gate;
    /// <summary>The layout last taken: with a banner, without, or none yet.</summary>
    public bool? hasBanner { get; private set; }

    /// <summary>Puts the relayout into a main scene whose HUD, pages and buy buttons are built.</summary>
    public static void Build(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        var hud = roots.FirstOrDefault(r => r.name == "HudCanvas");
        var safe = hud?.transform.Find("Hud/Safe");
        if (hud is null || safe is null) return;
        var hub = hud.GetComponentInChildren<HudEventHandler>(true);
        var pages = hud.GetComponentInChildren<GameHudManager>(true) ?? roots.Select(r => r.GetComponentInChildren<GameHudManager>(true)).FirstOrDefault(m => m is not null);
        var layout = hud.AddComponent<BannerLayout>();
        layout.fitting = roots.Select(r => r.GetComponentInChildren<OptimizationResolution>(true)).FirstOrDefault(f => f is not null);
        layout.bottomParts = [.. new[] { "BottomBar", "QuickBuyButton", "VideoCarButton" }
            .Select(n => safe.Find(n)?.gameObject.GetComponent<RectTransform>()).OfType<RectTransform>()];
        layout.exceptionPages = [.. new[] { hub?.dailyRewardsWindow, hub?.rateUsWindow, pages?.offlineEarningPage, hub?.MemberWindow }
            .Select(p => p?.GetComponent<RectTransform>())];
        layout.statisticTextParent = roots.FirstOrDefault(r => r.name == "Race")?.transform.Find("RacePathStatistic");
    }

    // The scene's objects wake once it is built: the gate has claimed its place by then.
    protected override void Awake()
    {
        _start = [.. bottomParts.Select(p => p.anchoredPosition)];
        _gate = IAP.BannerManager.ins;
        if (_gate.IsLive()) _gate!.LayoutChanged += Apply;
        OptimizationResolution.Refitted += Reapply;
    }

    protected override void OnDestroy()
    {
        if (_gate is not null) _gate.LayoutChanged -= Apply;
        OptimizationResolution.Refitted -= Reapply;
    }

    // A new screen shape takes the banner's size again.
    private void Reapply()
    {
        if (hasBanner is { } shown) Apply(shown);
    }

    public void Apply(bool banner)
    {
        hasBanner = banner;
        var aspect = Runtime.Screen.width <= 0 ? 2f : (float)Runtime.Screen.height / Runtime.Screen.width;
        if (fitting.IsLive())
        {
            if (banner && BannerCameraSize(aspect) is { } size) fitting!.SetTableSize(size);
            else fitting!.SetCameraorthographicSize();
            var (offset, distance) = SliderOffsets(banner, aspect);
            fitting!.SetSliderCoinPlacemanet(offset, distance);
        }
        var rise = banner ? HudLayout.BannerHeight : 0f;
        for (var i = 0; i < bottomParts.Length; i++)
            if (bottomParts[i].IsLive()) bottomParts[i].anchoredPosition = _start[i] + new Vector2(0, rise);
        SetExceptionPagesBottom(rise);
        if (statisticTextParent is { gameObject.IsAlive: true }) statisticTextParent.localPosition = banner ? StatisticLowered : Vector3.Zero;
    }

    public void SetExceptionPagesBottom(float y)
    {
        // Only a page stretched over the screen has a bottom edge of its own to raise.
        foreach (var page in exceptionPages)
            if (page.IsLive() && page!.anchorMin.Y < page.anchorMax.Y) page.offsetMin = new Vector2(page.offsetMin.X, y);
    }

    /// <summary>The camera's size (table units, before the safe-area addition) while a banner shows; none: the normal fitting.</summary>
    public static float? BannerCameraSize(float aspect) => aspect switch
    {
        <= 1.6f => 5.95f,
        >= 1.6f and <= 1.8f => 5.8f,
        >= 2.0f and < 2.12f => 6.13f,
        >= 2.12f => 6.4f,
        _ => null,
    };

    /// <summary>The progress slider's and coin display's rise and their distance apart for a shape.</summary>
    public static (float Offset, float Distance) SliderOffsets(bool hasBanner, float aspect)
    {
        if (!hasBanner) return (0, 0);
        if (aspect is >= 2.0f and < 2.12f) return (80, 0);
        if (aspect >= 2.12f) return (90, 0);
        if (aspect is >= 1.77f and <= 1.79f) return (55, 10);
        if (aspect is >= 1.6f and <= 1.8f) return (40, 10);
        if (aspect <= 1.6f) return (60, 10);
        return (0, 0);
    }
}

using System.Globalization;
using System.Numerics;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The splash page: a night-blue sky with a glow, the game's name over a racing vehicle, a loading bar
/// with its percentage and a tip. It sits on its own canvas above the HUD, so in the main scene it hides
/// the game until the loading road has run. The splash component, the resizer and the page are one object.
/// </summary>
internal static class SplashPage
{
    /// <summary>Above the HUD and its windows.</summary>
    public const int CanvasSortingOrder = 100;

    private static readonly Color Sky = Color.FromBytes(12, 20, 52);
    private static readonly Color Horizon = Color.FromBytes(30, 58, 120);
    private static readonly Color BarGreen = Color.FromBytes(120, 220, 90);
    private const int GradientBands = 24;

    private static readonly string[] Tips =
    [
        "Merge two of a kind to build a faster one!",
        "Racing vehicles earn coins on every lap.",
        "Your fleet keeps earning while you are away.",
        "Level up to open more parking slots.",
    ];

    /// <summary>The sprites the page shows: a host can make these ready before anything else.</summary>
    public static IReadOnlyList<string> Sprites { get; } =
        [SpriteNames.White, SpriteNames.FxGlow, SpriteNames.FxRays, SpriteNames.CarTop(12), SpriteNames.BarBack, SpriteNames.BarFill];

    public static SplashManager Build(Scene scene, bool isExternal)
    {
        var root = GameUi.CreateCanvas(scene, "SplashCanvas", CanvasSortingOrder);

        // The page catches every touch, so nothing under it reacts while it shows.
        var page = UiKit.Node(scene, "SplashScreenPage", root.transform).Fill();
        page.Img(SpriteNames.White, Sky, catchesPointer: true);

        // A soft sky: bands from the horizon colour at the bottom to the night at 60 % of the height.
        var gradient = UiKit.Node(scene, "BackGradient", page.transform).Fill();
        for (var i = 0; i < GradientBands; i++)
        {
            var band = UiKit.Node(scene, "Band", gradient.transform);
            band.Rect().SetAnchors(new Vector2(0, 0.6f * i / GradientBands), new Vector2(1, 0.6f * (i + 1) / GradientBands));
            band.Rect().sizeDelta = new Vector2(0, 1);
            band.Img(SpriteNames.White, Color.Lerp(Horizon, Sky, (i + 0.5f) / GradientBands));
        }
        var haze = UiKit.Node(scene, "Haze", page.transform, 900, 520).At(0.5f, 0.55f);
        haze.Img(SpriteNames.FxGlow, new Color(0.35f, 0.5f, 1f, 0.35f));

        var image = UiKit.Node(scene, "SplashImage", page.transform, 420, 420).At(0.5f, 0.5f, 0, 10);
        var rays = UiKit.Node(scene, "Rays", image.transform, 520, 520).At(0.5f, 0.5f);
        rays.Img(SpriteNames.FxRays, new Color(1f, 0.85f, 0.35f, 0.28f));
        rays.AddComponent<SlowTurn>();
        UiKit.Node(scene, "Glow", image.transform, 360, 360).At(0.5f, 0.5f).Img(SpriteNames.FxGlow, new Color(1f, 0.8f, 0.3f, 0.55f));
        UiKit.Node(scene, "Vehicle", image.transform, 260, 260).At(0.5f, 0.5f).Img(SpriteNames.CarTop(12));

        var logo = UiKit.Node(scene, "Logo", page.transform, 500, 200).At(0.5f, 0.5f, 0, 330);
        UiKit.Node(scene, "Title", logo.transform, 500, 120).At(0.5f, 1f).Label("ZELKOR", 104, UiKit.Gold);
        UiKit.Node(scene, "Subtitle", logo.transform, 500, 44).At(0.5f, 0f, 0, 30).Label("MERGE  ·  RACE  ·  EARN", 28, UiKit.Cream);

        var bar = UiKit.Node(scene, "LoadingBar", page.transform, 400, 120).At(0.5f, 0f, 0, 150);
        var caption = UiKit.Node(scene, "Caption", bar.transform, 400, 40).At(0.5f, 1f);
        var label = caption.Label("Loading… 0%", 26, UiKit.Cream);
        var track = UiKit.Node(scene, "Slider", bar.transform, 380, 40).At(0.5f, 0f, 0, 24);
        track.Img(SpriteNames.BarBack, Color.white, sliced: true);
        var area = UiKit.Node(scene, "FillArea", track.transform).Fill(5, 5, 5, 5);
        var fill = UiKit.Node(scene, "Fill", area.transform);
        fill.Img(SpriteNames.BarFill, BarGreen, sliced: true);
        // The bar's object is the slider's, so showing the slider shows its caption too.
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fill.Rect();
        fill.Rect().sizeDelta = Vector2.Zero;
        slider.interactable = false;
        slider.SetValueWithoutNotify(0f);
        bar.AddComponent<LoadingCaption>().Bind(slider, label);
        bar.SetActive(false);

        var tip = UiKit.Node(scene, "Tip", page.transform, 480, 40).At(0.5f, 0f, 0, 70);
        tip.Label(Tips[scene.Runtime.Random.Range(0, Tips.Length)], 20, new Color(1, 1, 1, 0.75f), shadow: false, bold: false);
        var version = UiKit.Node(scene, "Version", page.transform, 200, 30).At(1f, 0f, -14, 14);
        version.AddComponent<VersionLabel>().text = version.Label("", 18, new Color(1, 1, 1, 0.5f), TextAnchor.MiddleRight, bold: false, shadow: false);

        root.AddComponent<SplashResizer>(r =>
        {
            r.loadingBar = bar;
            r.splashImage = image.Rect();
            r.logo = logo;
            r.slider = track;
            r.backGradient = gradient;
        });
        return root.AddComponent<SplashManager>(m =>
        {
            m.isExternal = isExternal;
            m.loadSlider = slider;
            m.splashScreenPage = page;
        });
    }
}

/// <summary>
/// The loading bar's caption: "Loading… 42%". It changes in the update, before the label's shadow copies
/// it in the late update, so the shadow never shows the previous text.
/// </summary>
internal sealed class LoadingCaption : Component
{
    private Slider? _slider;
    private Text? _label;
    private int _shown = -1;

    public void Bind(Slider slider, Text label) => (_slider, _label) = (slider, label);

    protected override void Update()
    {
        if (_slider is null || _label is null) return;
        var percent = (int)MathF.Round(Math.Clamp(_slider.value, 0f, 1f) * 100f);
        if (percent == _shown) return;
        _shown = percent;
        _label.text = percent >= 100 ? "Ready!" : "Loading… " + percent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>The app's version in a corner of the splash page.</summary>
internal sealed class VersionLabel : Component
{
    public Text? text;

    protected override void Start()
    {
        if (text is not null && Runtime.TryGet<AppServices>() is { } app) text.text = "v" + app.Version;
    }
}

/// <summary>A slow turn of the rays behind the splash vehicle.</summary>
internal sealed class SlowTurn : Component
{
    protected override void Update() => transform.localRotation += 12f * Runtime.Clock.UnscaledDeltaTime;
}

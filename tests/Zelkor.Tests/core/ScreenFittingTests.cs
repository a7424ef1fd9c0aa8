/*
 * Checks how the game fits itself to screens of different shapes: camera size, slider and coin
 * positions, map scale, dark frame and safe area. Some cases pass plain numbers to a static
 * calculation and compare the result. Those that depend on the current screen go through Fitted,
 * which builds a scene with just a camera and the fitting, or start the whole game through
 * GameSceneRig. In both, the screen is set before the scene starts, so the components start up on
 * the size under test.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Scenes;
using Zelkor.Tests.Support;
using Xunit;

namespace Zelkor.Tests.Core;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// 1080 x 2340 divides by 180 to give 6:13. 828 x 1792 divides exactly only as far as 207:448,
    /// yet 67:145 is expected, a close ratio (0.46207 against 0.46205), so plain division by the
    /// greatest common divisor would not pass.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9, 16)]
    [InlineData(1080, 2160, 1, 2)]
    [InlineData(1080, 2340, 6, 13)]
    [InlineData(828, 1792, 67, 145)]
    [InlineData(1536, 2048, 3, 4)]
    [InlineData(1200, 1920, 5, 8)]
    public void ScreensReduceToTheirSmallestRatio(int w, int h, float x, float y) =>
        Assert.Equal(new Vector2(x, y), AspectRatio.GetAspectRatio(w, h));

    /// <summary>
    /// A zero width has no ratio to reduce, so the input is the only sensible result.
    /// </summary>
    [Fact]
    public void ASizeWithNoShapeComesBackAsItIs() =>
        Assert.Equal(new Vector2(0, 1920), AspectRatio.GetAspectRatio(new Vector2(0, 1920), true));

    // size, leaderboard anchor (0: none), canvas matched to height
    [Theory]
    [InlineData(1080, 1920, 5.3f, 1.47f, false)]
    [InlineData(1080, 2160, 5.85f, 1.4f, false)]
    [InlineData(1440, 2560, 5.3f, 1.47f, false)]
    [InlineData(1536, 2048, 5.6f, 1.5f, false)] // a known tablet shape keeps its canvas
    [InlineData(1200, 1920, 5.7f, 1.53f, false)]
    [InlineData(1080, 2340, 6.935f, 0f, false)] // formula: 640 / 1080 x 2340 = 1386.67 -> 1387
    [InlineData(800, 1200, 5.5f, 0f, true)]
    [InlineData(2048, 1536, 5.5f, 0f, true)] // landscape: widest of all
    [InlineData(1, 5000, 16000f, 0f, false)] // far outside the table: still the formula
    public void TheCameraSizeComesFromTheTableThenTheTabletSizeThenTheFormula(int w, int h, float size, float anchor, bool matchHeight)
    {
        // Target width and pixels per unit are left to their defaults. The formula rows agree with
        // 640 and 100: 1 x 5000 scales to a height of 3200000, and half of that over 100 is 16000.
        var fit = OptimizationResolution.Fit(w, h);
        Assert.Equal(size, fit.Size, 3);
        // Zero in the table stands for null, the result for a shape without an anchor of its own.
        Assert.Equal(anchor == 0f ? null : anchor, fit.LeaderboardMaxAnchor);
        Assert.Equal(matchHeight, fit.MatchHeight);
    }

    /// <summary>
    /// Each row makes one input zero or negative, which in the plain formula would give a size that
    /// is zero, infinite or negative.
    /// </summary>
    [Theory]
    [InlineData(0, 1920, 640, 100f)]
    [InlineData(1080, 2340, 0, 100f)]
    [InlineData(1080, 2340, 640, 0f)]
    [InlineData(1080, 2340, -640, 100f)]
    public void NoScreenOrTunableEverGivesAnEmptyOrInvertedCamera(int w, int h, int targetWidth, float pixelsToUnits)
    {
        var fit = OptimizationResolution.Fit(w, h, targetWidth, pixelsToUnits);
        // IsFinite turns away NaN as well as infinity. Which fallback size is chosen is left open
        // here.
        Assert.True(float.IsFinite(fit.Size) && fit.Size > 0, $"size {fit.Size}");
    }

    /// <summary>
    /// Aspect is height over width, so the rows stand for 1.6, 1.78, 1.8, 2.0 and 2.12. The ranges
    /// overlap: medium wide holds together with the first pair at 1.6 and with the 1.77 test at
    /// 1.78, so callers cannot treat the tests as exclusive.
    /// </summary>
    [Fact]
    public void TheShapeTestsMeetAtTheirBounds()
    {
        // aspect -> ipad/too wide, medium wide, 1.77, high, too high
        (int w, int h, bool[] tests)[] cases =
        [
            (1000, 1600, [true, true, false, false, false]),
            (1000, 1780, [false, true, true, false, false]),
            (1000, 1800, [false, true, false, false, false]),
            (1000, 2000, [false, false, false, true, false]),
            (1000, 2120, [false, false, false, false, true]),
        ];
        foreach (var (w, h, tests) in cases)
        {
            // Declared inside the loop, so each host is disposed before the next screen is set up.
            using var host = Fitted(w, h, out _);
            Assert.Equal(tests, new[]
            {
                OptimizationResolution.IpadResolution() && OptimizationResolution.TooWideAspect(), OptimizationResolution.MediumWideApect(),
                OptimizationResolution.ExactResolution177(), OptimizationResolution.HighAspect(), OptimizationResolution.TooHighAspect(),
            });
        }
    }

    [Fact]
    public void TheSliderSitsAFifthOfTheWayTowardsTheCurrencyBarAndTheCoinAtItsMarker()
    {
        using var host = Fitted(1080, 2160, out var camera);
        // Set after loading, so the size the fitting chose for this screen plays no part: 2160
        // pixels over 2 x 5 units gives 216.
        camera.orthographicSize = 5f; // 216 px a unit
        var (slider, coin) = OptimizationResolution.Placement(camera, new Vector3(1, -2, 0), new Vector3(0, 8, 0), new Vector3(-1, 3, 0), offset: 20, distance: 5);
        // World positions become pixels from the screen centre (540, 1080): the slider lands at
        // (756, 997) and the coin at (324, 1743). The depth of 10 is the distance from the camera
        // at z -10 to the objects at z 0.
        Assert.Equal(new Vector3(540 + 216, 1080 + (-2 + 1.5f) * 216 + 25, 10), slider);
        Assert.Equal(new Vector3(540 - 216, 1080 + 3 * 216 + 15, 10), coin);
    }

    /// <summary>A scene with only a camera and the fitting, on a screen of the given size.</summary>
    private static TestHost Fitted(int w, int h, out Camera camera)
    {
        // A lambda cannot capture an out parameter, so the camera passes through this local. It is
        // filled while the scene is built, and read only after Load.
        Camera? made = null;
        var host = new TestHost(new SceneRegistry().Add("fit", s =>
        {
            var go = s.CreateObject("cam");
            go.transform.position = new Vector3(0, 0, -10);
            made = go.AddComponent<Camera>();
            s.CreateObject("fit").AddComponent<OptimizationResolution>(o => o.mainCamera = made);
        }));
        host.Runtime.Screen.Set(w, h, 400f);
        host.Load("fit");
        camera = made!;
        return host;
    }

    /// <summary>
    /// Anchors are fractions of the screen, with the far edge taken as start plus size: 60 + 2000
    /// gives 2060 / 2160. Edges are cut to 0 and 1, and a negative height falls back to the full
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1080, 2160, 0, 0, 1, 1)]
    [InlineData(0, 60, 1080, 2000, 0, 60 / 2160f, 1, 2060 / 2160f)]
    [InlineData(-50, -50, 5000, 5000, 0, 0, 1, 1)] // larger than the screen: cut to it
    [InlineData(0, 2000, 1080, -500, 0, 0, 1, 1)] // inverted: the whole screen
    public void TheSafeAreaPanelTakesTheAreaAsAnchorsWithinTheScreen(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var (min, max) = SafeAreaControl.Anchors(new Rect(x, y, w, h), 1080, 2160);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
    }

    /// <summary>
    /// The match has a small tolerance: a width of 1601 still counts as 1600, while 1603 does not.
    /// </summary>
    [Theory]
    [InlineData(1601, 3000, true)]
    [InlineData(1603, 3000, false)]
    [InlineData(1200, 2561, true)]
    public void TheDarkFrameFitsOnlyTheTwoCanvasSizesItWasMadeFor(float w, float h, bool framed)
    {
        var frame = SizeManager.FrameFor(w, h);
        Assert.Equal(framed, frame is not null);
        if (w == 1601 && frame is not null) Assert.Equal(new SizeManager.Panel(new(1600, 1300), new(0, -650)), frame.Top);
        if (h == 2561 && frame is not null) Assert.Equal(new SizeManager.Panel(new(400, 400), new(200, 0)), frame.Left);
    }

    /// <summary>
    /// The visible width is 2 x 6 x 1080 / 2160 = 6 units. Over a map 4 units wide that is 1.5, and
    /// the margin is added to the scale itself, giving 1.55.
    /// </summary>
    [Fact]
    public void TheMapFillsTheVisibleWidthWithAMargin() =>
        Assert.Equal(2f * 6f * 1080 / 2160 / 4f + 0.05f, MapSize.ScaleFor(6f, 1080, 2160, 4f), 5);

    /// <summary>
    /// The design size is scaled by the fitted size plus 0.5, relative to the same sum for 1080 x
    /// 2160. For 1080 x 1920 that is 5.8 / 6.35, about 0.913.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, null, LotSceneBuilder.OrthographicSize)]
    [InlineData(1080, 1920, null, (5.3f + 0.5f) / (5.85f + 0.5f) * LotSceneBuilder.OrthographicSize)]
    [InlineData(1536, 2048, null, (5.6f + 0.5f) / (5.85f + 0.5f) * LotSceneBuilder.OrthographicSize)]
    public void TheGameCameraKeepsTheDesignPhoneExactAndScalesOtherShapes(int w, int h, object? _, float size)
    {
        using var rig = new GameSceneRig();
        rig.Host.Runtime.Screen.Set(w, h, 440f);
        rig.OpenSaves();
        rig.Start();
        Assert.True(SafeAreaControl.safeAreaActive);
        // The design phone is compared without tolerance, so a rounding error from scaling by one
        // would fail here.
        if (w == 1080 && h == 2160) Assert.Equal(LotSceneBuilder.OrthographicSize, Camera.main!.orthographicSize);
        else Assert.Equal(size, Camera.main!.orthographicSize, 4);
    }
    [Theory]
    [InlineData(null, true, -1f, -1f)]
    [InlineData("", true, -1f, -1f)]
    [InlineData("44,34", true, 44f, 34f)]
    [InlineData(" 30.5 , 0 ", true, 30.5f, 0f)]
    [InlineData("44", false, -1f, -1f)]
    [InlineData("44,-3", false, -1f, -1f)]
    [InlineData("top,bottom", false, -1f, -1f)]
    [InlineData("1,2,3", false, -1f, -1f)]
    public void TheSafeAreaSettingIsTwoInsetsOrNothing(string? text, bool valid, float top, float bottom)
    {
        // With two dollar signs single braces are literal JSON, and only the double ones insert
        // the text.
        var settings = GameSettings.FromJson(text is null ? "{}" : $$"""{ "screen": { "safeArea": "{{text}}" } }""");
        Assert.Equal(valid, settings.TryGetSafeAreaInsets(out var insets));
        // A negative number in the table stands for no insets. An absent or empty setting is valid
        // and still yields null, so callers need both the return value and the out value.
        Assert.Equal(top < 0 ? null : (top, bottom), insets);
    }

    /// <summary>
    /// Insets are in units and the area in pixels, with y counted from the bottom: 34 x 2 = 68
    /// below and 44 x 2 = 88 above leave 2004.
    /// </summary>
    [Theory]
    [InlineData(44, 34, 68, 2160 - 88 - 68)]
    [InlineData(0, 0, 0, 2160)]
    [InlineData(5000, 0, 0, 2160 * 0.75f)] // an inset beyond the screen keeps three quarters of it
    public void InsetsBecomeTheScreensSafeArea(float top, float bottom, float y, float height) =>
        Assert.Equal(new Rect(0, y, 1080, height), SafeAreaControl.ScreenArea(1080, 2160, top, bottom, pixelsPerUnit: 2f));

    [Fact]
    public void TheHudKeepsClearOfAReportedNotch()
    {
        using var rig = new GameSceneRig();
        rig.Host.Runtime.Screen.Set(1080, 2160, 440f, SafeAreaControl.ScreenArea(1080, 2160, 44, 34, 2f));
        rig.OpenSaves();
        rig.Start();
        // Single fails unless exactly one root has this name, so a second HUD canvas would be
        // noticed too.
        var safe = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(r => r.name == "HudCanvas").transform.Find("Hud/Safe")!.gameObject.GetComponent<Zelkor.Engine.Ui.RectTransform>()!;
        Assert.Equal(new Vector2(0, 68 / 2160f), safe.anchorMin);
        Assert.Equal(new Vector2(1, (2160 - 88) / 2160f), safe.anchorMax);
        // The camera does not change with the notch: it already leaves room for a fitted panel.
        Assert.Equal(LotSceneBuilder.OrthographicSize, Camera.main!.orthographicSize);
    }
}

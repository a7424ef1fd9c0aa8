/*
 * Checks what the render walker makes of a scene: the order of its draw items and where they land
 * in pixels, for sprites, UI images and particles. Most of these tests make a TestHost, add a
 * camera through MainCamera, build a few objects and read the list that Build returns. The rest
 * check gradients, text line breaking and camera conversion directly. The expected numbers rest on
 * a 1080 by 2160 screen, so they follow from the camera size and the canvas reference size.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Rendering;

[Collection("Scene")]
public sealed class RenderWalkerTests
{
    /// <summary>
    /// The size is half the visible height in world units: 5 shows 10 units over 2160 px, or 216 px
    /// a unit, and 4 gives 270. The tag is what lets Camera.main find it.
    /// </summary>
    private static GameObject MainCamera(TestHost host, float size = 5f)
    {
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("Main Camera");
        go.tag = "MainCamera";
        go.AddComponent<Camera>(c => c.orthographicSize = size);
        return go;
    }

    [Fact]
    public void WorldItemsSortByLayerOrderThenDepthAndUiDrawsOverThem()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        MainCamera(host);
        // The name doubles as the sprite's name, so the draw order can be read back from the items
        // as a list of names.
        GameObject Sprite(string name, int layer, int order, float z)
        {
            var go = scene.CreateObject(name);
            go.transform.position = new Vector3(0, 0, z);
            go.AddComponent<SpriteRenderer>(r => { r.sprite = name; r.sortingLayer = layer; r.sortingOrder = order; });
            return go;
        }
        // The four are made in an order that differs from the drawn one. "front" wins by layer
        // alone. "far" and "near" tie on layer and order, so depth decides and z 3 is drawn before
        // z -1. "back" has the lowest z of them, yet its lower order keeps it behind both.
        Sprite("front", 1, 0, 0);
        Sprite("far", 0, 5, 3);
        Sprite("near", 0, 5, -1);
        Sprite("back", 0, 0, -9);
        // The canvas object itself adds no item; its image child does, which is why four sprites
        // and two canvases give six items.
        void Canvas(string image, int sortingOrder)
        {
            var canvas = scene.CreateObject("canvas " + image);
            canvas.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
            var panel = scene.CreateObject(image, canvas.transform);
            panel.AddComponent<RectTransform>();
            panel.AddComponent<Image>(i => i.sprite = image);
        }
        Canvas("panel", 0);
        // A canvas below zero is a backdrop: behind the world, however early or late it was made.
        Canvas("backdrop", -1);

        var list = new RenderWalker(host.Runtime).Build();

        var names = new List<string?>();
        foreach (var item in list.Items) names.Add(item.Sprite);
        Assert.Equal(["backdrop", "back", "far", "near", "front", "panel"], names);
        Assert.True(list[0].IsUi && list[5].IsUi);
    }

    [Fact]
    public void SpritesAndUiRectsLandInTopLeftPixels()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        MainCamera(host);
        // 2160 px for 10 world units: 216 px per unit; the screen centre is (540, 1080).
        var sprite = scene.CreateObject("coin");
        sprite.transform.position = new Vector3(1, 2, 0);
        sprite.AddComponent<SpriteRenderer>(r => { r.sprite = "coin"; r.size = new Vector2(0.5f, 0.5f); });
        var canvas = scene.CreateObject("canvas");
        // With the reference size equal to the screen, one canvas unit is one pixel and the
        // expected rectangles need no scaling.
        canvas.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1080, 2160));
        var bar = scene.CreateObject("bar", canvas.transform);
        // Stretches along the top edge: the width is the canvas's 1080 less 40, so 1040 starting
        // at x 20, and the pivot at the top makes the 200 of height hang downwards.
        bar.AddComponent<RectTransform>(rt => { rt.anchorMin = new Vector2(0, 1); rt.anchorMax = new Vector2(1, 1); rt.pivot = new Vector2(0.5f, 1); rt.sizeDelta = new Vector2(-40, 200); });
        bar.AddComponent<Image>();

        var list = new RenderWalker(host.Runtime).Build();

        // World y points up and pixel y points down, so two units up subtract 432 from the centre.
        // Half a unit of size gives 108 px.
        Assert.Equal(new Vector2(540 + 216, 1080 - 432), list[0].Center);
        Assert.Equal(new Vector2(108, 108), list[0].Size);
        Assert.Equal(new Rect(20, 0, 1040, 200), list[1].Rect);
        // The same bar in screenRect has y counted from the bottom: 2160 - 200 = 1960, where the
        // draw item above has 0 from the top.
        Assert.Equal(new Rect(20, 1960, 1040, 200), bar.GetComponent<RectTransform>()!.screenRect);
    }

    [Fact]
    public void ParticlesBurstFlyFadeAndDie()
    {
        using var host = new TestHost();
        MainCamera(host);
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("fx");
        var fx = go.AddComponent<ParticleEmitter>(p =>
        {
            // With no spread and direction 0 the ten particles fly along +x together. Looping is
            // off and the rate is zero, so nothing new appears to keep the emitter alive at the
            // end.
            p.burstCount = 10; p.emissionRate = 0; p.loop = false; p.duration = 0.2f; p.lifetime = 1; p.startSpeed = 2; p.direction = 0; p.spreadAngle = 0;
            p.startColor = Color.white; p.endColor = Color.white.WithAlpha(0);
        });

        // Half a second at speed 2 gives x = 1, and half of the one-second life takes alpha from 1
        // to 0.5.
        host.Advance(0.5);
        Assert.Equal(10, fx.particleCount);
        Assert.All(fx.particles.ToArray(), p => Assert.Equal(1f, p.position.X, 0.05f));
        Assert.Equal(0.5f, fx.particles[0].color.a, 0.05f);
        var list = new RenderWalker(host.Runtime).Build();
        Assert.Equal(10, list.Items.ToArray().Count(i => i.Kind == DrawKind.Particle));
        // The total of 1.1 s is past the lifetime of 1, so the last particle is gone.
        host.Advance(0.6);
        Assert.False(fx.isAlive);
    }

    [Fact]
    public void LocalParticlesFollowTheirObjectAndUnderACanvasDrawWithTheUiInCanvasUnits()
    {
        using var host = new TestHost();
        MainCamera(host);
        var scene = host.Runtime.Scenes.ActiveScene;
        ParticleEmitter Burst(GameObject go) => go.AddComponent<ParticleEmitter>(p =>
        {
            // One particle that outlives the test and keeps its size, so position and scale can be
            // checked as plain numbers.
            p.simulationSpace = ParticleSpace.Local; p.burstCount = 1; p.emissionRate = 0; p.loop = false; p.lifetime = 5;
            p.startSpeed = 10; p.direction = 0; p.spreadAngle = 0; p.startSize = 20; p.endSize = 20;
        });
        // The reference size is the screen's: one canvas unit is one pixel.
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1080, 2160));
        var node = scene.CreateObject("node", canvas.transform);
        // Both anchors sit in the canvas's bottom left corner, so the pivot is 100 right of it and
        // 200 above it.
        node.AddComponent<RectTransform>(rt => { rt.anchorMin = rt.anchorMax = Vector2.Zero; rt.anchoredPosition = new Vector2(100, 200); });
        node.transform.localScale = new Vector3(2, 2, 1);
        Burst(node);
        var world = scene.CreateObject("world");
        world.transform.position = new Vector3(1, 0, 0);
        var worldBurst = Burst(world);
        // The speed changes after the shared setup has run, so the emitter is cleared and played
        // again. A particle that had taken speed 10 would otherwise drift and spoil the position
        // check below.
        worldBurst.startSpeed = 0;
        worldBurst.Stop(clear: true);
        worldBurst.Play();

        host.Advance(1, fps: 10);
        // The object moves after the last step and before the walk, so the particle can only be
        // found at the new place if the walker applies the object's current position to local
        // particles.
        world.transform.position = new Vector3(2, 0, 0);
        var items = new RenderWalker(host.Runtime).Build().Items.ToArray();

        // 10 units a second for a second, doubled by the node's scale, from its pivot at (100, 200).
        var ui = Assert.Single(items, i => i.IsUi);
        Assert.Equal(DrawKind.Particle, ui.Kind);
        // 100 + 10 * 1 * 2 = 120. The node's scale doubles the distance flown and also the size,
        // from 20 to 40.
        Assert.Equal(120f, ui.Center.X, 0.5f);
        Assert.Equal(2160f - 200f, ui.Center.Y, 0.5f);
        Assert.Equal(40f, ui.Size.X, 0.01f);
        // The world particle moved with its object: 216 px per unit right of the centre, twice.
        var moved = Assert.Single(items, i => !i.IsUi);
        Assert.Equal(540f + 2 * 216f, moved.Center.X, 0.5f);
    }

    [Fact]
    public void GradientBlendsBetweenItsKeysAndHoldsItsEnds()
    {
        // The colour and alpha keys lie at different times, so each track must be blended by
        // itself. At 0.5 the colour is halfway between 0.25 and 0.75 and alpha is halfway between
        // 0 and 1. Time 7 is past both tracks and gives their last keys.
        var g = new Gradient([new GradientColorKey(Color.red, 0.25f), new GradientColorKey(Color.blue, 0.75f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        Assert.Equal(Color.red, g.Evaluate(0f));
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), g.Evaluate(0.5f));
        Assert.Equal(Color.blue.WithAlpha(0f), g.Evaluate(7f));
        Assert.Equal(Color.white, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void GradientKeysSortByTimeKeepingTiesInTheOrderGiven()
    {
        // Red and green share time 0.2 and must stay in that order, which an unstable sort
        // wouldn't promise. The NaN time is expected to sort ahead of the numbers.
        GradientColorKey[] colors = [new(Color.blue, 0.8f), new(Color.red, 0.2f), new(Color.green, 0.2f), new(Color.black, float.NaN)];
        GradientAlphaKey[] alphas = [new(0.1f, 1f), new(0.2f, 0f), new(0.3f, 1f), new(0.4f, 0.5f)];
        var fromArrays = new Gradient(colors, alphas);
        // Where hides the arrays behind lazy sequences, so the gradient has to accept and sort
        // input that isn't an array as well.
        var fromSequences = new Gradient(colors.Where(_ => true), alphas.Where(_ => true));
        foreach (var g in new[] { fromArrays, fromSequences })
        {
            Assert.Equal([Color.black, Color.red, Color.green, Color.blue], g.colorKeys.Select(k => k.color));
            Assert.Equal([0.2f, 0.4f, 0.1f, 0.3f], g.alphaKeys.Select(k => k.alpha));
        }
        // The caller's arrays are left as they were.
        Assert.Equal(Color.blue, colors[0].color);
        Assert.Equal(0.1f, alphas[0].alpha);
        // Three colours are spread over 0, 0.5 and 1, and each colour's alpha becomes an alpha
        // key. A single colour has no gap to divide and gets time 0.
        var even = Gradient.Even(Color.red, Color.green.WithAlpha(0.5f), Color.blue);
        Assert.Equal([0f, 0.5f, 1f], even.colorKeys.Select(k => k.time));
        Assert.Equal([1f, 0.5f, 1f], even.alphaKeys.Select(k => k.alpha));
        Assert.Equal(0f, Assert.Single(Gradient.Even(Color.red).alphaKeys).time);
    }

    [Theory]
    [InlineData("hello world", 10, 0, new[] { "hello world" })]
    [InlineData("hello world", 10, 30, new[] { "hello", "world" })]
    [InlineData("a\nb c", 10, 0, new[] { "a", "b c" })]
    [InlineData("unbreakable", 10, 20, new[] { "unbreakable" })]
    public void TextLinesBreakTheSameEverywhere(string text, float size, float maxWidth, string[] lines)
    {
        var measurer = new FixedTextMeasurer();
        // A width of 0 means no wrapping, though a newline still breaks the line. A word wider
        // than the limit stays whole on its own line.
        Assert.Equal(lines, TextLayout.Lines(measurer, text.Replace("\\n", "\n"), size, maxWidth));
        // At size 10 the whole text is 49.8 wide, which is why the limit of 30 splits it in two.
        Assert.Equal(49.8f, measurer.LineWidth("hello world", 10), 3);
        // At size 11 the text would be about 54.8 wide on one line, so it fits the 30 wide box
        // only by wrapping.
        Assert.Equal(11, TextLayout.BestFit(measurer, "hello world", new Vector2(30, 30), 5, 20, wrap: true));
    }

    [Fact]
    public void CameraConvertsBothWays()
    {
        using var host = new TestHost();
        var cam = MainCamera(host, size: 4).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(1, 1, -10);
        // The point is 1 right of the camera and 2 above it, so 270 and 540 px are added to the
        // centre. Here y grows upwards, unlike in the draw items. The z of 10 is the distance from
        // the camera, and the way back needs it to return to z 0.
        var screen = cam.WorldToScreenPoint(new Vector3(2, 3, 0));
        Assert.Equal(new Vector3(540 + 270, 1080 + 540, 10), screen); // 2160 / 8 = 270 pixels per unit
        Assert.Equal(new Vector3(2, 3, 0), cam.ScreenToWorldPoint(screen));
        Assert.Same(cam, Camera.main);
    }
}

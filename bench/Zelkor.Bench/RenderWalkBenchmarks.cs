/*
 * Times RenderWalker.Build over a scene that does not change between calls. Setup fills one
 * runtime with a camera, a world grid of sprites, a HUD bar and a shop list under a mask, runs a
 * single frame, then creates the walker and prints what its first list holds. WalkFrame only calls
 * Build again and never Runtime.Frame, so scripts and layout stay out of the timing. The walker
 * reads the scene of _runtime, so that runtime must live until Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelkor.Engine;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;

namespace Zelkor.Bench;

/// <summary>
/// One frame's scene walk into the draw list, without the GPU: 200 sprites, 60 UI elements (images and
/// buttons under canvases, with a scroll mask and a canvas group) and 40 texts (20 on the UI, 20 in the
/// world). Rows of the shop list scrolled outside its mask are walked but not drawn (40 UI images reach
/// the list). Target: at most 1 ms.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class RenderWalkBenchmarks
{
    private Runtime _runtime = null!;
    private RenderWalker _walker = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(), new InMemoryPreferenceStore(), new SceneRegistry(), new Log(new MemoryLogSink()));
        var scene = _runtime.Scenes.ActiveScene;
        var cam = scene.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>(c => c.orthographicSize = 6);

        var lot = scene.CreateObject("lot");
        for (var i = 0; i < 200; i++)
        {
            var go = scene.CreateObject("car" + i, lot.transform);
            // Ten columns by twenty rows, as i / 10 is a whole-number division: i = 199 lands at x
            // = -2.5 + 9 * 0.55 = 2.45 and y = -5 + 19 * 0.5 = 4.5. Three depths, seven angles and
            // five sorting orders mix the items, so creation order is not draw order.
            go.transform.position = new Vector3(-2.5f + i % 10 * 0.55f, -5 + i / 10 * 0.5f, -(i % 3) * 0.1f);
            go.transform.rotation = i % 7 * 15f;
            go.AddComponent<SpriteRenderer>(r => { r.sprite = "car_" + (i % 30); r.sortingOrder = i % 5; r.color = Color.FromHex("#FFC040"); });
            // One text for each row of ten, from "Lv 0" to "Lv 19"; its order of 10 is above the
            // sprites' 0 to 4.
            if (i % 10 == 0)
                go.AddComponent<WorldText>(t => { t.text = "Lv " + i / 10; t.fontSize = 0.2f; t.sortingOrder = 10; });
        }

        var hud = scene.CreateCanvas("hud", new Vector2(1080, 1920));
        var top = hud.transform.CreateRect("top", r => { r.anchorMin = new(0, 1); r.anchorMax = new(1, 1); r.pivot = new(0.5f, 1); r.sizeDelta = new(0, 200); });
        top.Add<Image>(i => { i.sprite = "panel"; i.cornerRadius = 24; });
        for (var i = 0; i < 11; i++)
        {
            var icon = top.transform.CreateRect("icon" + i, r => { r.anchorMin = r.anchorMax = new(0, 0.5f); r.anchoredPosition = new(60 + i * 100, 0); r.sizeDelta = new(80, 80); });
            icon.Add<Image>(img => img.sprite = "icon_coin");
            // The eleventh icon stays bare to keep the UI texts at 20 in total, and best fit is on
            // for every other count, so both text paths are walked.
            if (i < 10) icon.transform.CreateStretched("count").Add<Text>(t => { t.text = "1,234,567"; t.bestFit = i % 2 == 0; t.alignment = TextAnchor.MiddleCenter; });
        }

        var shop = scene.CreateCanvas("shop", new Vector2(1080, 1920), sortingOrder: 5);
        var page = shop.transform.CreateStretched("page", 40, 200, 40, 300);
        page.Add<Image>(i => i.color = Color.black.WithAlpha(0.6f));
        page.Add<CanvasGroup>(g => g.alpha = 0.95f);
        var view = page.transform.CreateStretched("view", 20, 20, 20, 20);
        view.Add<Image>();
        view.Add<RectMask2D>();
        // Hangs from the top edge of the view at full width. The 23 rows need 23 * 120 + 22 * 10 =
        // 2,980 units, which fits in the 3,000 given here.
        var content = view.transform.CreateRect("content", r => { r.anchorMin = new(0, 1); r.anchorMax = new(1, 1); r.pivot = new(0.5f, 1); r.sizeDelta = new(0, 3000); });
        content.Add<VerticalLayoutGroup>(g => { g.spacing = 10; g.childControlWidth = true; g.childForceExpandWidth = true; });
        for (var i = 0; i < 23; i++)
        {
            var row = content.transform.CreateRect("row" + i, r => r.sizeDelta = new(0, 120));
            row.Add<Image>(img => { img.sprite = "row"; img.type = ImageType.Sliced; });
            var buy = row.transform.CreateRect("buy", r => { r.anchorMin = r.anchorMax = new(1, 0.5f); r.anchoredPosition = new(-120, 0); r.sizeDelta = new(200, 90); });
            buy.Add<Image>(img => img.sprite = "button_green");
            buy.Add<Button>();
            // Only the first ten rows carry a label, and these are the ones at the top of the
            // list.
            if (i < 10) buy.transform.CreateStretched("label").Add<Text>(t => { t.text = "Buy"; t.alignment = TextAnchor.MiddleCenter; });
        }
        // 1 + 11 + 1 + 1 + 23 * 2 = 60 images, 10 + 10 = 20 UI texts.
        _runtime.Frame();
        // Made after the frame above, because the layout group places the rows during a frame and
        // the walk should meet them in their final places.
        _walker = new RenderWalker(_runtime);
        var list = _walker.Build();
        // Counts by kind and by UI or world, so a change to the scene or to the culling shows up
        // in the printed line.
        var counts = list.Items.ToArray().GroupBy(i => (i.Kind, i.IsUi)).ToDictionary(g => g.Key, g => g.Count());
        Console.WriteLine("Draw items: " + string.Join(", ", counts.Select(kv => $"{kv.Key.Kind}{(kv.Key.IsUi ? " (UI)" : "")} {kv.Value}")));
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    /// <summary>
    /// Returning the count gives BenchmarkDotNet a result to consume, so the walk cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public int WalkFrame() => _walker.Build().Count;
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelkor.Engine;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;

namespace Zelkor.Bench;

/// <summary>
/// Frames of a HUD-like canvas alone: a 72-cell grid (the backdrop pattern's size) and a row of five
/// labels with a nested column. Steady: nothing changes, so no group lays out. Label: one label's text
/// changes every frame, so the row lays out again and the grid only checks.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class LayoutBenchmarks
{
    private Runtime _runtime = null!;
    private Text _label = null!;
    private readonly string[] _texts = ["1,234", "12,345", "123,456K"];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(), new InMemoryPreferenceStore(), new SceneRegistry(), new Log(new MemoryLogSink()));
        var canvas = _runtime.Scenes.ActiveScene.CreateCanvas("hud", new Vector2(1080, 1920));
        var pattern = canvas.transform.CreateStretched("pattern", -60, -60, -60, -60);
        pattern.Add<GridLayoutGroup>(g => (g.cellSize, g.spacing, g.childAlignment) = (new Vector2(120, 120), new Vector2(150, 150), TextAnchor.UpperCenter));
        for (var i = 0; i < 72; i++) pattern.transform.CreateRect("cell", r => r.sizeDelta = new Vector2(120, 120));
        var row = canvas.transform.CreateRect("row", r => r.sizeDelta = new Vector2(900, 120));
        row.Add<HorizontalLayoutGroup>(g => (g.spacing, g.childAlignment, g.childControlHeight) = (10, TextAnchor.MiddleCenter, true));
        for (var i = 0; i < 5; i++) _label = row.transform.CreateRect("label").Add<Text>(t => (t.text, t.fontSize) = ("0", 40));
        var column = row.transform.CreateRect("column");
        column.Add<VerticalLayoutGroup>();
        for (var i = 0; i < 3; i++) column.transform.CreateRect("line").Add<Text>(t => t.text = "line " + i);
        for (var i = 0; i < 3; i++) _runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Steady() => _runtime.Frame();

    [Benchmark]
    public void Label()
    {
        _label.text = _texts[_next++ % _texts.Length];
        _runtime.Frame();
    }
}

/*
 * Drives the UI widgets (recycling list, input field, slider and toggle) through a headless host,
 * with no real window or finger. Each test builds a canvas, queues pointer, text or key input on
 * the runtime's input service, and calls Step so that a frame consumes it before anything is
 * asserted. List tests share ListFixture, while the others start from Canvas and mostly press
 * through Click. Coordinates are canvas units with y growing upwards, so a child centred on the
 * 1080 x 2160 canvas sits at (540, 1080).
 */
using System.Numerics;
using Zelkor.Engine.Input;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Ui;

/// <summary>
/// WebRoutineTests carries the same collection name, and xUnit runs the classes of one collection
/// one after another, so the two never build their hosts in parallel.
/// </summary>
[Collection("Scene")]
public sealed class WidgetTests
{
    private sealed class Rows(int count) : IRecyclingListSource
    {
        /// <summary>
        /// Writable so that a test can shrink the data behind the list; the test then calls
        /// ReloadData to make the list show the new count.
        /// </summary>
        public int Count = count;
        public readonly List<int> Filled = [];
        public int GetCellCount() => Count;
        /// <summary>
        /// Writes into the label that the row template creates below the cell. Both the text
        /// assertions and the recorded clicks read this string back.
        /// </summary>
        public void FillCell(GameObject cell, int index)
        {
            Filled.Add(index);
            cell.GetComponentInChildren<Text>()!.text = $"row {index}";
        }
    }

    /// <summary>A 600 x 500 scroll view centred on a 1080 x 2160 canvas at scale 1: view (240, 830)-(840, 1330).</summary>
    private sealed class ListFixture : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly ScrollRect Scroll;
        public readonly RecyclingList List;
        public readonly Rows Source = new(100);
        public readonly List<string> Clicks = [];

        public ListFixture()
        {
            var canvas = Host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 2160));
            var view = canvas.transform.CreateRect("view", r => r.sizeDelta = new Vector2(600, 500));
            view.Add<Zelkor.Engine.Ui.Image>();
            view.Add<RectMask2D>();
            var content = view.transform.CreateRect("content");
            var clicks = Clicks;
            // The click listener reads the label when the click happens, not when the cell is
            // built, so a reused cell reports the row it shows now.
            var row = new ObjectTemplate("row", go =>
            {
                var rt = go.AddComponent<RectTransform>();
                rt.Add<Zelkor.Engine.Ui.Image>();
                var b = rt.Add<Button>();
                var label = rt.transform.CreateRect("label");
                label.Add<Text>();
                b.onClick.AddListener(() => clicks.Add(label.GetComponent<Text>()!.text));
            });
            // Clamped movement without inertia leaves the content exactly where the drag or
            // ScrollToIndex puts it, which lets the tests assert exact offsets.
            Scroll = view.Add<ScrollRect>(s => { s.content = content; s.movementType = MovementType.Clamped; s.inertia = false; });
            List = view.Add<RecyclingList>(l => { l.scrollRect = Scroll; l.cellTemplate = row; l.source = Source; l.cellHeight = 100; });
            // One frame must pass before a test looks at the list, since the tests expect the
            // first rows to be in place as soon as the fixture exists.
            Host.Step();
        }

        public InputService Input => Host.Runtime.Input;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void RecyclingListReusesRowsAsItScrolls()
    {
        using var f = new ListFixture();
        // Five rows of 100 fill the 500 high view and two more are kept below it, giving 0 to 6;
        // at the top there is no row above to keep.
        Assert.Equal(Enumerable.Range(0, 7), f.List.visibleCells.Select(c => c.Index));
        Assert.Equal(10000, f.Scroll.content!.rect.height);
        var made = f.List.createdCells;

        f.List.ScrollToIndex(50);
        // At offset 5000 the view covers rows 50 to 54. With one row kept above and two below,
        // that makes 49 to 56, eight cells.
        Assert.Equal(Enumerable.Range(49, 8), f.List.visibleCells.Select(c => c.Index));
        Assert.Equal("row 50", f.List.visibleCells.First(c => c.Index == 50).Cell.GetComponentInChildren<Text>()!.text);
        f.List.ScrollToIndex(99);                     // clamped: the last row sits at the bottom of the view
        Assert.Equal(99, f.List.visibleCells.Max(c => c.Index));
        // The first screen needed seven cells and the middle of the list needs eight, so one extra
        // cell is the whole allowance; more would mean rows are built instead of reused.
        Assert.True(f.List.createdCells <= made + 1, $"made {f.List.createdCells} rows");

        // The list is still scrolled to the far end here, and three rows (300) are shorter than
        // the view, so the reload must also bring the position back to the start.
        f.Source.Count = 3;
        f.List.ReloadData();
        Assert.Equal([0, 1, 2], f.List.visibleCells.Select(c => c.Index));
    }

    [Fact]
    public void DraggingTheListScrollsItAndCancelsTheRowClick()
    {
        using var f = new ListFixture();
        var row1 = new Vector2(540, 1330 - 150); // the middle of row 1

        // Each pointer state gets its own frame, so the list sees a press, two moves and a
        // release. The pointer ends at y 1580, above the view's top edge at 1330, and the drag
        // must still hold.
        f.Input.SetPointer(row1, true); f.Host.Step();
        f.Input.SetPointer(row1 + new Vector2(0, 200), true); f.Host.Step();
        f.Input.SetPointer(row1 + new Vector2(0, 400), true); f.Host.Step();
        f.Input.SetPointer(row1 + new Vector2(0, 400), false); f.Host.Step();

        Assert.Empty(f.Clicks);
        Assert.Equal(400, f.Scroll.content!.anchoredPosition.Y, 1); // the whole finger movement, threshold included
        // At offset 400 row 4 is the first in view, and the one kept above it is row 3.
        Assert.Equal(3, f.List.visibleCells.Min(c => c.Index));

        // The same spot is 150 below the view's top, so with 400 scrolled it lies 550 into the
        // content, inside row 5 (500 to 600).
        f.Input.SetPointer(row1, true); f.Host.Step();
        f.Input.SetPointer(row1, false); f.Host.Step();
        Assert.Equal(["row 5"], f.Clicks);              // 400 scrolled: row 5 is now under the pointer
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it; the root is the canvas's own rect,
    /// under which tests create their widgets.
    /// </summary>
    private static (TestHost Host, RectTransform Root) Canvas()
    {
        var host = new TestHost();
        var canvas = host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 2160));
        return (host, (RectTransform)canvas.GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Takes two frames, one with the pointer down and one with it up, so widgets see a full press
    /// and release.
    /// </summary>
    private static void Click(TestHost host, Vector2 at)
    {
        host.Runtime.Input.SetPointer(at, true); host.Step();
        host.Runtime.Input.SetPointer(at, false); host.Step();
    }

    /// <summary>
    /// The first case drops the space, dash and exclamation mark, then stops at five characters: a,
    /// b, c, 1, 2. In the second, a minus counts only in first place and a limit of 0 means no
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Alphanumeric, 5, "ab c-1!2345", "abc12")]
    [InlineData(ContentType.IntegerNumber, 0, "-12-3x4", "-1234")]
    [InlineData(ContentType.Standard, 4, "héllo", "héll")]
    public void InputFieldFiltersTypedText(ContentType type, int limit, string typed, string expected)
    {
        var (host, root) = Canvas();
        using var _ = host;
        var rt = root.transform.CreateRect("field", r => r.sizeDelta = new Vector2(400, 100));
        rt.Add<Zelkor.Engine.Ui.Image>();
        var label = rt.transform.CreateRect("text").Add<Text>();
        var field = rt.Add<InputField>(i => { i.contentType = type; i.characterLimit = limit; i.textComponent = label; });
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);

        Click(host, new Vector2(540, 1080));
        Assert.True(field.isFocused);
        host.Runtime.Input.TypeText(typed);
        host.Step();
        Assert.Equal(expected, field.text);
        // During editing the label may show something after the text, so only its start is
        // checked; once editing has ended it must match exactly.
        Assert.StartsWith(expected, label.text, StringComparison.Ordinal);
        host.Runtime.Input.PressKey(KeyCode.Backspace);
        host.Step();
        host.Runtime.Input.PressKey(KeyCode.Return);
        host.Step();

        Assert.False(field.isFocused);
        Assert.Equal(expected[..^1], field.text);
        // The typed text arrives as one change however many characters it holds, Backspace makes
        // the second, and Return adds none: "abc12", then "abc1".
        Assert.Equal([expected, expected[..^1]], changes);
        Assert.Equal([expected[..^1]], ends);
        Assert.Equal(expected[..^1], label.text);
    }

    /// <summary>
    /// Escape turns "Sammy" back into "Sam" and still raises onEndEdit with the restored text. The
    /// second round types "x" after "Sam", and the press at (100, 100) misses the field, which
    /// spans x 340 to 740, so "Samx" is kept.
    /// </summary>
    [Fact]
    public void EscapeRestoresAndAPressElsewhereEndsEditing()
    {
        var (host, root) = Canvas();
        using var _ = host;
        var rt = root.transform.CreateRect("field", r => r.sizeDelta = new Vector2(400, 100));
        rt.Add<Zelkor.Engine.Ui.Image>();
        var field = rt.Add<InputField>(i => i.text = "Sam");
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);

        Click(host, new Vector2(540, 1080));
        host.Runtime.Input.TypeText("my");
        host.Step();
        host.Runtime.Input.PressKey(KeyCode.Escape);
        host.Step();
        Click(host, new Vector2(540, 1080));
        host.Runtime.Input.TypeText("x");
        host.Step();
        Click(host, new Vector2(100, 100));

        Assert.Equal(["Sam", "Samx"], ends);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void SliderFollowsThePointerAndTogglesFlip()
    {
        var (host, root) = Canvas();
        using var _ = host;
        var bar = root.transform.CreateRect("slider", r => r.sizeDelta = new Vector2(1000, 50));
        bar.Add<Zelkor.Engine.Ui.Image>();
        var fill = bar.transform.CreateRect("fill");
        var slider = bar.Add<Slider>(s => { s.fillRect = fill; s.maxValue = 10; s.wholeNumbers = true; });
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The bar spans x 40 to 1040, so x 290 gives 0.25 of 10, or 2.5, and x 800 gives 0.76, or
        // 7.6, which rounds to 8. The release must not report a value again.
        host.Runtime.Input.SetPointer(new Vector2(290, 1080), true); host.Step();  // a quarter in
        host.Runtime.Input.SetPointer(new Vector2(800, 1080), true); host.Step();  // three quarters
        host.Runtime.Input.SetPointer(new Vector2(800, 1080), false); host.Step();
        Assert.Equal([2f, 8f], values);  // 2.5 rounds to even
        Assert.Equal(new Vector2(0.8f, 1f), fill.anchorMax);

        // Offset 500 up from the canvas centre, the box has its middle at (540, 1580), which is
        // where both clicks land.
        var box = root.transform.CreateRect("toggle", r => { r.anchoredPosition = new Vector2(0, 500); r.sizeDelta = new Vector2(100, 100); });
        box.Add<Zelkor.Engine.Ui.Image>();
        var check = box.transform.CreateRect("check").Add<Zelkor.Engine.Ui.Image>();
        var toggle = box.Add<Toggle>(t => t.graphic = check);
        Click(host, new Vector2(540, 1580));
        Assert.True(toggle.isOn && check.enabled);
        Click(host, new Vector2(540, 1580));
        Assert.False(toggle.isOn || check.enabled);
    }
}

/*
 * Checks where layout groups, anchors and canvas scaling put rects, and that results kept between
 * frames are renewed when their inputs change. The tests build a canvas with a panel and children,
 * let a host step or a forced rebuild lay them out, then compare rects. A rect is x, y, width,
 * height with y growing upwards, in canvas units for canvasRect and in screen pixels for
 * screenRect. Two of the tests first let values settle or be read, then make one change chosen by
 * name and compare with a fresh calculation.
 */
using System.Numerics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Ui;

[Collection("Scene")]
public sealed class LayoutTests
{
    /// <summary>A 1080 x 2160 canvas at scale 1 with a 400 x 300 panel at the centre: panel (340, 930)-(740, 1230).</summary>
    private static (TestHost Host, RectTransform Panel) Panel()
    {
        // The host goes back to the caller, who must dispose it.
        var host = new TestHost();
        var canvas = host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 2160));
        var panel = canvas.transform.CreateRect("panel", r => r.sizeDelta = new Vector2(400, 300));
        return (host, panel);
    }

    /// <summary>
    /// Creation order is sibling order, and with it the order in which a group places the children.
    /// </summary>
    private static RectTransform[] Children(RectTransform panel, params Vector2[] sizes) =>
        [.. sizes.Select((s, i) => panel.transform.CreateRect($"c{i}", r => r.sizeDelta = s))];

    /// <summary>
    /// The panel's inner area runs from (350, 940) to (730, 1220). The column's first child has its
    /// bottom at 1220 - 100 = 1120 and the second at 1120 - 5 - 50 = 1065. The centred row starts
    /// at 350 + (380 - 155) / 2 = 462.5. In the expanding row the second child starts at 350 +
    /// 212.5 + 5 = 567.5. The grid's second row lies at 1180 - 20 - 40 = 1120.
    /// </summary>
    public static TheoryData<string, Rect[]> Cases => new()
    {
        // Column from the top-left corner, padding 10, spacing 5, children keep their sizes.
        { "vertical", [new(350, 1120, 100, 100), new(350, 1065, 50, 50)] },
        // Row centred in the middle: 100 + 5 + 50 = 155 wide, centred in the 380 inner width.
        { "horizontal-center", [new(462.5f, 1030, 100, 100), new(567.5f, 1055, 50, 50)] },
        // Row that controls sizes and expands: each child gets its width plus half the spare 225, and the inner height.
        { "horizontal-expand", [new(350, 940, 212.5f, 280), new(567.5f, 940, 162.5f, 280)] },
        // Grid of 2 columns with 80 x 40 cells, spacing (10, 20): the third cell starts the second row.
        { "grid", [new(350, 1180, 80, 40), new(440, 1180, 80, 40), new(350, 1120, 80, 40)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GroupsPlaceChildRects(string kind, Rect[] expected)
    {
        var (host, panel) = Panel();
        // A variable from a deconstructed tuple cannot itself be declared with using, so this
        // second one disposes the host.
        using var _ = host;
        var padding = new RectOffset(10, 10, 10, 10);
        RectTransform[] children;
        switch (kind)
        {
            case "vertical":
                panel.Add<VerticalLayoutGroup>(g => { g.padding = padding; g.spacing = 5; });
                children = Children(panel, new(100, 100), new(50, 50));
                break;
            case "horizontal-center":
                panel.Add<HorizontalLayoutGroup>(g => { g.padding = padding; g.spacing = 5; g.childAlignment = TextAnchor.MiddleCenter; });
                children = Children(panel, new(100, 100), new(50, 50));
                break;
            case "horizontal-expand":
                panel.Add<HorizontalLayoutGroup>(g => { g.padding = padding; g.spacing = 5; g.childControlWidth = g.childControlHeight = true; g.childForceExpandWidth = g.childForceExpandHeight = true; });
                children = Children(panel, new(100, 100), new(50, 50));
                break;
            default:
                // The children are made 1 x 1 so that the expected 80 x 40 can only come from the
                // cell size.
                panel.Add<GridLayoutGroup>(g => { g.padding = padding; g.cellSize = new(80, 40); g.spacing = new(10, 20); g.constraint = GridConstraint.FixedColumnCount; g.constraintCount = 2; });
                children = Children(panel, new(1, 1), new(1, 1), new(1, 1));
                break;
        }

        // Layout happens within the frame; the rects are read only after it.
        host.Step();

        Assert.Equal(expected, children.Select(c => c.screenRect));
    }

    [Fact]
    public void ContentSizeFitterGrowsWithChildrenAndInactiveChildrenAreSkipped()
    {
        var (host, panel) = Panel();
        using var _ = host;
        panel.Add<VerticalLayoutGroup>(g => { g.spacing = 10; g.padding = new RectOffset(top: 20, bottom: 20); });
        panel.Add<ContentSizeFitter>(f => f.verticalFit = FitMode.PreferredSize);
        var rows = Children(panel, new(100, 100), new(100, 60), new(100, 40));
        // Switched off before the rebuild, the 60 high middle row must take neither its height nor
        // a spacing. Counting it would give 260 instead of 190.
        rows[1].gameObject.SetActive(false);

        // Lays out at once, so the asserts need no frame.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        Assert.Equal(20 + 100 + 10 + 40 + 20, panel.rect.height);
        // The third row sits directly below the first, one spacing down, as if the middle one were
        // not there.
        Assert.Equal(panel.screenRect.yMax - 20 - 100 - 10, rows[2].screenRect.yMax);
    }

    /// <summary>
    /// The flag says whether the change must cause a new pass. Each name needs a case in the test's
    /// switch, because a name without one falls to the default and resizes the screen.
    /// </summary>
    public static TheoryData<string, bool> LayoutInputChanges => new()
    {
        { "nothing", false },
        { "a rect elsewhere moves", false },
        { "an object elsewhere is shown", false },
        { "a text in another group changes", false },
        { "a child's text is set to what it shows", false },
        { "child added", true },
        { "child removed", true },
        { "child activated", true },
        { "child deactivated", true },
        { "text changed", true },
        { "font size changed", true },
        { "child resized", true },
        { "child moved by hand", true },
        { "child pivot", true },
        { "children reordered", true },
        { "child ignores layout", true },
        { "child's preferred width", true },
        { "text in a nested group changed", true },
        { "padding", true },
        { "spacing", true },
        { "alignment", true },
        { "child control", true },
        { "rect resized", true },
        { "parent resized", true },
        { "fitter added", true },
        { "screen resized", true },
    };

    [Theory]
    [MemberData(nameof(LayoutInputChanges))]
    public void AGroupLaysOutAgainOnlyWhenSomethingItReadsChanges(string change, bool relays)
    {
        using var host = new TestHost();
        // Matching on height makes the canvas's width in its own units depend on the screen's
        // shape; matched on width it would stay 1080.
        var canvas = host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 2160), matchWidthOrHeight: 1);
        // The area spans the canvas's width less 300, so the screen's shape reaches the group's rect.
        var area = canvas.transform.CreateRect("area", r => (r.anchorMin, r.anchorMax, r.sizeDelta) = (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-300, 300)));
        var panel = area.transform.CreateStretched("panel");
        var row = panel.Add<HorizontalLayoutGroup>(g => (g.padding, g.spacing, g.childAlignment) = (new RectOffset(10, 10, 10, 10), 5, TextAnchor.MiddleCenter));
        var box = panel.transform.CreateRect("box", r => r.sizeDelta = new Vector2(100, 80));
        // Added with nothing set, so that the later change to ignoreLayout is the only difference.
        var element = box.gameObject.AddComponent<LayoutElement>();
        var label = panel.transform.CreateRect("label").Add<Text>(t => (t.text, t.fontSize) = ("Coins", 30));
        var hidden = panel.transform.CreateRect("hidden", r => r.sizeDelta = new Vector2(60, 60));
        hidden.gameObject.SetActive(false);
        // A group inside the group: its text reaches the outer row only through the column's own
        // preferred size.
        var column = panel.transform.CreateRect("column");
        column.Add<VerticalLayoutGroup>();
        var inner = column.transform.CreateRect("inner").Add<Text>(t => (t.text, t.fontSize) = ("x", 20));
        // A separate group outside the panel, so changes to its text must not disturb the row.
        var elsewhere = canvas.transform.CreateRect("elsewhere", r => r.anchoredPosition = new Vector2(0, -600));
        elsewhere.Add<VerticalLayoutGroup>();
        var otherText = elsewhere.transform.CreateRect("other").Add<Text>(t => t.text = "1");
        var stray = canvas.transform.CreateRect("stray");
        stray.gameObject.SetActive(false);
        // Lets the first passes settle before the counter is read; otherwise leftover work would
        // look like a reaction to the change.
        host.Step(3);
        var passes = row.LayoutPasses;
        // Three idle frames must add no pass, or the comparison after the change would prove
        // nothing.
        host.Step(3);
        Assert.Equal(passes, row.LayoutPasses);

        switch (change)
        {
            case "nothing": break;
            case "a rect elsewhere moves": stray.anchoredPosition = new Vector2(40, 40); break;
            case "an object elsewhere is shown": stray.gameObject.SetActive(true); break;
            case "a text in another group changes": otherText.text = "2"; break;
            // Assigning an equal text is not a change and must not cost a pass.
            case "a child's text is set to what it shows": label.text = "Coins"; break;
            case "child added": panel.transform.CreateRect("added", r => r.sizeDelta = new Vector2(70, 70)); break;
            // Destruction is carried out by the step below, which also has to notice the missing
            // child.
            case "child removed": host.Runtime.Destroy(box.gameObject); break;
            case "child activated": hidden.gameObject.SetActive(true); break;
            case "child deactivated": box.gameObject.SetActive(false); break;
            case "text changed": label.text = "Coins and more"; break;
            case "font size changed": label.fontSize = 44; break;
            case "child resized": box.sizeDelta = new Vector2(140, 80); break;
            // The group owns this position, so it has to notice the shift although none of its own
            // settings changed.
            case "child moved by hand": box.anchoredPosition += new Vector2(33, 0); break;
            case "child pivot": box.pivot = Vector2.Zero; break;
            // Box was the first child, so moving it last shifts the others along the row.
            case "children reordered": box.transform.SetAsLastSibling(); break;
            case "child ignores layout": element.ignoreLayout = true; break;
            case "child's preferred width": label.gameObject.AddComponent<LayoutElement>(e => e.preferredWidth = 250); break;
            // Two levels down: the wider text widens the column, and that in turn changes the row.
            case "text in a nested group changed": inner.text = "a wider line"; break;
            case "padding": row.padding = new RectOffset(left: 40); break;
            case "spacing": row.spacing = 25; break;
            case "alignment": row.childAlignment = TextAnchor.UpperRight; break;
            case "child control": row.childControlHeight = true; break;
            case "rect resized": panel.offsetMax = new Vector2(-120, 0); break;
            case "parent resized": area.sizeDelta = new Vector2(-100, 300); break;
            case "fitter added": panel.Add<ContentSizeFitter>(f => f.horizontalFit = FitMode.PreferredSize); break;
            // The scale becomes 1800 / 2160 = 0.833, so the canvas is 720 / 0.833 = 864 wide
            // instead of 1080, and the area shrinks from 780 to 564.
            default: host.Runtime.Screen.Set(720, 1800, 300); break;
        }
        host.Step();

        // More than one pass is accepted when a change matters, but none at all when it does not.
        Assert.Equal(relays, row.LayoutPasses > passes);
        // Whatever the group kept is what a fresh pass places now.
        var kept = panel.transform.Children.Select(c => c.gameObject.GetComponent<RectTransform>()!.canvasRect).ToList();
        // The ToList above took the rects before this forced pass. A lazy query would read them
        // afterwards and compare the new places with themselves.
        row.SetLayout();
        Assert.Equal(kept, panel.transform.Children.Select(c => c.gameObject.GetComponent<RectTransform>()!.canvasRect));
    }

    [Theory]
    [InlineData("parent moved")]
    [InlineData("parent resized")]
    [InlineData("parent pivot")]
    [InlineData("parent scaled")]
    [InlineData("own anchors")]
    [InlineData("screen resized")]
    [InlineData("canvas match")]
    [InlineData("reparented")]
    public void AKeptScreenRectFollowsEveryChangeThatMovesIt(string change)
    {
        var (host, panel) = Panel();
        using var _ = host;
        var canvas = panel.rootCanvas!;
        var other = canvas.transform.CreateRect("other", r => { r.sizeDelta = new Vector2(200, 200); r.anchoredPosition = new Vector2(-300, 0); });
        // Anchored to the panel's bottom-left corner (340, 930), so its centre is at (360, 940)
        // and its rect starts at (335, 920).
        var child = panel.transform.CreateRect("child", r => { r.SetAnchors(Vector2.Zero, Vector2.Zero); r.sizeDelta = new Vector2(50, 40); r.anchoredPosition = new Vector2(20, 10); });
        // Reading here fills the kept value; the second read must return the same.
        var before = child.screenRect;
        Assert.Equal(before, child.screenRect);

        switch (change)
        {
            case "parent moved": panel.anchoredPosition = new Vector2(30, -40); break;
            case "parent resized": panel.sizeDelta = new Vector2(500, 100); break;
            case "parent pivot": panel.pivot = Vector2.Zero; break;
            case "parent scaled": panel.localScale = new Vector2(2, 2); break;
            case "own anchors": child.SetAnchors(Vector2.One, Vector2.One); break;
            case "screen resized": host.Runtime.Screen.Set(720, 1600, 300); break;
            // On the default 1080 x 2160 screen width and height both give scale 1, so the match
            // would change nothing. The screen is therefore made 1920 high first and the starting
            // rect read again; then the match takes the scale from 1 to 1920 / 2160.
            case "canvas match": host.Runtime.Screen.Set(1080, 1920, 300); before = child.screenRect; canvas.matchWidthOrHeight = 1; break;
            default: child.transform.SetParent(other.transform, worldPositionStays: false); break;
        }

        // Builds the expectation from the rect in canvas units and the current scale instead of
        // from the kept screen rect.
        var r = child.canvasRect;
        var s = canvas.scaleFactor;
        var expected = new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
        // Makes sure the change really moved the child; without this a stale rect could pass the
        // next assert.
        Assert.NotEqual(before, expected);
        Assert.Equal(expected, child.screenRect);
    }

    /// <summary>
    /// Match weighs the two ratios of screen to reference: 0 takes the width's, 1 the height's, and
    /// 0.5 gives sqrt(1.4222 * 1.0667) = 1.2317.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]     // the reference itself
    [InlineData(1080, 2160, 0f, 1f)]     // taller phone, matched on width
    [InlineData(1080, 2160, 1f, 1.125f)] // matched on height
    [InlineData(1536, 2048, 0.5f, 1.2316806f)] // the geometric mean of 1536/1080 and 2048/1920
    public void CanvasScalesByItsMatchRule(int width, int height, float match, float scale)
    {
        using var host = new TestHost();
        host.Runtime.Screen.Set(width, height, 300);
        var canvas = host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 1920), match);
        Assert.Equal(scale, canvas.scaleFactor, 4);
        // The canvas's size is the screen's divided by the scale, for instance 1080 / 1.125 = 960.
        Assert.Equal(width / scale, canvas.size.X, 2);
    }

    [Fact]
    public void AnchorsPivotAndScaleGiveScreenRects()
    {
        using var host = new TestHost();
        host.Runtime.Screen.Set(540, 1080, 160);     // half the reference: scale 0.5
        var canvas = host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 2160));
        // Stretched along the top edge: 1080 - 100 = 980 wide from x 50, with its top at 2160 - 50
        // = 2110 and its bottom at 1910. Halved, that is (25, 955, 490, 100).
        var bar = canvas.transform.CreateRect("bar", r => { r.anchorMin = new(0, 1); r.anchorMax = new(1, 1); r.pivot = new(0.5f, 1); r.sizeDelta = new(-100, 200); r.anchoredPosition = new(0, -50); });
        // The pivot sits on the bar's left middle, (50, 2010). Doubled to 200 x 200 the icon
        // reaches from y 1910 to 2110, exactly the bar's height.
        var icon = bar.transform.CreateRect("icon", r => { r.anchorMin = r.anchorMax = new(0, 0.5f); r.pivot = new(0, 0.5f); r.sizeDelta = new(100, 100); });
        icon.localScale = new Vector2(2, 2);

        Assert.Equal(new Rect(25, 955, 490, 100), bar.screenRect);
        Assert.Equal(new Rect(25, 955, 100, 100), icon.screenRect); // doubled about its left-middle pivot
    }
}

/*
 * Drives the canvas, text fitting, drag events and scrolling through their public properties and a
 * simulated pointer. Each test builds its widgets on a canvas in a fresh host. Pointer input needs
 * a step after each SetPointer to be delivered, while sizes and scroll values are read straight
 * after they are set. The drag test reads its result from the event list of a DragProbe.
 */
using System.Numerics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Ui;

/// <summary>Records the UI drag events it receives.</summary>
internal sealed class DragProbe : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = [];
    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");
    /// <summary>
    /// Only the vertical movement since the last frame is noted, as the test drags straight up.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Events.Add($"drag {eventData.delta.Y}");
    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}

[Collection("Scene")]
public sealed class UiModelTests
{
    /// <summary>A 1080 x 2160 canvas at scale 1 on the default phone screen.</summary>
    private static (TestHost Host, Canvas Canvas) Ui()
    {
        // The caller owns the host and disposes it.
        var host = new TestHost();
        return (host, host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 2160)));
    }

    [Fact]
    public void TheDeviceIsAPhoneUnlessSetAndTheCanvasReadsTheSafeAreaInItsUnits()
    {
        using var host = new TestHost();
        var screen = host.Runtime.Screen;
        Assert.Equal((1080, 2160, 440f), (screen.width, screen.height, screen.dpi));
        var canvas = host.Runtime.Scenes.ActiveScene.CreateCanvas("ui", new Vector2(1080, 1920));
        // With no safe area given, it covers the whole screen.
        Assert.Equal(new Rect(0, 0, 1080, 2160), canvas.safeArea);

        // The safe area is passed in pixels and read back in canvas units: at scale 1.4222 the 96
        // below it become 67.5 and the height 1888 becomes 1327.5.
        screen.Set(Screen.Tablet.Width, Screen.Tablet.Height, Screen.Tablet.Dpi, new Rect(0, 96, 1536, 1888));
        var scale = 1536f / 1080f; // matching the width
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(2048 / scale, canvas.size.Y, 2);
        var safe = canvas.safeArea;
        Assert.Equal((0f, 96 / scale, 1080f, 1888 / scale), (safe.x, safe.y, safe.width, safe.height));
    }

    [Fact]
    public void BestFitShrinksOnlyTextThatDoesNotFit()
    {
        var (host, canvas) = Ui();
        using var _ = host;
        Text Label(string text) => canvas.transform.CreateRect("label", r => r.sizeDelta = new Vector2(300, 60))
            .Add<Text>(t => { t.text = text; t.bestFit = true; t.minFontSize = 12; t.maxFontSize = 40; });

        var fits = Label("Shop");
        var crowded = Label("A price far too long to fit at full size: 123,456,789aa");
        Assert.Equal(40, fits.resolvedFontSize);
        // Stops at 39 because a result of 40 would mean the text was not shrunk at all.
        Assert.InRange(crowded.resolvedFontSize, 12, 39);
        // The chosen size must really fit the 60 high rect; the 0.01 allows for rounding.
        Assert.True(crowded.preferredHeight <= 60.01f, $"{crowded.preferredHeight} at size {crowded.resolvedFontSize}");

        // The fitted size is kept between frames, but follows every change of text, rect and bounds.
        var shrunk = crowded.resolvedFontSize;
        crowded.text = "Shop";
        Assert.Equal(40, crowded.resolvedFontSize);
        crowded.text = "A price far too long to fit at full size: 123,456,789aa";
        Assert.Equal(shrunk, crowded.resolvedFontSize);
        // Ten times the width gives the long text room at full size without a change to the text.
        crowded.rectTransform.sizeDelta = new Vector2(3000, 60);
        Assert.Equal(40, crowded.resolvedFontSize);
        // Lowering the bound must also reach text that already fits.
        crowded.maxFontSize = 30;
        Assert.Equal(30, crowded.resolvedFontSize);
    }

    [Fact]
    public void UiDragEventsBeginPastTheThresholdAndEndAtTheRelease()
    {
        var (host, canvas) = Ui();
        using var _ = host;
        var panel = canvas.transform.CreateRect("panel", r => r.sizeDelta = new Vector2(400, 400));
        panel.Add<Image>();
        var probe = panel.Add<DragProbe>();
        var input = host.Runtime.Input;
        // The middle of the default screen, and so of the panel.
        var centre = new Vector2(540, 1080);

        // Each pointer state gets a frame of its own; two calls before one step would not give two
        // separate moves.
        input.SetPointer(centre, true); host.Step();
        input.SetPointer(centre + new Vector2(0, 5), true); host.Step();  // under the threshold: still a press
        Assert.Empty(probe.Events);
        // Crossing the threshold sends begin and the first drag in the same frame. The drag
        // carries only this frame's movement, 30 - 5 = 25, not the 30 since the press.
        input.SetPointer(centre + new Vector2(0, 30), true); host.Step();
        input.SetPointer(centre + new Vector2(0, 50), true); host.Step();
        // Released where it already was, so there is an end but no further drag.
        input.SetPointer(centre + new Vector2(0, 50), false); host.Step();
        Assert.Equal(["begin", "drag 25", "drag 20", "end"], probe.Events);

        probe.Events.Clear();
        input.SetPointer(centre, true); host.Step();
        input.SetPointer(centre, false); host.Step();
        Assert.Empty(probe.Events); // a tap is no drag
    }

    [Fact]
    public void TheScrollBarShowsAndSetsTheScrollPosition()
    {
        var (host, canvas) = Ui();
        using var _ = host;
        var view = canvas.transform.CreateRect("view", r => r.sizeDelta = new Vector2(600, 500));
        view.Add<Image>();
        // Hangs from the view's top edge and is as wide as the view. At 2000 high against 500 it
        // can scroll by 1500.
        var content = view.transform.CreateRect("content", r =>
        {
            r.anchorMin = new Vector2(0, 1);
            r.anchorMax = new Vector2(1, 1);
            r.pivot = new Vector2(0.5f, 1);
            r.sizeDelta = new Vector2(0, 2000);
        });
        var handle = view.transform.CreateRect("handle");
        var bar = view.transform.CreateRect("bar").Add<Scrollbar>(b => b.handleRect = handle);
        // Ties the bar to the view, after which either one can set the position.
        var scroll = view.Add<ScrollRect>(s => { s.content = content; s.movementType = MovementType.Clamped; s.verticalScrollbar = bar; });
        host.Step();

        Assert.Equal((1f, 0.25f), (bar.value, bar.size)); // at the top, a quarter of the content in view
        // The handle's lower edge is value * (1 - size), here 1 * 0.75.
        Assert.Equal(new Vector2(0, 0.75f), handle.anchorMin);

        // 0 is the bottom: the content moves up by the full 1500 and the bar follows without a
        // frame in between.
        scroll.verticalNormalizedPosition = 0;
        Assert.Equal(0f, bar.value);
        Assert.Equal(1500, content.anchoredPosition.Y, 2);

        // The other direction: half of 1500 is 750, and the handle starts at 0.5 * 0.75 = 0.375.
        bar.value = 0.5f;
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(750, content.anchoredPosition.Y, 2);
        Assert.Equal(new Vector2(0, 0.375f), handle.anchorMin);
    }
}

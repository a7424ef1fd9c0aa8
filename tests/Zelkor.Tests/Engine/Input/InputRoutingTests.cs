/*
 * Follows pointer and key input from the InputService to world objects and buttons. InputFixture
 * builds a scene with a main camera, and its helpers set the pointer and then run a frame, so a
 * press and its release fall in separate frames. Objects and buttons write to one shared journal,
 * and the tests compare that list to check who received which event and in what order.
 */
using System.Numerics;
using Zelkor.Engine.Input;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Input;

/// <summary>
/// Writes each event as name.event. OnUp lets a test act during the release, after the up entry is
/// written but before any tap is decided.
/// </summary>
internal sealed class PointerJournal : Component, IPointerTarget
{
    public List<string> Journal = [];
    public Action<PointerJournal>? OnUp;
    public void OnPointerDown() => Journal.Add($"{name}.down");
    public void OnPointerDrag() => Journal.Add($"{name}.drag");
    public void OnPointerUp() { Journal.Add($"{name}.up"); OnUp?.Invoke(this); }
    public void OnPointerTap() => Journal.Add($"{name}.tap");
}

/// <summary>A camera at the origin: world (0, 0) is screen (540, 1080), 216 pixels per unit.</summary>
internal sealed class InputFixture : IDisposable
{
    public readonly TestHost Host = new();
    public readonly List<string> Journal = [];

    public InputFixture()
    {
        var cam = Scene.CreateObject("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
    }

    public Zelkor.Engine.Scenes.Scene Scene => Host.Runtime.Scenes.ActiveScene;
    public InputService Input => Host.Runtime.Input;

    /// <summary>
    /// Converts world units to screen pixels for that camera: (0.1, 0) becomes (561.6, 1080).
    /// </summary>
    public static Vector2 Screen(float worldX, float worldY) => new(540 + worldX * 216, 1080 + worldY * 216);

    public PointerJournal WorldObject(string name, Vector2 at, int order = 0, float z = 0, int layer = 0)
    {
        var go = Scene.CreateObject(name);
        go.layer = layer;
        go.transform.position = new Vector3(at, z);
        go.AddComponent<SpriteRenderer>(r => { r.sprite = name; r.sortingOrder = order; });
        go.AddComponent<BoxCollider2D>();
        var j = go.AddComponent<PointerJournal>();
        // Replaces the component's own list with the fixture's, so that events of different
        // objects keep their common order.
        j.Journal = Journal;
        return j;
    }

    public Button ButtonAt(Canvas canvas, string name, Vector2 screenCenter)
    {
        // Both anchors sit at the zero corner, so the position counts from there; dividing by the
        // scale factor turns screen pixels into canvas units.
        var rt = canvas.transform.CreateRect(name, r => { r.anchorMin = r.anchorMax = Vector2.Zero; r.anchoredPosition = screenCenter / canvas.scaleFactor; r.sizeDelta = new Vector2(200, 100); });
        rt.Add<Image>();
        var b = rt.Add<Button>();
        b.onClick.AddListener(() => Journal.Add($"{name}.click"));
        return b;
    }

    public void Press(Vector2 at) { Input.SetPointer(at, true); Host.Step(); }
    public void Move(Vector2 to) { Input.SetPointer(to, true); Host.Step(); }
    public void Release(Vector2 at) { Input.SetPointer(at, false); Host.Step(); }
    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Tap(Vector2 at) { Press(at); Release(at); }

    public void Dispose() => Host.Dispose();
}

[Collection("Scene")]
public sealed class InputRoutingTests
{
    /// <summary>
    /// The columns are bottom order, top order, bottom z and top z. The higher sorting order wins,
    /// and on a tie the smaller z does.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0, 0, "top")]      // sorting order decides
    [InlineData(5, 0, 0, 0, "bottom")]
    [InlineData(0, 0, 0, -1, "top")]     // same order: the nearer depth
    [InlineData(0, 0, -1, 0, "bottom")]
    public void PressGoesToTheTopmostCollider(int bottomOrder, int topOrder, float bottomZ, float topZ, string expected)
    {
        using var f = new InputFixture();
        f.WorldObject("bottom", Vector2.Zero, bottomOrder, bottomZ);
        f.WorldObject("top", new Vector2(0.2f, 0), topOrder, topZ);

        // This point lies midway between the two centres, 0 and 0.2, so both colliders are under
        // it.
        f.Tap(InputFixture.Screen(0.1f, 0));

        Assert.Equal([$"{expected}.down", $"{expected}.up", $"{expected}.tap"], f.Journal);
    }

    [Fact]
    public void DragFramesFollowThePressAndLayerMaskFilters()
    {
        using var f = new InputFixture();
        // With order 9 this object would win the press, but its layer 3 is outside the mask, which
        // admits layer 9 alone.
        f.WorldObject("hidden", Vector2.Zero, order: 9, layer: 3);
        f.WorldObject("car", Vector2.Zero, layer: 9);
        f.Input.worldLayerMask = 1 << 9;

        f.Press(InputFixture.Screen(0, 0));
        f.Move(InputFixture.Screen(0.1f, 0));
        f.Move(InputFixture.Screen(0.2f, 0));
        f.Release(InputFixture.Screen(0.2f, 0));

        // The press frame gives no drag, each held frame after it gives one, and the release frame
        // gives up and then tap.
        Assert.Equal(["car.down", "car.drag", "car.drag", "car.up", "car.tap"], f.Journal);
    }

    [Theory]
    [InlineData(false, 0f, true)]   // released where it was pressed
    [InlineData(false, 3f, false)]  // released away from the object
    [InlineData(true, 0f, false)]   // the release handler moved the object away
    public void TapIsDecidedAfterTheReleaseHandlers(bool moveAwayOnUp, float releaseAtX, bool tapped)
    {
        using var f = new InputFixture();
        var car = f.WorldObject("car", Vector2.Zero);
        // The handler moves the car 5 units away during the release, so the pointer is no longer
        // over it when the tap is decided.
        if (moveAwayOnUp) car.OnUp = j => j.transform.position = new Vector3(5, 0, 0);

        f.Press(InputFixture.Screen(0, 0));
        f.Release(InputFixture.Screen(releaseAtX, 0));

        Assert.Equal(tapped, f.Journal.Contains("car.tap"));
        // The release goes to the object that was pressed, even when the pointer has left it.
        Assert.Contains("car.up", f.Journal);
    }

    [Fact]
    public void EventsStopAtADestroyedObject()
    {
        using var f = new InputFixture();
        var car = f.WorldObject("car", Vector2.Zero);
        f.Press(InputFixture.Screen(0, 0));
        // The object goes away while the pointer is still held, so the later frames must not
        // deliver a drag, an up or a tap to it.
        car.Destroy(car.gameObject);
        f.Move(InputFixture.Screen(0, 0));
        f.Release(InputFixture.Screen(0, 0));

        Assert.Equal(["car.down"], f.Journal);
    }

    [Theory]
    [InlineData(false, "ok.click")]
    [InlineData(true, "")]          // a page covers the button: it blocks the button and the world
    public void UiTakesThePressBeforeTheWorld(bool pageOpen, string expected)
    {
        using var f = new InputFixture();
        f.WorldObject("car", Vector2.Zero);
        var canvas = f.Scene.CreateCanvas("hud", new Vector2(1080, 2160));
        f.ButtonAt(canvas, "ok", InputFixture.Screen(0, 0));
        // The page is created after the button and stretched over the canvas. Its half-transparent
        // image still stops the press, so neither the button nor the car behind it reacts.
        var page = canvas.transform.CreateStretched("page");
        page.Add<Image>(i => i.color = Color.black.WithAlpha(0.5f));
        page.gameObject.SetActive(pageOpen);

        f.Tap(InputFixture.Screen(0, 0));

        Assert.Equal(expected, string.Join(",", f.Journal));
    }

    [Fact]
    public void ButtonClicksOnlyWhenReleasedOverItAndShowsPressedState()
    {
        using var f = new InputFixture();
        var canvas = f.Scene.CreateCanvas("hud", new Vector2(1080, 2160));
        var button = f.ButtonAt(canvas, "ok", new Vector2(300, 300));

        f.Press(new Vector2(300, 300));
        Assert.True(button.isPressed);
        // Releasing elsewhere ends the pressed state without a click.
        f.Release(new Vector2(900, 900));
        Assert.False(button.isPressed);
        Assert.Empty(f.Journal);

        button.interactable = false;
        f.Tap(new Vector2(300, 300));
        Assert.Empty(f.Journal);

        button.interactable = true;
        f.Tap(new Vector2(300, 300));
        Assert.Equal(["ok.click"], f.Journal);
    }

    [Fact]
    public void ClickListenersAreCopiedBeforeDispatch()
    {
        using var f = new InputFixture();
        var canvas = f.Scene.CreateCanvas("hud", new Vector2(1080, 2160));
        var button = f.ButtonAt(canvas, "ok", new Vector2(300, 300));
        // This listener empties the list in the middle of a click. "last" still runs on the first
        // tap, since the dispatch works from a copy, and the second tap finds no listeners and
        // adds nothing.
        button.onClick.AddListener(() => { f.Journal.Add("clearing"); button.onClick.RemoveAllListeners(); });
        button.onClick.AddListener(() => f.Journal.Add("last"));

        f.Tap(new Vector2(300, 300));
        f.Tap(new Vector2(300, 300));

        Assert.Equal(["ok.click", "clearing", "last"], f.Journal);
    }

    [Fact]
    public void BackKeyAndPointerStateAreReadForOneFrame()
    {
        using var f = new InputFixture();
        // The key is set before Press runs the frame, so the key and the pointer press are seen in
        // the same one.
        f.Input.PressKey(KeyCode.Escape);
        f.Press(new Vector2(10, 20));
        Assert.True(f.Input.backKeyDown);
        Assert.True(f.Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, f.Input.GetTouch(0).phase);
        // One frame later the momentary states are gone, while the held button still reads true.
        f.Move(new Vector2(10, 20));
        Assert.False(f.Input.backKeyDown);
        Assert.False(f.Input.GetMouseButtonDown(0));
        Assert.True(f.Input.GetMouseButton(0));
        f.Release(new Vector2(10, 20));
        // The up state shows in the release frame, and the position is still readable after the
        // button is let go.
        Assert.True(f.Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(10, 20), f.Input.mousePosition);
    }
}

using System.Numerics;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;

namespace Zelkor.Engine.Input;

/// <summary>Keys the game reads.</summary>
public enum KeyCode
{
    None,
    /// <summary>The back key (Escape on the desktop).</summary>
    Escape,
    Backspace,
    Delete,
    Return,
    LeftArrow,
    RightArrow,
    Home,
    End,
}

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>The one touch (the mouse on the desktop). Multi-touch is off, so its finger id is 0.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>
/// Receives pointer gestures on an object's 2D colliders; every component of the collider's object that
/// implements it is called. Press, then drag every frame while held (from the frame after the press),
/// then release, then — after every release handler ran — tap, only when the object is still alive and
/// its collider still contains the pointer.
/// </summary>
public interface IPointerTarget
{
    void OnPointerDown() { }
    void OnPointerDrag() { }
    void OnPointerUp() { }
    void OnPointerTap() { }
}

/// <summary>
/// The one pointer, keys and typed text. The host feeds the state before each frame
/// (<see cref="SetPointer"/>, <see cref="PressKey"/>, <see cref="TypeText"/>, <see cref="Scroll"/>);
/// tests feed it the same way. In the input phase the frame takes that state and routes the gesture:
/// a press goes to the topmost UI graphic when one is under the pointer (UI handlers bubble up the
/// hierarchy; a page's raycast-target background blocks what lies beneath it), otherwise to the topmost
/// world collider on <see cref="worldLayerMask"/> (highest sprite sorting layer and order on the
/// collider's object, then the nearest depth). Events never reach destroyed, inactive or disabled
/// components.
/// </summary>
public sealed class InputService(Runtime runtime) : IFrameService
{
    private Vector2 _feedPosition;
    private bool _feedDown;
    private readonly List<KeyCode> _feedKeys = [];
    private readonly System.Text.StringBuilder _feedText = new();
    private float _feedScroll;

    private bool _down;
    private bool _wasDown;
    private readonly List<KeyCode> _keys = [];

    // The gesture in progress.
    private PointerEventData? _ui;
    private Collider2D? _worldPress;
    private IPointerClickHandler? _pressClick;

    public FramePhase Phase => FramePhase.Input;

    /// <summary>Layers that world pointer input hits.</summary>
    public int worldLayerMask { get; set; } = Physics2D.AllLayers;
    /// <summary>Pixels the pointer must move after a press before a UI drag starts.</summary>
    public float dragThreshold { get; set; } = 10f;
    public bool multiTouchEnabled => false;

    // ---- the host's feed ----

    /// <summary>The pointer's position (engine screen pixels, origin bottom-left, y up) and whether it is down.</summary>
    public void SetPointer(Vector2 screenPosition, bool isDown)
    {
        _feedPosition = screenPosition;
        _feedDown = isDown;
    }

    /// <summary>A key went down since the last frame.</summary>
    public void PressKey(KeyCode key) => _feedKeys.Add(key);

    /// <summary>Characters typed since the last frame.</summary>
    public void TypeText(string text) => _feedText.Append(text);

    /// <summary>Wheel movement since the last frame.</summary>
    public void Scroll(float delta) => _feedScroll += delta;

    // ---- queries for this frame ----

    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseDelta { get; private set; }
    public float mouseScrollDelta { get; private set; }
    /// <summary>Text typed this frame.</summary>
    public string inputString { get; private set; } = "";

    public bool GetMouseButton(int button) => button == 0 && _down;
    public bool GetMouseButtonDown(int button) => button == 0 && _down && !_wasDown;
    public bool GetMouseButtonUp(int button) => button == 0 && !_down && _wasDown;
    public bool GetKeyDown(KeyCode key) => _keys.Contains(key);
    /// <summary>The back key went down this frame.</summary>
    public bool backKeyDown => GetKeyDown(KeyCode.Escape);

    public int touchCount => _down || _wasDown ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), "Only one touch exists while the pointer is down.");
        var phase = GetMouseButtonDown(0) ? TouchPhase.Began : GetMouseButtonUp(0) ? TouchPhase.Ended : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, mousePosition, mouseDelta, phase);
    }

    /// <summary>True while a UI graphic lies under the pointer.</summary>
    public bool IsPointerOverUi() => UiRaycaster.Raycast(runtime, mousePosition) is not null;

    /// <summary>The world object the current gesture pressed, while it is held.</summary>
    public GameObject? pressedObject => _worldPress?.gameObject;
    /// <summary>The UI gesture in progress, if any.</summary>
    public PointerEventData? currentUiGesture => _ui;

    // ---- the frame ----

    public void OnFrame()
    {
        _wasDown = _down;
        _down = _feedDown;
        mouseDelta = _feedPosition - mousePosition;
        mousePosition = _feedPosition;
        _keys.Clear();
        _keys.AddRange(_feedKeys);
        _feedKeys.Clear();
        inputString = _feedText.ToString();
        _feedText.Clear();
        mouseScrollDelta = _feedScroll;
        _feedScroll = 0;

        if (mouseScrollDelta != 0) RouteScroll();
        if (_down && !_wasDown) Press();
        else if (_down) Hold();
        else if (_wasDown) Release();
    }

    private void Press()
    {
        var hit = UiRaycaster.Raycast(runtime, mousePosition);
        if (hit is not null)
        {
            var data = new PointerEventData { position = mousePosition, pressPosition = mousePosition, pointerCurrentRaycast = hit.gameObject, eligibleForClick = true };
            _ui = data;
            var down = UiRaycaster.FindHandler<IPointerDownHandler>(hit.gameObject);
            var click = UiRaycaster.FindHandler<IPointerClickHandler>(hit.gameObject);
            _pressClick = click;
            data.pointerPress = (down as Component ?? click as Component)?.gameObject;
            data.pointerDrag = (UiRaycaster.FindHandler<IDragHandler>(hit.gameObject) as Component)?.gameObject;
            if (down is not null) Call(down as Component, () => down.OnPointerDown(data));
            return;
        }
        _worldPress = WorldHit();
        if (_worldPress is { } pressed) SendWorld(pressed.gameObject, static t => t.OnPointerDown());
    }

    private void Hold()
    {
        if (_ui is { } data)
        {
            data.delta = mouseDelta;
            data.position = mousePosition;
            if (data.pointerDrag is { } dragObject && dragObject.IsAlive)
            {
                var threshold = UiRaycaster.FindHandler<IDragHandler>(dragObject) is IInitializeOnPress ? 0f : dragThreshold;
                if (!data.dragging && Vector2.Distance(mousePosition, data.pressPosition) >= threshold)
                {
                    data.dragging = true;
                    if (data.pointerPress is { } press && press != dragObject)
                    {
                        SendUi<IPointerUpHandler>(press, h => h.OnPointerUp(data));
                        data.eligibleForClick = false;
                        data.pointerPress = null;
                        _pressClick = null;
                    }
                    SendUi<IBeginDragHandler>(dragObject, h => h.OnBeginDrag(data));
                }
                if (data.dragging && mouseDelta != Vector2.Zero) SendUi<IDragHandler>(dragObject, h => h.OnDrag(data));
            }
            return;
        }
        if (_worldPress is { } pressed)
        {
            if (!pressed.gameObject.IsAlive) { _worldPress = null; return; }
            SendWorld(pressed.gameObject, static t => t.OnPointerDrag());
        }
    }

    private void Release()
    {
        if (_ui is { } data)
        {
            _ui = null;
            data.position = mousePosition;
            data.delta = mouseDelta;
            data.pointerCurrentRaycast = UiRaycaster.Raycast(runtime, mousePosition)?.gameObject;
            if (data.pointerPress is { } press)
            {
                SendUi<IPointerUpHandler>(press, h => h.OnPointerUp(data));
                // A click needs the release over the same click handler that the press found.
                var clickNow = UiRaycaster.FindHandler<IPointerClickHandler>(data.pointerCurrentRaycast);
                if (data.eligibleForClick && clickNow is not null && ReferenceEquals(clickNow, _pressClick))
                    Call(clickNow as Component, () => clickNow.OnPointerClick(data));
            }
            _pressClick = null;
            if (data.dragging && data.pointerDrag is { } drag) SendUi<IEndDragHandler>(drag, h => h.OnEndDrag(data));
            return;
        }
        if (_worldPress is { } pressed)
        {
            _worldPress = null;
            var go = pressed.gameObject;
            if (!go.IsAlive) return;
            SendWorld(go, static t => t.OnPointerUp());
            // The tap is decided now, after the release handlers may have moved or destroyed the object.
            if (go.IsAlive && pressed.isActiveAndEnabled && WorldPoint() is { } p && pressed.OverlapPoint(p))
                SendWorld(go, static t => t.OnPointerTap());
        }
    }

    private void RouteScroll()
    {
        var hit = UiRaycaster.Raycast(runtime, mousePosition);
        var handler = UiRaycaster.FindHandler<IScrollHandler>(hit?.gameObject);
        if (handler is null) return;
        var data = new PointerEventData { position = mousePosition, scrollDelta = mouseScrollDelta, pointerCurrentRaycast = hit?.gameObject };
        Call(handler as Component, () => handler.OnScroll(data));
    }

    private Vector2? WorldPoint()
    {
        var camera = Camera.main;
        if (camera is null || camera.Runtime != runtime) return null;
        return camera.ScreenToWorldPoint(mousePosition);
    }

    private Collider2D? WorldHit()
    {
        if (WorldPoint() is not { } p) return null;
        Collider2D? best = null;
        (int, int) bestSort = default;
        foreach (var c in runtime.Physics.OverlapPointAll(p, worldLayerMask))
        {
            var sort = SortOf(c);
            // Nearest depth first already; a later one wins only when it sorts strictly above.
            if (best is null || sort.CompareTo(bestSort) > 0) { best = c; bestSort = sort; }
        }
        return best;
    }

    private static (int, int) SortOf(Collider2D c)
    {
        var r = c.GetComponent<SpriteRenderer>() ?? c.gameObject.GetComponentInChildren<SpriteRenderer>();
        return r is null ? (0, 0) : (r.sortingLayer, r.sortingOrder);
    }

    private void SendWorld(GameObject go, Action<IPointerTarget> call)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is not IPointerTarget target || !c.IsAlive || !c.isActiveAndEnabled) continue;
            Call(c, () => call(target));
            if (!go.IsAlive) return;
        }
    }

    private void SendUi<T>(GameObject go, Action<T> call) where T : class
    {
        if (!go.IsAlive) return;
        var handler = UiRaycaster.FindHandler<T>(go);
        if (handler is not null) Call(handler as Component, () => call(handler));
    }

    private void Call(Component? c, Action action)
    {
        try { action(); }
        catch (Exception e) { runtime.Log.Error($"Pointer handler of {c} threw: {e}"); }
    }
}

/*
 * Switches a check mark on and off and lets a group make its toggles exclusive. Clicks, `isOn` and
 * `SetIsOnWithoutNotify` all end in `Set`, which stores the state, updates the graphic, has the
 * group turn the others off, then notifies. Toggle and group refer to each other, and the `group`
 * setter keeps both sides in step.
 */
namespace Zelkor.Engine.Ui;

/// <summary>An on/off switch; a click flips it. Its <see cref="graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? graphic { get; set; }
    public UiEvent<bool> onValueChanged { get; } = new();

    /// <summary>Toggles in a group with switch-off disallowed: turning one on turns the others off.</summary>
    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { Refresh(); return; }
        // Refuses to turn off the group's last lit toggle, but only on the notifying path:
        // `SetIsOnWithoutNotify(false)` can still leave none on.
        if (!value && _group is { allowSwitchOff: false } g && g.IsOnlyOn(this) && notify) return;
        // Must be stored before `TurnOffOthers`: the others pass the check above only because this
        // toggle already counts as on.
        _isOn = value;
        Refresh();
        if (value) _group?.TurnOffOthers(this);
        if (notify) onValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (graphic is not null) graphic.enabled = _isOn;
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) isOn = !isOn;
    }

    protected override void OnDestroy() => group = null;
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Objects.Component
{
    private readonly List<Toggle> _toggles = [];

    public bool allowSwitchOff { get; set; }
    public IReadOnlyList<Toggle> toggles => _toggles;

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);
    internal bool IsOnlyOn(Toggle t) => t.isOn && !_toggles.Exists(o => o != t && o.isOn);

    internal void TurnOffOthers(Toggle on)
    {
        // Each switch-off notifies, even after a silent switch-on; the copy lets those listeners
        // change the group mid-loop.
        foreach (var t in _toggles.ToArray())
            if (t != on && t.isOn) t.isOn = false;
    }

    public Toggle? ActiveToggle() => _toggles.Find(t => t.isOn);
}

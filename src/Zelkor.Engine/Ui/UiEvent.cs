namespace Zelkor.Engine.Ui;

/// <summary>
/// A list of listeners. <see cref="Invoke"/> copies the list first, so a listener may add or remove
/// listeners (all of them, even) and the others of this dispatch still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) l();
    }
}

/// <summary>A list of listeners taking a value; dispatch works on a copy like <see cref="UiEvent"/>.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray()) l(value);
    }
}

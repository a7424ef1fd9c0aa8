using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>
/// A slot for the one implementation of an interface that a higher layer provides and a lower layer asks,
/// so the lower layer never names the higher type. A component that registered and then died counts as absent.
/// </summary>
public sealed class Gate<T> where T : class
{
    private T? _current;

    /// <summary>The registered implementation; none when nothing registered or its object is gone.</summary>
    public T? Current => _current is Component c && !c.IsLive() ? null : _current;

    public void Register(T implementation) => _current = implementation;

    /// <summary>Empties the slot when it still holds <paramref name="implementation"/>.</summary>
    public void Release(T implementation)
    {
        if (ReferenceEquals(_current, implementation)) _current = null;
    }

    /// <summary>Empties the slot (the reset hook of its owner).</summary>
    public void Reset() => _current = null;
}

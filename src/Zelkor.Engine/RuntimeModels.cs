using Zelkor.Engine.Rendering;
using Zelkor.Engine.Resources;

namespace Zelkor.Engine;

// The engine's model services. Each is created with headless defaults the first time it is read and is
// then an ordinary registered service; a host replaces one by registering its own before the first frame.
public sealed partial class Runtime
{
    /// <summary>The device screen (size, dpi, safe area).</summary>
    public Screen Screen => Service(static _ => new Screen());

    /// <summary>Measures text for layout; headless and deterministic unless the host registers its own.</summary>
    public ITextMeasurer TextMeasurer => Service<ITextMeasurer>(static _ => new FixedTextMeasurer());

    /// <summary>Named sprites and their sizes.</summary>
    public SpriteCatalog Sprites => Service(static _ => new SpriteCatalog());

    private T Service<T>(Func<Runtime, T> create) where T : class
    {
        if (TryGet<T>() is { } existing) return existing;
        var made = create(this);
        Register(made);
        return made;
    }
}

using Zelkor.Engine.Audio;
using Zelkor.Engine.Input;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Resources;

namespace Zelkor.Engine;

// The engine's model services. Each is created with headless defaults the first time it is read and is
// then an ordinary registered service; a host replaces one by registering its own before the first frame.
public sealed partial class Runtime
{
    // The two read by every rect, canvas and layout check are kept beside the service table; a
    // registration forgets them.
    private Screen? _screen;
    private ITextMeasurer? _textMeasurer;

    private void ForgetKeptModels() => (_screen, _textMeasurer) = (null, null);

    /// <summary>The device screen (size, dpi, safe area).</summary>
    public Screen Screen => _screen ??= Service(static _ => new Screen());

    /// <summary>Measures text for layout; headless and deterministic unless the host registers its own.</summary>
    public ITextMeasurer TextMeasurer => _textMeasurer ??= Service<ITextMeasurer>(static _ => new FixedTextMeasurer());

    /// <summary>Named sprites and their sizes.</summary>
    public SpriteCatalog Sprites => Service(static _ => new SpriteCatalog());

    /// <summary>Colliders, trigger contacts and point queries.</summary>
    public Physics2D Physics => Service(static r => new Physics2D(r));

    /// <summary>The pointer, keys and typed text; the host feeds it before each frame.</summary>
    public InputService Input => Service(static r => new InputService(r));

    /// <summary>Sound clips by name and the device they play on (silent until the host sets one).</summary>
    public AudioService Audio => Service(static r => new AudioService(r));

    /// <summary>Text assets, templates and sprites by path.</summary>
    public ResourceStore Resources => Service(static r => new ResourceStore(r.Sprites));

    /// <summary>Screenshot requests the host fulfils.</summary>
    public ScreenCapture Screenshots => Service(static r => new ScreenCapture(r));

    private T Service<T>(Func<Runtime, T> create) where T : class
    {
        if (TryGet<T>() is { } existing) return existing;
        var made = create(this);
        Register(made);
        return made;
    }
}

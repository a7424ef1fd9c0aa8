using System.Numerics;

namespace Zelkor.Engine.Resources;

/// <summary>
/// What the engine knows of a named sprite: its size in pixels, pixels per world unit and the 9-slice
/// border (left, bottom, right, top, in pixels) when it stretches.
/// </summary>
public sealed record SpriteInfo(string Name, int Width, int Height, float PixelsPerUnit = 100f, Vector4 Border = default)
{
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);
    public bool IsSliced => Border != Vector4.Zero;
}

/// <summary>
/// Sprites by name. Sizes are data the game declares, never read from image files, so the layout is the
/// same headless and in the window; the host only resolves names to art. An unknown name is a
/// 100 x 100 pixel sprite at 100 pixels per unit (one world unit square).
/// </summary>
public sealed class SpriteCatalog
{
    private readonly Dictionary<string, SpriteInfo> _sprites = new(StringComparer.Ordinal);
    // Default squares handed out for undeclared names, kept so a lookup every frame allocates nothing.
    private readonly Dictionary<string, SpriteInfo> _defaults = new(StringComparer.Ordinal);

    public const int DefaultPixels = 100;

    public IReadOnlyCollection<SpriteInfo> All => _sprites.Values;

    public void Add(SpriteInfo sprite) => _sprites[sprite.Name] = sprite;

    public void Add(string name, int width, int height, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Add(new SpriteInfo(name, width, height, pixelsPerUnit, border));

    public bool Contains(string name) => _sprites.ContainsKey(name);

    public SpriteInfo? Find(string? name) => name is not null && _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>The sprite, or the default square for an unknown name.</summary>
    public SpriteInfo Get(string name)
    {
        if (_sprites.TryGetValue(name, out var declared)) return declared;
        if (!_defaults.TryGetValue(name, out var square))
        {
            square = new SpriteInfo(name, DefaultPixels, DefaultPixels);
            _defaults[name] = square;
        }
        return square;
    }
}

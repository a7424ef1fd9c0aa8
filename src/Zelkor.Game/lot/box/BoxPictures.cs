using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The box pictures by kind, in the index order of the box manager's picture list.</summary>
public static class BoxPictures
{
    /// <summary>The picture of a kind from <see cref="BoxManager.boxSprite"/>, none for an unknown kind.</summary>
    public static string? ForKind(ENUM_boxMode kind)
    {
        var index = BoxRules.IsKnown((int)kind) ? BoxRules.PictureIndex(kind) : -1;
        var pictures = BoxManager.ins.IsLive() ? BoxManager.ins!.boxSprite : BoxManager.DefaultBoxSprites;
        return index >= 0 && index < pictures.Length ? pictures[index] : null;
    }
}

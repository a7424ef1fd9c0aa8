using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>
/// The cross-promotion of the two sister games: which box is due for the lot's random-box loop, which
/// reads and clears the flags. The timer, the pages and the click rewards come with the cross-promotion.
/// </summary>
public sealed class CrossSellingManager : Component
{
    public static CrossSellingManager? ins;

    /// <summary>A cross-promotion box is due.</summary>
    public bool timeToDropCrossSelling;
    /// <summary>The due box is the first sister game's.</summary>
    public bool firstCrossSelling;
    /// <summary>The due box is the second sister game's.</summary>
    public bool secondCrossSelling;
    /// <summary>Whose turn it is when both games are due.</summary>
    public bool turnFlag;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);
}

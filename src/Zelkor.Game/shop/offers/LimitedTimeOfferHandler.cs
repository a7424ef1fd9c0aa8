using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>The limited-time offer: checked anew whenever a new vehicle level is reached.</summary>
public sealed class LimitedTimeOfferHandler : Component
{
    public static LimitedTimeOfferHandler? ins;

    /// <summary>The checks for a new vehicle level and a new progress share are due.</summary>
    public bool checksArmed;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Re-arms the offer's checks for a new vehicle level.</summary>
    public void ResetValuesForCheck() => checksArmed = true;
}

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

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) LotEvents.CarUnlocked += OnCarUnlocked;
    }

    protected override void OnDestroy()
    {
        if (ins == this) LotEvents.CarUnlocked -= OnCarUnlocked;
        Singleton.Release(ref ins, this);
    }

    // A new vehicle level in the main world re-arms the checks.
    private void OnCarUnlocked(int level)
    {
        if (GameManager.IsMainWorld) ResetValuesForCheck();
    }

    /// <summary>Re-arms the offer's checks for a new vehicle level.</summary>
    public void ResetValuesForCheck() => checksArmed = true;
}

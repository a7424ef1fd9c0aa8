using System.Collections;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Shop;

/// <summary>
/// The one-time offer. Its trigger is a push message the game never receives, so the check the vehicle
/// table starts and the box hook of the lot have nothing to do.
/// </summary>
public sealed class NewOneTimeOfferManager : Component
{
    /// <summary>Started when a vehicle level above 7 is unlocked in the main world; ends at once.</summary>
    public static IEnumerator CheckAndShowPopupCoroutine()
    {
        yield break;
    }

    /// <summary>Called when the lot forgets its boxes; the offer box is never placed.</summary>
    public static void SetOneTimeOfferBoxNotInParking() { }
}

using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>The door through which the lot and the grants tell the HUD's two buy buttons to pick their vehicle again.</summary>
public static class ShopButtons
{
    /// <summary>Raised when a new vehicle level was unlocked or granted; the buttons subscribe.</summary>
    public static event Action? RefreshDue;

    [StaticReset]
    private static void ResetStatics() => RefreshDue = null;

    public static void RefreshAfterUnlock() => RefreshDue?.Invoke();
}

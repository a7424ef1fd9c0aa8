using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>The one door for short messages to the player (the HUD shows them one at a time).</summary>
public static class HudMessages
{
    /// <summary>The last message asked for, for diagnostics and tests.</summary>
    public static string? Last { get; private set; }

    /// <summary>Raised for every message; the HUD shows it.</summary>
    public static event Action<string>? Shown;

    [StaticReset]
    private static void ResetStatics()
    {
        Last = null;
        Shown = null;
    }

    public static void Show(Runtime runtime, string text)
    {
        Last = text;
        runtime.Log.Info($"Message: {text}");
        Shown?.Invoke(text);
    }
}

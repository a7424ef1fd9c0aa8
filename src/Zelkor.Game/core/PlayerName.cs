using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>The player's name as the game and the backend calls hold it, and what happens to it; the identity views follow the events.</summary>
public static class PlayerName
{
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>The player's name; "-1" means none yet.</summary>
    public static string Current { get; set; } = "-1";

    /// <summary>The name to show; the HUD follows it.</summary>
    public static event Action<string>? Shown;
    /// <summary>A new name was taken (after it was shown); the career page follows it.</summary>
    public static event Action? Renamed;
    /// <summary>A new name could not be taken (offline); the name field stops waiting.</summary>
    public static event Action? RenameFailed;
    /// <summary>The backend registered the player and gave the name; the gallery picks a first picture.</summary>
    public static event Action? Registered;

    [StaticReset]
    private static void ResetStatics()
    {
        Current = "-1";
        Shown = null;
        Renamed = RenameFailed = Registered = null;
    }

    /// <summary>Ten characters drawn from a-z and 0-9.</summary>
    public static string Generate(RandomSource random) =>
        string.Create(10, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = Alphabet[r.Range(0, Alphabet.Length)];
        });

    public static void Show(string name) => Shown?.Invoke(name);
    public static void RaiseRenamed() => Renamed?.Invoke();
    public static void RaiseRenameFailed() => RenameFailed?.Invoke();
    public static void RaiseRegistered() => Registered?.Invoke();
}

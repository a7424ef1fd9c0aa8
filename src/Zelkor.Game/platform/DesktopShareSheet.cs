namespace Zelkor.Game.Platform;

/// <summary>
/// The desktop has no share sheet: the file stays where the game wrote it, the player is told where, and
/// the share is reported done at once.
/// </summary>
public sealed class DesktopShareSheet(Action<string>? tell = null) : IShareSheet
{
    public const string SavedMessage = "Screenshot saved: ";

    /// <summary>The last file shared, for the player's message and for tests.</summary>
    public string? lastShared { get; private set; }

    public void ShareFile(string filePath, Action completed)
    {
        lastShared = filePath;
        tell?.Invoke(SavedMessage + filePath);
        completed();
    }
}

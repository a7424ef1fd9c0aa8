namespace Zelkor.Game.Platform;

/// <summary>The platform's share sheet: offers one file to the player's apps and reports when it is done.</summary>
public interface IShareSheet
{
    /// <summary>Shares <paramref name="filePath"/>; <paramref name="completed"/> runs once on the main thread, whatever the outcome.</summary>
    void ShareFile(string filePath, Action completed);
}

using System.Globalization;

namespace Zelkor.Game.Core;

// The version comparisons of the remote update check. A text that is not three dot-separated numbers
// of 16 bits means "no update" rather than an error.
public sealed partial class GameManager
{
    /// <summary>True exactly when <paramref name="appVersion"/> is older than <paramref name="lastVersion"/> (numbers, not texts, compared).</summary>
    public static bool VersionForcedUpdate(string appVersion, string lastVersion)
    {
        if (appVersion == lastVersion) return false;
        if (!TryPieces(appVersion, out var app) || !TryPieces(lastVersion, out var last)) return false;
        for (var i = 0; i < 3; i++)
        {
            if (app[i] < last[i]) return true;
            if (app[i] > last[i]) return false;
        }
        return false;
    }

    /// <summary>True when the texts are equal or their first three pieces are (1.2.3 matches 1.2.3.9).</summary>
    public static bool VersionSpecificUpdate(string appVersion, string specificVersion)
    {
        if (appVersion == specificVersion) return true;
        if (!TryPieces(appVersion, out var app) || !TryPieces(specificVersion, out var specific)) return false;
        return app[0] == specific[0] && app[1] == specific[1] && app[2] == specific[2];
    }

    private static bool TryPieces(string? version, out short[] pieces)
    {
        pieces = new short[3];
        var parts = (version ?? "").Split('.');
        if (parts.Length < 3) return false;
        for (var i = 0; i < 3; i++)
            if (!short.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out pieces[i])) return false;
        return true;
    }
}

namespace Zelkor.Game.Core;

/// <summary>The game's built-in text assets, read by resource path (for example "Jsons/REPO_quests").</summary>
public static class TextAssets
{
    /// <summary>The text of the asset, or null when the game ships none under that path.</summary>
    public static string? Load(string path)
    {
        var name = path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json";
        using var stream = typeof(GameAssembly).Assembly.GetManifestResourceStream(name);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}

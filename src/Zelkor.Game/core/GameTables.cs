using System.Globalization;
using Zelkor.Engine.Objects;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>A table that cannot be used: the message names the file, the row and the field.</summary>
public sealed class GameTableException(string message, Exception? inner = null) : Exception(message, inner)
{
    public static GameTableException At(string source, int row, string field, string problem) =>
        new($"{source}: row {row.ToString(CultureInfo.InvariantCulture)}, field {field}: {problem}");
}

/// <summary>Reads the game's JSON tables: text assets by path, read as arrays of typed rows.</summary>
public static partial class GameTables
{
    /// <summary>The main world, or the test switch that plays an event world on the built-in tables.</summary>
    public static bool UseBuiltIn => GameManager.IsMainWorld || DevelopmentManager.ins.IsLive() && DevelopmentManager.ins!.EventGameTest;

    /// <summary>The built-in text asset at a resource path such as "Jsons/REPO_car", or null when none is shipped.</summary>
    public static string? ReadBuiltIn(string assetPath) => TextAssets.Load(assetPath);

    /// <summary>Every resource path of the built-in tables ("Jsons/REPO_car", ...).</summary>
    public static IEnumerable<string> BuiltInPaths() =>
        typeof(GameTables).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith("Jsons/", StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .Select(n => n[..^".json".Length])
            .Order(StringComparer.Ordinal);

    /// <summary>
    /// The table text of the running world: the built-in asset, or in an event world the downloaded
    /// bundle's asset under the lower-cased path.
    /// </summary>
    public static string ReadTableText(Runtime runtime, string assetPath, bool fromBundle)
    {
        if (fromBundle)
            return runtime.Resources.LoadText(BundleAssets.Table(assetPath))?.text
                ?? throw new GameTableException($"{assetPath}: the event bundle holds no such table.");
        return ReadBuiltIn(assetPath) ?? throw new GameTableException($"{assetPath}: no such built-in table.");
    }

    /// <summary>The table text of the running world, or null when there is none (tables that may be absent).</summary>
    public static string? TryReadTableText(Runtime runtime, string assetPath) =>
        UseBuiltIn ? ReadBuiltIn(assetPath) : runtime.Resources.LoadText(BundleAssets.Table(assetPath))?.text;

    /// <summary>
    /// Reads a JSON array of rows, and when that fails once more through the array wrapper; a text neither
    /// accepts is an error naming the row and field.
    /// </summary>
    public static T[] ReadRows<T>(string text, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<T[]>(text, JsonHelper.Options)
                ?? throw new GameTableException($"{source}: the table is empty (null).");
        }
        catch (JsonException first)
        {
            try
            {
                return JsonHelper.getJsonArray<T>(text);
            }
            catch (JsonException)
            {
                throw new GameTableException(Describe(source, first), first);
            }
        }
    }

    /// <summary>Reads one JSON value of a table-like type (wrapped lists, records).</summary>
    public static T ReadObject<T>(string text, string source)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, JsonHelper.Options)
                ?? throw new GameTableException($"{source}: the text is empty (null).");
        }
        catch (JsonException e)
        {
            throw new GameTableException(Describe(source, e), e);
        }
    }

    private static string Describe(string source, JsonException e)
    {
        var m = PathPattern().Match(e.Path ?? "");
        var line = e.LineNumber is long l ? $" (line {(l + 1).ToString(CultureInfo.InvariantCulture)})" : "";
        if (!m.Success) return $"{source}: not a JSON array of rows{line}: {e.Message}";
        if (!m.Groups[2].Success || m.Groups[2].Value.Length == 0)
            return $"{source}: row {m.Groups[1].Value}{line}: not a JSON object of the row's fields: {e.Message}";
        return $"{source}: row {m.Groups[1].Value}, field {m.Groups[2].Value}{line}: the value does not fit.";
    }

    [GeneratedRegex(@"^\$\[(\d+)\](?:\.([A-Za-z_][A-Za-z0-9_]*))?")]
    private static partial Regex PathPattern();
}

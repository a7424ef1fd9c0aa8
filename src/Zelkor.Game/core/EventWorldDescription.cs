using System.Globalization;
using System.Text.Json;

namespace Zelkor.Game.Core;

/// <summary>
/// The event world as the "event" bundle describes it (data only): the scene it is, the title the world
/// shows, the ground colour behind the lot, the booster label's text and the names of the world's
/// objects that appear once it is prepared. Every field is checked; a description that breaks a rule is
/// refused as a whole.
/// </summary>
public sealed record EventWorldDescription(string Scene, string Title, (byte R, byte G, byte B) Ground, string Booster, IReadOnlyList<string> Show)
{
    public const string SceneName = "Event";
    public const int MaxText = 48;
    public const int MaxShown = 16;

    /// <summary>What the world looks like when it runs without a downloaded description (the test switch).</summary>
    public static readonly EventWorldDescription Default = new(SceneName, "EVENT WORLD", (74, 86, 150), "Disable", []);

    /// <exception cref="FormatException">The text is not a usable description; the message names the field.</exception>
    public static EventWorldDescription Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the event description is not a JSON object");
            var scene = Text(root, "scene", SceneName);
            if (scene != SceneName) throw new FormatException($"the event description names the scene \"{scene}\", the game has \"{SceneName}\"");
            return new EventWorldDescription(scene, Text(root, "title", Default.Title), Colour(root), Text(root, "booster", Default.Booster), Names(root));
        }
        catch (JsonException e)
        {
            throw new FormatException("the event description is not JSON: " + e.Message, e);
        }
    }

    private static string Text(JsonElement root, string field, string fallback)
    {
        if (!root.TryGetProperty(field, out var value)) return fallback;
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"event description: \"{field}\" is not a text");
        var text = value.GetString()!.Trim();
        if (text.Length > MaxText || text.Any(char.IsControl)) throw new FormatException($"event description: \"{field}\" is longer than {MaxText} characters or holds control characters");
        return text;
    }

    private static (byte, byte, byte) Colour(JsonElement root)
    {
        var hex = Text(root, "ground", "");
        if (hex.Length == 0) return Default.Ground;
        if (hex.Length != 6 || !hex.All(Uri.IsHexDigit)) throw new FormatException($"event description: \"ground\" is \"{hex}\", not a colour RRGGBB");
        byte Channel(int at) => byte.Parse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return (Channel(0), Channel(2), Channel(4));
    }

    private static string[] Names(JsonElement root)
    {
        if (!root.TryGetProperty("show", out var list)) return [];
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxShown) throw new FormatException($"event description: \"show\" is not a list of at most {MaxShown} names");
        return [.. list.EnumerateArray().Select(n => n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 and <= MaxText } name
            ? name
            : throw new FormatException("event description: \"show\" holds something that is not an object name"))];
    }
}

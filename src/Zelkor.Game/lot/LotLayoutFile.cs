using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>One numbered slot of a layout, at (x, y) from the lot's centre in world units.</summary>
public sealed record LotSlotData(int index, float x, float y);

/// <summary>One lot layout: its level key, its slots in hierarchy order, and the VIP slot when it has one (the last child).</summary>
public sealed record LotLayoutData(int level, IReadOnlyList<LotSlotData> slots, Vector2? vip);

/// <summary>The scene anchors the lot and its neighbours use, in world units.</summary>
/// <param name="centerOfGame">The lot's centre: every layout is shown around it.</param>
/// <param name="raceStartPoint">The race start point a vehicle is dropped onto.</param>
/// <param name="trash">The trash bin shown during a drag.</param>
/// <param name="startPointBox">Where boxes start their fall (its y is used).</param>
public sealed record LotAnchors(Vector2 centerOfGame, Vector2 raceStartPoint, Vector2 trash, Vector2 startPointBox);

/// <summary>
/// The lot's scene data ("Jsons/REPO_parkingLot.json"): slot depth, anchors and the layouts by level,
/// checked when read. A fault names the file, the layout and the field.
/// </summary>
public sealed record LotLayoutFile(float slotDepth, LotAnchors anchors, IReadOnlyList<LotLayoutData> layouts)
{
    public const string ResourcePath = "Jsons/REPO_parkingLot.json";

    private static LotLayoutFile? _builtIn;

    [Zelkor.Engine.StaticReset]
    private static void ResetStatics() => _builtIn = null;

    /// <summary>The layouts shipped with the game (read once).</summary>
    public static LotLayoutFile BuiltIn => _builtIn ??=
        Parse(TextAssets.Load(ResourcePath) ?? throw new FormatException($"{ResourcePath}: the resource is missing."), ResourcePath);

    /// <exception cref="FormatException">The text is malformed or breaks a layout rule.</exception>
    public static LotLayoutFile Parse(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
        using (doc)
        {
            var root = doc.RootElement;
            var where = source;
            var depth = Number(root, "slotDepth", where);
            var a = Member(root, "anchors", JsonValueKind.Object, where);
            var anchors = new LotAnchors(
                Point(a, "centerOfGame", where + " anchors"),
                Point(a, "raceStartPoint", where + " anchors"),
                Point(a, "trash", where + " anchors"),
                Point(a, "startPointBox", where + " anchors"));
            var layouts = new List<LotLayoutData>();
            var list = Member(root, "layouts", JsonValueKind.Array, where);
            var row = 0;
            foreach (var item in list.EnumerateArray())
            {
                layouts.Add(ParseLayout(item, $"{source} layout {row}"));
                row++;
            }
            Check(layouts.Count > 0, $"{source}: 'layouts' is empty");
            for (var i = 1; i < layouts.Count; i++)
                Check(layouts[i].level > layouts[i - 1].level, $"{source} layout {i}: 'level' {layouts[i].level} must be above the previous layout's {layouts[i - 1].level}");
            return new LotLayoutFile(depth, anchors, layouts);
        }
    }

    private static LotLayoutData ParseLayout(JsonElement item, string where)
    {
        Check(item.ValueKind == JsonValueKind.Object, $"{where}: not an object");
        var level = WholeNumber(item, "level", where);
        Check(level >= 1, $"{where}: 'level' must be 1 or more");
        where += $" (level {level})";
        Vector2? vip = item.TryGetProperty("vip", out var v) && v.ValueKind != JsonValueKind.Null ? Point(item, "vip", where) : null;
        var slots = new List<LotSlotData>();
        var n = 0;
        foreach (var s in Member(item, "slots", JsonValueKind.Array, where).EnumerateArray())
        {
            var at = $"{where} slot {n++}";
            Check(s.ValueKind == JsonValueKind.Object, $"{at}: not an object");
            slots.Add(new LotSlotData(WholeNumber(s, "index", at), Number(s, "x", at), Number(s, "y", at)));
        }
        // The auto-merge, the idle hint and the slot count all read slots 1 to level + 3.
        var expected = Enumerable.Range(1, level + 3);
        Check(slots.Select(s => s.index).Order().SequenceEqual(expected),
            $"{where}: 'slots' must be numbered 1 to {level + 3} once each");
        return new LotLayoutData(level, slots, vip);
    }

    private static JsonElement Member(JsonElement e, string name, JsonValueKind kind, string where)
    {
        Check(e.ValueKind == JsonValueKind.Object, $"{where}: not an object");
        Check(e.TryGetProperty(name, out var m), $"{where}: '{name}' is missing");
        Check(m.ValueKind == kind, $"{where}: '{name}' must be {(kind == JsonValueKind.Array ? "an array" : kind == JsonValueKind.Object ? "an object" : "a number")}");
        return m;
    }

    private static float Number(JsonElement e, string name, string where)
    {
        var m = Member(e, name, JsonValueKind.Number, where);
        var value = m.GetDouble();
        Check(double.IsFinite(value), $"{where}: '{name}' must be finite");
        return (float)value;
    }

    private static int WholeNumber(JsonElement e, string name, string where)
    {
        var m = Member(e, name, JsonValueKind.Number, where);
        Check(m.TryGetInt32(out var value), $"{where}: '{name}' must be a whole number, not {m.GetRawText()}");
        return value;
    }

    private static Vector2 Point(JsonElement e, string name, string where)
    {
        var p = Member(e, name, JsonValueKind.Object, where);
        return new Vector2(Number(p, "x", $"{where} {name}"), Number(p, "y", $"{where} {name}"));
    }

    private static void Check(bool ok, string message)
    {
        if (!ok) throw new FormatException(message);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{layouts.Count} lot layouts, slot depth {slotDepth}");
}

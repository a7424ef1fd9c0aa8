using System.Globalization;
using System.Text.Json.Nodes;

namespace Zelkor.Server.Content;

/// <summary>One run of an event: its id, texts, prizes by rank and its time.</summary>
internal sealed record EventRun(string Id, string Name, string Type, int Level, IReadOnlyList<long> Prizes, long Start, long End)
{
    /// <summary>The diamonds of a rank (1-based); 0 beyond the prize list.</summary>
    public long PrizeOf(long rank) => rank >= 1 && rank <= Prizes.Count ? Prizes[(int)rank - 1] : 0;
}

/// <summary>
/// The events of "events.json". An event either has fixed "start" and "end" times, or repeats: every
/// "repeat_days" from "first_start", each run lasting "length_hours", its id the event's id + "_" + the run's
/// number. At most one run is current: the first definition whose run covers the moment.
/// </summary>
internal static class EventSchedule
{
    public const string FileName = "events.json";

    public static EventRun? Current(JsonNode? content, long now) =>
        Definitions(content).Select(d => RunAt(d, now)).FirstOrDefault(r => r is not null && r.Start <= now && now < r.End);

    /// <summary>The run an id names, if the content still defines it.</summary>
    public static EventRun? Find(JsonNode? content, string id)
    {
        foreach (var d in Definitions(content))
        {
            var baseId = Text(d["id"]);
            if (baseId is null) continue;
            if (d["repeat_days"] is null)
            {
                if (baseId == id) return Fixed(d);
                continue;
            }
            var prefix = baseId + "_";
            if (id.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(id[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return Repeating(d, n);
        }
        return null;
    }

    private static IEnumerable<JsonObject> Definitions(JsonNode? content) =>
        (ContentStore.Member(content, "events") as JsonArray ?? []).OfType<JsonObject>();

    private static EventRun? RunAt(JsonObject d, long now)
    {
        if (d["repeat_days"] is null) return Fixed(d);
        if (!TryTime(d["first_start"], out var first) || !TryNumber(d["repeat_days"], out var days) || days <= 0) return null;
        if (now < first) return Repeating(d, 0);
        return Repeating(d, (int)((now - first) / (long)(days * 86400)));
    }

    private static EventRun? Fixed(JsonObject d) =>
        TryTime(d["start"], out var start) && TryTime(d["end"], out var end) ? Make(d, Text(d["id"]), start, end) : null;

    private static EventRun? Repeating(JsonObject d, int n)
    {
        if (!TryTime(d["first_start"], out var first) || !TryNumber(d["repeat_days"], out var days) || !TryNumber(d["length_hours"], out var hours)) return null;
        if (n < 0 || days <= 0 || hours <= 0) return null;
        var start = first + (long)(n * days * 86400);
        return Make(d, Text(d["id"]) + "_" + n.ToString(CultureInfo.InvariantCulture), start, start + (long)(hours * 3600));
    }

    private static EventRun? Make(JsonObject d, string? id, long start, long end)
    {
        if (string.IsNullOrEmpty(id) || end <= start) return null;
        var prizes = (d["prize"] as JsonArray ?? []).Select(p => TryNumber(p, out var v) ? (long)v : 0).ToList();
        TryNumber(d["level"], out var level);
        return new EventRun(id, Text(d["name"]) ?? id, Text(d["type"]) ?? "", (int)level, prizes, start, end);
    }

    private static bool TryTime(JsonNode? node, out long unix)
    {
        unix = 0;
        if (node is null) return false;
        if (TryNumber(node, out var n)) { unix = (long)n; return true; }
        if (DateTimeOffset.TryParse(Text(node), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
        {
            unix = time.ToUnixTimeSeconds();
            return true;
        }
        return false;
    }

    // A value of the wrong kind (a number where a text belongs) is read as its text, never thrown.
    private static string? Text(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var text) ? text : node is JsonValue ? node.ToJsonString() : null;

    private static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        if (node is not JsonValue v) return false;
        if (v.TryGetValue<double>(out value)) return true;
        return v.TryGetValue<string>(out var text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }
}

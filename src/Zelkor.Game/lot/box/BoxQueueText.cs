using System.Globalization;
using System.Text.Json;
using System.Text;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// The saved box queue: a JSON array, head first, of objects {"boxMode": kind number, "carIndex": level}
/// written without spaces; "[]" for an empty queue and "-1" for no entry.
/// </summary>
public static class BoxQueueText
{
    public const string None = "-1";

    public static string Write(IEnumerable<boxQueue> queue) => Text(queue.ToArray()).ToStringAndFree();

    /// <summary>Saves the queue's text under <paramref name="key"/>, making no string when the entry holds it already.</summary>
    public static void Save(string key, List<boxQueue> queue) => Text(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(queue)).SaveTo(key);

    private static SavedText Text(ReadOnlySpan<boxQueue> queue)
    {
        var text = new SavedText();
        text.Append('[');
        for (var i = 0; i < queue.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append("{\"boxMode\":");
            text.Append((int)queue[i].boxMode);
            text.Append(",\"carIndex\":");
            text.Append(queue[i].carIndex);
            text.Append('}');
        }
        text.Append(']');
        return text;
    }

    /// <summary>
    /// Reads a saved queue. Elements that are not an object with a known kind number and a whole level
    /// are skipped and reported, so one bad element costs only itself.
    /// </summary>
    /// <exception cref="FormatException">The text is not a JSON array.</exception>
    public static List<boxQueue> Read(string text, Action<string>? skipped = null)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException("the box queue is not JSON: " + e.Message, e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("the box queue is not a JSON array");
            var queue = new List<boxQueue>();
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (TryRead(element, out var box)) queue.Add(box);
                else skipped?.Invoke(element.GetRawText());
            }
            return queue;
        }
    }

    private static bool TryRead(JsonElement e, out boxQueue box)
    {
        box = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (!e.TryGetProperty("boxMode", out var m) || m.ValueKind != JsonValueKind.Number || !m.TryGetInt32(out var mode)) return false;
        if (!e.TryGetProperty("carIndex", out var c) || c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out var level)) return false;
        if (!BoxRules.IsKnown(mode)) return false;
        box = new boxQueue((ENUM_boxMode)mode, level);
        return true;
    }
}

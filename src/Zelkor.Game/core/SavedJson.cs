using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelkor.Game.Core;

/// <summary>
/// Reads and writes the small JSON values kept in saved entries (number arrays, single numbers). A damaged
/// entry reads as "not parsed" so the owner can fall back to its default for an absent entry.
/// </summary>
public static class SavedJson
{
    public static bool TryReadLongs(string? text, out long[] values)
    {
        values = [];
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return false;
            var list = new List<long>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var v))
                {
                    if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d) && d >= long.MinValue && d <= long.MaxValue) v = (long)d;
                    else return false;
                }
                list.Add(v);
            }
            values = [.. list];
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public static bool TryReadInts(string? text, out int[] values)
    {
        values = [];
        if (!TryReadLongs(text, out var longs)) return false;
        if (Array.Exists(longs, v => v < int.MinValue || v > int.MaxValue)) return false;
        values = Array.ConvertAll(longs, v => (int)v);
        return true;
    }

    public static bool TryReadLong(string? text, out long value)
    {
        value = 0;
        return text is not null && long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public static string Write(IEnumerable<long> values) => ArrayText<long>(values.ToArray(), static v => v).ToStringAndFree();

    public static string Write(IEnumerable<int> values) => Write(values.Select(v => (long)v));

    /// <summary>Saves the array as <see cref="Write(IEnumerable{long})"/> texts it, making no string when <paramref name="key"/> holds that text.</summary>
    public static void Save<T>(string key, ReadOnlySpan<T> items, Func<T, long> value)
    {
        var text = ArrayText(items, value);
        text.SaveTo(key);
    }

    public static void Save(string key, ReadOnlySpan<long> values) => Save(key, values, static v => v);

    public static void Save(string key, ReadOnlySpan<int> values) => Save(key, values, static v => v);

    private static SavedText ArrayText<T>(ReadOnlySpan<T> items, Func<T, long> value)
    {
        var text = new SavedText();
        text.Append('[');
        for (var i = 0; i < items.Length; i++)
        {
            if (i > 0) text.Append(',');
            text.Append(value(items[i]));
        }
        text.Append(']');
        return text;
    }
}

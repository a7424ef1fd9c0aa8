using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zelkor.Game.Lot;

/// <summary>
/// The saved texts of the lot: one JSON object without white space whose member names are slot numbers
/// and whose values are vehicle levels (records) or booleans (racing marks), in map order. "-1" stands
/// for no entries. Parsing keeps the order of the text.
/// </summary>
public static class LotSaveText
{
    public const string None = "-1";

    public static string Write(OrderedMap<int, int> records) =>
        Write(records, static (sb, level) => sb.Append(level.ToString(CultureInfo.InvariantCulture)));

    public static string Write(OrderedMap<int, bool> marks) =>
        Write(marks, static (sb, value) => sb.Append(value ? "true" : "false"));

    private static string Write<T>(OrderedMap<int, T> map, Action<StringBuilder, T> value)
    {
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var (slot, v) in map)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(slot.ToString(CultureInfo.InvariantCulture)).Append("\":");
            value(sb, v);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Reads slot records. Members that are not a slot number with a whole level are skipped and reported.</summary>
    public static OrderedMap<int, int> ReadRecords(string text, Action<string>? skipped = null) =>
        Read(text, skipped, static (ref Utf8JsonReader r, out int level) =>
        {
            level = 0;
            return r.TokenType == JsonTokenType.Number && r.TryGetInt32(out level);
        });

    /// <summary>Reads racing marks. Members that are not a slot number with a boolean are skipped and reported.</summary>
    public static OrderedMap<int, bool> ReadMarks(string text, Action<string>? skipped = null) =>
        Read(text, skipped, static (ref Utf8JsonReader r, out bool mark) =>
        {
            mark = r.TokenType == JsonTokenType.True;
            return r.TokenType is JsonTokenType.True or JsonTokenType.False;
        });

    private delegate bool ValueReader<T>(ref Utf8JsonReader reader, out T value);

    /// <exception cref="FormatException">The text is neither "-1" nor a JSON object.</exception>
    private static OrderedMap<int, T> Read<T>(string text, Action<string>? skipped, ValueReader<T> readValue)
    {
        var map = new OrderedMap<int, T>();
        if (text == None) return map;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new FormatException("the text is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                var isSlot = int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var slot);
                if (isSlot && readValue(ref reader, out var value)) map[slot] = value;
                else skipped?.Invoke($"\"{name}\": {DescribeValue(ref reader)}");
                reader.Skip();
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
                throw new FormatException("the text does not end with its object");
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        return map;
    }

    private static string DescribeValue(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => $"\"{reader.GetString()}\"",
        _ => Encoding.UTF8.GetString(reader.ValueSpan),
    };
}

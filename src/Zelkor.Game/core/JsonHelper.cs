using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zelkor.Game.Core;

/// <summary>
/// The game's JSON reader and writer (public fields and properties, exact names, unknown fields
/// ignored), and the reader of texts whose top level is an array.
/// </summary>
public static class JsonHelper
{
    /// <summary>The options every game record is read and written with.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a bare JSON array by wrapping it into an object with the single field "array".</summary>
    /// <exception cref="JsonException">The text is not a JSON array of <typeparamref name="T"/>.</exception>
    public static T[] getJsonArray<T>(string json)
    {
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>("{ \"array\": " + json + "}", Options);
        return wrapper?.array ?? [];
    }

    public sealed class Wrapper<T>
    {
        public T[]? array;
    }
}

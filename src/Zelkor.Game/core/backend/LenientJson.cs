using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelkor.Game.Core;

/// <summary>
/// Reads backend answers into records by field name without letting one odd field spoil the rest:
/// a number sent as text or text sent as a number is read as the field's type, and a field that cannot
/// be read keeps the value the record gave it. Only a body that is not a JSON object at all fails.
/// </summary>
public static class LenientJson
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>Reads <paramref name="body"/> as a <typeparamref name="T"/>; false when it is not a JSON object.</summary>
    public static bool TryRead<T>(string? body, out T value) where T : new()
    {
        value = new T();
        if (string.IsNullOrWhiteSpace(body)) return false;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException)
        {
            return false;
        }
        if (node is not JsonObject obj) return false;
        value = (T)Read(obj, typeof(T), value)!;
        return true;
    }

    /// <summary>Reads a JSON tree into a new value of <paramref name="type"/>, leniently.</summary>
    public static object? Read(JsonNode? node, Type type, object? fallback = null)
    {
        try
        {
            return ReadCore(node, type, fallback);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException or JsonException)
        {
            return fallback;
        }
    }

    private static object? ReadCore(JsonNode? node, Type type, object? fallback)
    {
        if (node is null) return fallback;
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return ReadCore(node, underlying, fallback);
        if (type == typeof(string)) return Text(node) ?? fallback;
        if (type == typeof(bool)) return Bool(node) ?? fallback;
        if (IsNumber(type)) return Number(node, type) ?? fallback;
        if (type.IsEnum) return Number(node, Enum.GetUnderlyingType(type)) is { } n ? Enum.ToObject(type, n) : fallback;
        if (type.IsArray) return node is JsonArray a ? ListOf(a, type.GetElementType()!, array: true) : fallback;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return node is JsonArray l ? ListOf(l, type.GetGenericArguments()[0], array: false) : fallback;
        if (node is not JsonObject obj) return fallback;
        var target = fallback ?? Activator.CreateInstance(type)!;
        foreach (var field in Fields.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance)))
        {
            if (!TryGet(obj, field.Name, out var child)) continue;
            var current = field.GetValue(target);
            field.SetValue(target, Read(child, field.FieldType, current) ?? current);
        }
        return target;
    }

    private static bool TryGet(JsonObject obj, string name, out JsonNode? child)
    {
        if (obj.TryGetPropertyValue(name, out child)) return true;
        foreach (var (key, value) in obj)
        {
            if (!string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) continue;
            child = value;
            return true;
        }
        return false;
    }

    private static object ListOf(JsonArray items, Type element, bool array)
    {
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items)
        {
            // An element that cannot be read at all is left out rather than kept as an empty one.
            var value = Read(item, element, null);
            if (value is not null) list.Add(value);
        }
        if (!array) return list;
        var result = Array.CreateInstance(element, list.Count);
        list.CopyTo(result, 0);
        return result;
    }

    private static string? Text(JsonNode node) => node is JsonValue v
        ? v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        }
        : null;

    private static bool? Bool(JsonNode node)
    {
        if (node is not JsonValue v) return null;
        return v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.Number => v.ToJsonString() != "0",
            JsonValueKind.String => v.GetValue<string>().Trim().ToLowerInvariant() switch
            {
                "true" or "1" => true,
                "false" or "0" => false,
                _ => null,
            },
            _ => null,
        };
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(double) || t == typeof(float)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(decimal);

    private static object? Number(JsonNode node, Type type)
    {
        if (node is not JsonValue v) return null;
        string? text = v.GetValueKind() switch
        {
            JsonValueKind.Number => v.ToJsonString(),
            JsonValueKind.String => v.GetValue<string>().Trim(),
            _ => null,
        };
        if (text is null) return null;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || double.IsNaN(d)) return null;
        if (type == typeof(double)) return d;
        if (type == typeof(float)) return (float)d;
        if (type == typeof(decimal)) return decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : null;
        // Whole-number fields take only whole numbers within their range; anything else is unreadable.
        if (Math.Floor(d) != d) return null;
        try
        {
            return Convert.ChangeType(decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture), type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            return null;
        }
    }
}

using System.Globalization;
using System.Reflection;

namespace Zelkor.Game.Core;

/// <summary>How a saved key's value is stored: "int", "string" or "float".</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TypeAttribute(string t) : Attribute
{
    public readonly string type = t;
}

/// <summary>The declared storage type of a saved key.</summary>
public enum SavedKeyType { Int, String, Float }

/// <summary>One member of a key enumeration: its entry name, its value and its declared type.</summary>
public sealed record SavedKey(string Name, int Value, SavedKeyType Type, bool IsEventTwin);

/// <summary>
/// The key enumerations as tables in value order, built once. Generic readers (the migration, the cloud
/// snapshot and its restore) walk these instead of reflecting on every call.
/// </summary>
public static class SavedKeys
{
    /// <summary><see cref="ENUM_prefsKeys"/> in value order (index = value).</summary>
    public static readonly IReadOnlyList<SavedKey> Main = Build<ENUM_prefsKeys>(isEvent: false);

    /// <summary><see cref="ENUM_eventPrefsKeys"/> in value order (index = value).</summary>
    public static readonly IReadOnlyList<SavedKey> Event = Build<ENUM_eventPrefsKeys>(isEvent: true);

    /// <summary>The main keys, then the event twins: the order the migration walks.</summary>
    public static readonly IReadOnlyList<SavedKey> MigrationOrder = [.. Main, .. Event];

    /// <summary>The main keys that precede <see cref="ENUM_prefsKeys.Token"/>: the ones a cloud snapshot carries.</summary>
    public static readonly IReadOnlyList<SavedKey> SnapshotKeys = [.. Main.Take((int)ENUM_prefsKeys.Token)];

    private static readonly Dictionary<string, SavedKey> ByName = MigrationOrder.ToDictionary(k => k.Name, StringComparer.Ordinal);

    public static SavedKey Of(ENUM_prefsKeys key) => Main[(int)key];
    public static SavedKey Of(ENUM_eventPrefsKeys key) => Event[(int)key];

    /// <summary>The entry name of a key, without the cost of <see cref="Enum.ToString()"/>.</summary>
    public static string Name(ENUM_prefsKeys key) => Main[(int)key].Name;
    public static string Name(ENUM_eventPrefsKeys key) => Event[(int)key].Name;

    /// <summary>Finds a member of either enumeration by its exact (case-sensitive) name.</summary>
    public static bool TryFind(string name, out SavedKey key) => ByName.TryGetValue(name, out key!);

    /// <summary>Reads a key through the save API by its declared type (absent: -1, "-1" or -1).</summary>
    public static object Read(SavedKey key) => key.Type switch
    {
        SavedKeyType.Int => UplayerPrefs.GetInt(key.Name, -1),
        SavedKeyType.Float => UplayerPrefs.GetFloat(key.Name, -1f),
        _ => UplayerPrefs.GetString(key.Name, "-1"),
    };

    /// <summary>
    /// Writes a value through the save API by the key's declared type. Numbers may arrive as any numeric
    /// type or as invariant text (a cloud document hands back longs and doubles).
    /// </summary>
    /// <returns>False when the value does not fit the declared type; nothing is written then.</returns>
    public static bool Write(SavedKey key, object? value)
    {
        switch (key.Type)
        {
            case SavedKeyType.Int:
                if (!TryInt(value, out var i)) return false;
                UplayerPrefs.SetInt(key.Name, i);
                return true;
            case SavedKeyType.Float:
                if (!TryFloat(value, out var f)) return false;
                UplayerPrefs.SetFloat(key.Name, f);
                return true;
            default:
                if (value is null) return false;
                UplayerPrefs.SetString(key.Name, value as string ?? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");
                return true;
        }
    }

    /// <summary>Converts a value to the key's declared type as <see cref="Write"/> would, without writing it.</summary>
    public static bool TryConvert(SavedKey key, object? value, out object converted)
    {
        converted = "";
        switch (key.Type)
        {
            case SavedKeyType.Int when TryInt(value, out var i): converted = i; return true;
            case SavedKeyType.Float when TryFloat(value, out var f): converted = f; return true;
            case SavedKeyType.String when value is string text: converted = text; return true;
            default: return false;
        }
    }

    private static bool TryInt(object? value, out int result)
    {
        result = 0;
        switch (value)
        {
            case int i: result = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: result = (int)l; return true;
            case double d when d is >= int.MinValue and <= int.MaxValue && d == Math.Floor(d): result = (int)d; return true;
            case string s: return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default: return false;
        }
    }

    private static bool TryFloat(object? value, out float result)
    {
        result = 0f;
        switch (value)
        {
            case float f: result = f; return true;
            case double d: result = (float)d; return true;
            case int i: result = i; return true;
            case long l: result = l; return true;
            case string s: return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out result);
            default: return false;
        }
    }

    private static SavedKey[] Build<TEnum>(bool isEvent) where TEnum : struct, Enum =>
        [.. typeof(TEnum).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => new SavedKey(f.Name, Convert.ToInt32(f.GetValue(null), CultureInfo.InvariantCulture),
                ParseType(f.GetCustomAttribute<TypeAttribute>()?.type, f.Name), isEvent))
            .OrderBy(k => k.Value)];

    private static SavedKeyType ParseType(string? type, string member) => type switch
    {
        "int" => SavedKeyType.Int,
        "string" => SavedKeyType.String,
        "float" => SavedKeyType.Float,
        _ => throw new InvalidOperationException($"Saved key {member} declares no known type (\"{type}\")."),
    };
}

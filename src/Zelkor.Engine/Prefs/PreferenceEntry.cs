using System.Globalization;

namespace Zelkor.Engine.Prefs;

/// <summary>The type an entry was written with; a getter of another type answers its default.</summary>
internal enum PreferenceKind : byte
{
    Text = 1,
    Int = 2,
    Float = 3,
}

/// <summary>One typed preference value.</summary>
internal readonly record struct PreferenceEntry(PreferenceKind Kind, string Text, int Int, float Float)
{
    public static PreferenceEntry FromText(string value) => new(PreferenceKind.Text, value, 0, 0f);
    public static PreferenceEntry FromInt(int value) => new(PreferenceKind.Int, "", value, 0f);
    public static PreferenceEntry FromFloat(float value) => new(PreferenceKind.Float, "", 0, value);

    /// <summary>The value as stored on disk: text as is, numbers in invariant round-trip form.</summary>
    public string ToStoredText() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };

    /// <summary>Reads a stored value back; false for an unknown kind or a number that does not parse.</summary>
    public static bool TryParse(long kind, string stored, out PreferenceEntry entry)
    {
        entry = default;
        switch ((PreferenceKind)kind)
        {
            case PreferenceKind.Text:
                entry = FromText(stored);
                return true;
            case PreferenceKind.Int when int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                entry = FromInt(i);
                return true;
            case PreferenceKind.Float when float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                entry = FromFloat(f);
                return true;
            default:
                return false;
        }
    }
}

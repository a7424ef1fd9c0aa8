using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Prefs;

namespace Zelkor.Game.Core;

/// <summary>
/// The cipher layer under <see cref="UplayerPrefs"/>: entry names and values are stored as Base64 text of
/// XXTEA ciphertext keyed by the current password. A value that cannot be enciphered or deciphered falls
/// back to the text itself, with a warning; nothing here throws for a bad entry. Nothing here flushes
/// except <see cref="Save"/>. The earlier format's readers live in ZPlayerPrefs.Old.cs.
/// </summary>
public static partial class ZPlayerPrefs
{
    /// <summary>Key-derivation iterations of the earlier format.</summary>
    public const int Iterations = 555;

    // Until the save API wakes, the settings are placeholders too short to be a key.
    private const string Placeholder = "unset";
    private const string NotOpen = "The save store is not open: the UplayerPrefs component has not woken yet (tests: call UplayerPrefs.Open).";

    /// <summary>When false, names and values pass through unchanged. Nothing turns it off.</summary>
    public static bool useSecure { get; private set; } = true;
    public static string strPassword_old { get; private set; } = Placeholder;
    public static string strPassword_new { get; private set; } = Placeholder;
    public static string strSalt { get; private set; } = Placeholder;
    public static bool hasSetPassword { get; private set; }

    private static IPreferenceStore? _store;
    private static string _closedReason = NotOpen;

    // Enciphered entry names by key name, for the current password. Only successful encipherments are
    // kept, so a failing key still warns on every use.
    private static readonly Dictionary<string, string> EntryNames = new(StringComparer.Ordinal);

    // Deciphered values by key name, each with the stored text it came from: a read deciphers again
    // only when the stored text is not that text any more (whoever wrote it). A set keeps what it wrote,
    // marked as its own: the cipher has no salt, so setting that value again would store the very same
    // text, and is skipped while the store still holds it. Only successful decipherments are kept, so a
    // bad entry still warns on every read.
    private static readonly Dictionary<string, (string Stored, string Plain, bool Written)> Values = new(StringComparer.Ordinal);

    [StaticReset]
    private static void ResetStatics()
    {
        useSecure = true;
        strPassword_old = strPassword_new = strSalt = Placeholder;
        hasSetPassword = false;
        _store = null;
        _closedReason = NotOpen;
        EntryNames.Clear();
        Values.Clear();
        ResetOldFormatCache();
    }

    /// <summary>True once a preference store is bound.</summary>
    public static bool IsOpen => _store is not null;

    /// <summary>The engine store underneath; throws with the reason while the save store is not open.</summary>
    public static IPreferenceStore Store => _store ?? throw new InvalidOperationException(_closedReason);

    /// <summary>Binds the engine's preference store.</summary>
    public static void Bind(IPreferenceStore store)
    {
        _store = store;
        _closedReason = NotOpen;
        Values.Clear();
    }

    /// <summary>Unbinds the store; every later access fails with <paramref name="reason"/>.</summary>
    public static void Close(string reason)
    {
        _store = null;
        _closedReason = reason;
        Values.Clear();
    }

    public static void Initialize(string oldPassword, string newSalt, string newPassword)
    {
        strPassword_old = oldPassword;
        strSalt = newSalt;
        strPassword_new = newPassword;
        hasSetPassword = true;
        EntryNames.Clear();
        Values.Clear();
        ResetOldFormatCache();
    }

    public static string Encrypt(string strPlain, string password)
    {
        if (!useSecure) return strPlain;
        return TryEncrypt(strPlain, password, out var cipher) ? cipher : strPlain;
    }

    public static string Decrypt(string strEncript, string password)
    {
        if (!useSecure) return strEncript;
        TryDecrypt(strEncript, password, out var plain);
        return plain;
    }

    private static bool TryDecrypt(string cipher, string password, out string plain)
    {
        try
        {
            plain = Xxtea.DecryptFromBase64(cipher, password);
            return true;
        }
        catch (Exception e)
        {
            HDebug.Warning("Decrypt Exception: " + e.Message);
            plain = cipher;
            return false;
        }
    }

    private static bool TryEncrypt(string plain, string password, out string cipher)
    {
        try
        {
            cipher = Xxtea.EncryptToBase64(plain, password);
            return true;
        }
        catch (Exception e)
        {
            HDebug.Warning("Encrypt Exception: " + e.Message);
            cipher = plain;
            return false;
        }
    }

    /// <summary>The store's entry name for <paramref name="key"/> under the current password.</summary>
    public static string EntryName(string key)
    {
        if (EntryNames.TryGetValue(key, out var name)) return name;
        if (!useSecure) return key;
        if (!TryEncrypt(key, strPassword_new, out name)) return key;
        EntryNames[key] = name;
        return name;
    }

    public static bool HasKey(string key) => Store.HasKey(EntryName(key));

    public static string GetRowString(string key) => Store.GetString(EntryName(key), "");

    public static string GetString(string key)
    {
        var stored = GetRowString(key);
        if (!useSecure) return stored;
        if (Values.TryGetValue(key, out var known) && (ReferenceEquals(known.Stored, stored) || known.Stored == stored)) return known.Plain;
        if (!TryDecrypt(stored, strPassword_new, out var plain)) return plain;
        Values[key] = (stored, plain, false);
        return plain;
    }

    /// <summary>Unused by the game: an absent key gives <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue) => HasKey(key) ? GetString(key) : defaultValue;

    public static int GetInt(string key, int defaultValue) => ParseInt(GetString(key), defaultValue);

    public static float GetFloat(string key, float defaultValue) => ParseFloat(GetString(key), defaultValue);

    public static void SetString(string key, string value)
    {
        var store = Store;
        var name = EntryName(key);
        if (!Unchanged(store, name, key, value)) Write(store, name, key, value);
    }

    /// <summary>
    /// Sets the text in <paramref name="value"/>; when it is what this key was last set to and the store still
    /// holds that, nothing is enciphered or written (the store would get the same text), and no string is made.
    /// </summary>
    public static void SetString(string key, ReadOnlySpan<char> value)
    {
        var store = Store;
        var name = EntryName(key);
        if (!Unchanged(store, name, key, value)) Write(store, name, key, value.ToString());
    }

    private static void Write(IPreferenceStore store, string name, string key, string value)
    {
        if (useSecure && TryEncrypt(value, strPassword_new, out var cipher))
        {
            store.SetString(name, cipher);
            Values[key] = (cipher, value, true);
            return;
        }
        store.SetString(name, value);
        Values.Remove(key);
    }

    // An empty stored text is never taken as still held: a missing entry or one of another type reads so too.
    private static bool Unchanged(IPreferenceStore store, string name, string key, ReadOnlySpan<char> value) =>
        useSecure && Values.TryGetValue(key, out var known) && known.Written && known.Stored.Length > 0
        && value.SequenceEqual(known.Plain) && store.GetString(name) == known.Stored;

    public static void SetInt(string key, int value)
    {
        Span<char> text = stackalloc char[16];
        SetString(key, text[..FormatInt(value, text)]);
    }

    public static void SetFloat(string key, float value)
    {
        Span<char> text = stackalloc char[32];
        SetString(key, text[..FormatFloat(value, text)]);
    }

    public static void DeleteKey(string key)
    {
        Store.DeleteKey(EntryName(key));
        Values.Remove(key);
    }

    public static void DeleteAll()
    {
        Store.DeleteAll();
        Values.Clear();
    }

    /// <summary>Writes the whole store to disk.</summary>
    public static void Save() => Store.Flush();

    // Number texts are invariant in both directions, so a comma-decimal locale reads what it wrote.
    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // The same texts written into a buffer; they fit the callers' buffers by far.
    private static int FormatInt(int value, Span<char> into) =>
        value.TryFormat(into, out var n, default, CultureInfo.InvariantCulture) ? n : throw new InvalidOperationException("A number did not fit its buffer.");

    private static int FormatFloat(float value, Span<char> into) =>
        value.TryFormat(into, out var n, "R", CultureInfo.InvariantCulture) ? n : throw new InvalidOperationException("A number did not fit its buffer.");

    /// <summary>Decimal int with optional blanks around and a leading sign; anything else, overflow included, gives the default.</summary>
    public static int ParseInt(string text, int defaultValue) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float ParseFloat(string text, float defaultValue) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}

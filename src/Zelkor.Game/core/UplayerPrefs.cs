using System.Text;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;

namespace Zelkor.Game.Core;

/// <summary>
/// The save API of all game code. Every value goes through the cipher of <see cref="ZPlayerPrefs"/> and
/// every set flushes the store at once. An absent entry reads as the caller's default; a present entry
/// whose text is not a number reads as 0. The component sits in the first scene and wakes before every
/// other one: it opens the store with the cipher settings and runs the one-time migration.
/// </summary>
[WakeOrder(WakeOrders.SaveStore)]
public sealed class UplayerPrefs : Component
{
    public static UplayerPrefs? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (ins.IsLive() && !ReferenceEquals(ins, this))
        {
            Destroy(gameObject);
            return;
        }
        HDebug.Attach(Runtime.Log);
        try { Open(Runtime.Prefs); }
        catch (SaveSettingsException e)
        {
            Runtime.Log.Error(e.Message);
            return;
        }
        ins = this;
        Runtime.Prefs.SaveFailed += TellSaveFailed;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening) Runtime.Prefs.SaveFailed -= TellSaveFailed;
        _listening = false;
        Singleton.Release(ref ins, this);
    }

    private bool _listening;

    /// <summary>What the player is told when saving starts failing ("the disk is full").</summary>
    public static string SaveFailedText(string problem) => $"Progress could not be saved: {problem}.";

    private void TellSaveFailed(string problem) => HudMessages.Show(Runtime, SaveFailedText(problem));

    /// <summary>
    /// What the component does when it wakes, without a scene: binds <paramref name="store"/>, sets the
    /// cipher from <paramref name="settings"/> (default <see cref="GameSettings.Current"/>) and migrates
    /// once. Refuses a current password shorter than 16 bytes rather than saving in plain text.
    /// </summary>
    /// <exception cref="SaveSettingsException">The cipher settings cannot be used; the store stays closed.</exception>
    public static void Open(IPreferenceStore store, GameSettings? settings = null)
    {
        settings ??= GameSettings.Current;
        if (CheckSettings(settings) is { } problem)
        {
            ZPlayerPrefs.Close(problem);
            throw new SaveSettingsException(problem);
        }
        ZPlayerPrefs.Bind(store);
        ZPlayerPrefs.Initialize(settings.SaveOldPassword, settings.SaveSalt, settings.SavePassword);
        SaveMigration.RunIfNeeded();
    }

    /// <summary>Why the settings cannot key the save store, or null when they can. Hosts call this at start-up.</summary>
    public static string? CheckSettings(GameSettings settings)
    {
        var bytes = Encoding.UTF8.GetByteCount(settings.SavePassword);
        if (bytes >= Xxtea.KeyBytes) return null;
        return $"The setting {GameSettings.SavePasswordKey} (environment {GameSettings.EnvironmentName(GameSettings.SavePasswordKey)}) " +
               $"must be at least {Xxtea.KeyBytes} bytes long, but it is {bytes} ({settings.OriginOf(GameSettings.SavePasswordKey)}). The game will not save without it.";
    }

    /// <summary>True once the store is open.</summary>
    public static bool IsOpen => ZPlayerPrefs.IsOpen;

    /// <summary>The engine store itself, for the few plain (unenciphered) flags; see <see cref="PlainPrefsKeys"/>.</summary>
    public static IPreferenceStore Plain => ZPlayerPrefs.Store;

    public static int GetInt(string key, int defaultNumber) =>
        ZPlayerPrefs.HasKey(key) ? ZPlayerPrefs.GetInt(key, 0) : defaultNumber;

    public static float GetFloat(string key, float defaultFloat) =>
        ZPlayerPrefs.HasKey(key) ? ZPlayerPrefs.GetFloat(key, 0f) : defaultFloat;

    public static string GetString(string key, string defaultString) =>
        ZPlayerPrefs.HasKey(key) ? ZPlayerPrefs.GetString(key) : defaultString;

    public static void SetInt(string key, int value)
    {
        ZPlayerPrefs.SetInt(key, value);
        ZPlayerPrefs.Save();
    }

    public static void SetFloat(string key, float value)
    {
        ZPlayerPrefs.SetFloat(key, value);
        ZPlayerPrefs.Save();
    }

    public static void SetString(string key, string value)
    {
        ZPlayerPrefs.SetString(key, value);
        ZPlayerPrefs.Save();
    }

    /// <summary>Sets a text built in a buffer: a value the key already holds makes no string.</summary>
    public static void SetString(string key, ReadOnlySpan<char> value)
    {
        ZPlayerPrefs.SetString(key, value);
        ZPlayerPrefs.Save();
    }

    public static bool HasKey(string key) => ZPlayerPrefs.HasKey(key);

    public static void DeleteByKey(string key) => ZPlayerPrefs.DeleteKey(key);

    /// <summary>Erases the whole store, plain entries too. No flush: the next set writes it out.</summary>
    public static void DeleteAll() => ZPlayerPrefs.DeleteAll();

    // The same operations by key member.
    public static int GetInt(ENUM_prefsKeys key, int defaultNumber) => GetInt(SavedKeys.Name(key), defaultNumber);
    public static int GetInt(ENUM_eventPrefsKeys key, int defaultNumber) => GetInt(SavedKeys.Name(key), defaultNumber);
    public static float GetFloat(ENUM_prefsKeys key, float defaultFloat) => GetFloat(SavedKeys.Name(key), defaultFloat);
    public static float GetFloat(ENUM_eventPrefsKeys key, float defaultFloat) => GetFloat(SavedKeys.Name(key), defaultFloat);
    public static string GetString(ENUM_prefsKeys key, string defaultString) => GetString(SavedKeys.Name(key), defaultString);
    public static string GetString(ENUM_eventPrefsKeys key, string defaultString) => GetString(SavedKeys.Name(key), defaultString);
    public static void SetInt(ENUM_prefsKeys key, int value) => SetInt(SavedKeys.Name(key), value);
    public static void SetInt(ENUM_eventPrefsKeys key, int value) => SetInt(SavedKeys.Name(key), value);
    public static void SetFloat(ENUM_prefsKeys key, float value) => SetFloat(SavedKeys.Name(key), value);
    public static void SetFloat(ENUM_eventPrefsKeys key, float value) => SetFloat(SavedKeys.Name(key), value);
    public static void SetString(ENUM_prefsKeys key, string value) => SetString(SavedKeys.Name(key), value);
    public static void SetString(ENUM_eventPrefsKeys key, string value) => SetString(SavedKeys.Name(key), value);
    public static bool HasKey(ENUM_prefsKeys key) => HasKey(SavedKeys.Name(key));
    public static bool HasKey(ENUM_eventPrefsKeys key) => HasKey(SavedKeys.Name(key));
    public static void DeleteByKey(ENUM_prefsKeys key) => DeleteByKey(SavedKeys.Name(key));
    public static void DeleteByKey(ENUM_eventPrefsKeys key) => DeleteByKey(SavedKeys.Name(key));
}

/// <summary>The save settings cannot be used; the message names the setting.</summary>
public sealed class SaveSettingsException(string message) : InvalidOperationException(message);

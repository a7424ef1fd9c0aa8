using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Support;

/// <summary>
/// Opens the save store for a test without a scene, with fixed test cipher values (not the shipped ones).
/// Scene tests that place an <see cref="UplayerPrefs"/> component get the same values through
/// <see cref="GameSettings.Use"/>, which <see cref="Open"/> also sets.
/// </summary>
public static class TestSaves
{
    public const string Password = "TestKey-0123456789-abcdef";
    public const string OldPassword = "EarlierSecret";
    public const string Salt = "SaltForTests";

    public static GameSettings Settings(Func<string, string?>? environment = null) => GameSettings.FromJson($$"""
        { "save": { "password": "{{Password}}", "oldPassword": "{{OldPassword}}", "salt": "{{Salt}}" } }
        """, environment);

    /// <summary>Resets the game's statics, then opens <paramref name="store"/> (a new scratch store by default).</summary>
    public static IPreferenceStore Open(IPreferenceStore? store = null, Log? log = null)
    {
        TestHost.ResetStatics();
        store ??= new InMemoryPreferenceStore();
        HDebug.Attach(log);
        GameSettings.Use(Settings());
        UplayerPrefs.Open(store);
        return store;
    }
}

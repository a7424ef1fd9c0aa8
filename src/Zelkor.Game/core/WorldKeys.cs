namespace Zelkor.Game.Core;

/// <summary>Picks the saved key of the running world: the main key, or its "_e" twin in an event world.</summary>
public static class WorldKeys
{
    public static string Pick(ENUM_prefsKeys main, ENUM_eventPrefsKeys twin) =>
        GameManager.IsMainWorld ? SavedKeys.Name(main) : SavedKeys.Name(twin);

    /// <summary>A main key that both worlds use.</summary>
    public static string Main(ENUM_prefsKeys key) => SavedKeys.Name(key);
}

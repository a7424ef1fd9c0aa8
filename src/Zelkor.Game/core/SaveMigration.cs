namespace Zelkor.Game.Core;

/// <summary>
/// Copies every key of both enumerations that exists in the earlier format into the current one, once,
/// then sets <see cref="ENUM_prefsKeys.IsUsingNewEncryption"/>. Earlier entries are left as they are;
/// nothing is flushed here (the next save does).
/// </summary>
public static class SaveMigration
{
    public static readonly string FlagKey = SavedKeys.Name(ENUM_prefsKeys.IsUsingNewEncryption);

    /// <summary>Runs the migration unless the flag exists; true when it ran.</summary>
    public static bool RunIfNeeded()
    {
        if (ZPlayerPrefs.HasKey(FlagKey)) return false;
        Run();
        return true;
    }

    private static void Run()
    {
        foreach (var key in SavedKeys.MigrationOrder)
        {
            if (!ZPlayerPrefs.HasKey_old(key.Name)) continue;
            switch (key.Type)
            {
                case SavedKeyType.Int: ZPlayerPrefs.SetInt(key.Name, ZPlayerPrefs.GetInt_old(key.Name, 0)); break;
                case SavedKeyType.Float: ZPlayerPrefs.SetFloat(key.Name, ZPlayerPrefs.GetFloat_old(key.Name, 0f)); break;
                default: ZPlayerPrefs.SetString(key.Name, ZPlayerPrefs.GetString_old(key.Name)); break;
            }
        }
        ZPlayerPrefs.SetInt(FlagKey, 1);
    }
}

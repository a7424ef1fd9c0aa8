/*
 * Pairs fixed numeric exit codes with a switch that picks the save-related one for a preference
 * store's fault.
 */
using Zelkor.Engine.Prefs;

namespace Zelkor.Desktop.Host;

/// <summary>The host's exit codes, one for each way a start or a quit can go wrong.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;
    public const int GameError = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;
    public const int SaveFolderInUse = 4;
    public const int SavePassword = 5;
    public const int DiskFull = 6;
    public const int SaveNoAccess = 7;
    public const int SaveReadOnly = 8;
    public const int SaveUnusable = 9;
    public const int FinalSaveFailed = 10;
    public const int ScreenshotFailed = 11;

    /// <summary>
    /// A fault with no arm here, even one added to the enum later, gives SaveUnusable (9) rather
    /// than throwing; DiskFull gives 6. SavePassword and FinalSaveFailed never come from this
    /// mapping.
    /// </summary>
    public static int Of(PreferenceStoreFault fault) => fault switch
    {
        PreferenceStoreFault.InUse => SaveFolderInUse,
        PreferenceStoreFault.DiskFull => DiskFull,
        PreferenceStoreFault.NoAccess => SaveNoAccess,
        PreferenceStoreFault.ReadOnlyFileSystem => SaveReadOnly,
        _ => SaveUnusable,
    };
}

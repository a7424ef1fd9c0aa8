namespace Zelkor.Engine.Prefs;

/// <summary>Why a preference store could not be opened; each has its own message and exit code in the host.</summary>
public enum PreferenceStoreFault
{
    /// <summary>Another running game (or program) holds the save folder.</summary>
    InUse,
    /// <summary>The disk (or the user's quota) has no room left.</summary>
    DiskFull,
    /// <summary>The user may not write the folder or one of the store's files.</summary>
    NoAccess,
    /// <summary>The folder is on a file system mounted read-only.</summary>
    ReadOnlyFileSystem,
    /// <summary>One of the store's files cannot be opened for another reason (a folder in its place, an I/O error).</summary>
    Unusable,
}

/// <summary>
/// The store could not be opened, and nothing on disk proves the save damaged: every file was left as it
/// was found. The message is for the player and names the folder or file.
/// </summary>
public class PreferenceStoreOpenException(PreferenceStoreFault fault, string message, Exception? inner = null) : IOException(message, inner)
{
    public PreferenceStoreFault Fault { get; } = fault;
}

/// <summary>The save folder is held by another running game; the host prints the message and stops.</summary>
public sealed class PreferenceStoreInUseException(string message, Exception? inner = null)
    : PreferenceStoreOpenException(PreferenceStoreFault.InUse, message, inner);

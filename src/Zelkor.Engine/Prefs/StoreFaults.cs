namespace Zelkor.Engine.Prefs;

/// <summary>
/// Tells the file system's refusals apart (no room, no access, read-only, held by another process) so the
/// store can say what is really wrong instead of calling a sound save damaged.
/// </summary>
internal static class StoreFaults
{
    // Linux errno values, which .NET keeps as the HResult of a plain IOException.
    private const int EAGAIN = 11, EFBIG = 27, ENOSPC = 28, EROFS = 30, EDQUOT = 122;
    private const int ProbeBytes = 64 * 1024;

    /// <summary>The fault an exception of a file operation stands for, and a short phrase for it.</summary>
    public static (PreferenceStoreFault Fault, string Reason) Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => (PreferenceStoreFault.NoAccess, "permission denied"),
        IOException { HResult: ENOSPC or EDQUOT or EFBIG } => (PreferenceStoreFault.DiskFull, "the disk is full"),
        IOException { HResult: EROFS } => (PreferenceStoreFault.ReadOnlyFileSystem, "the file system is read-only"),
        IOException { HResult: EAGAIN } => (PreferenceStoreFault.InUse, "another program holds it"),
        _ => (PreferenceStoreFault.Unusable, e.Message),
    };

    /// <summary>
    /// Checks that each existing file of the store is a file this user can read and write, so that SQLite
    /// never quietly opens a read-only save or trips over a folder where its WAL should be.
    /// </summary>
    public static PreferenceStoreOpenException? CheckFiles(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            if (Directory.Exists(path))
                return new(PreferenceStoreFault.Unusable, $"'{path}' is a folder where the game keeps a save file. Move it away and start again; your save was left as it is.");
            if (!File.Exists(path)) continue;
            try
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Describe(e, path);
            }
        }
        return null;
    }

    /// <summary>
    /// What keeps the folder from holding a save right now, found by writing a small file there: no room,
    /// no access or a read-only mount; null when the folder takes the write.
    /// </summary>
    public static PreferenceStoreOpenException? ProbeFolder(string folder)
    {
        var probe = Path.Combine(folder, $".prefs-probe-{Environment.ProcessId}");
        try
        {
            using (var file = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(new byte[ProbeBytes]);
                file.Flush(flushToDisk: true);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Describe(e, folder);
        }
        finally
        {
            try { File.Delete(probe); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing was made */ }
        }
    }

    /// <summary>The player's message for a refusal met at <paramref name="path"/>.</summary>
    public static PreferenceStoreOpenException Describe(Exception e, string path)
    {
        var (fault, reason) = Classify(e);
        return Refused(fault, path, reason, e);
    }

    /// <summary>The player's message for <paramref name="fault"/> at <paramref name="path"/>.</summary>
    public static PreferenceStoreOpenException Refused(PreferenceStoreFault fault, string path, string reason, Exception? inner)
    {
        var message = fault switch
        {
            PreferenceStoreFault.DiskFull =>
                $"The disk holding '{path}' is full, so the game cannot keep your progress. Free some space and start again; your save was left as it is.",
            PreferenceStoreFault.NoAccess =>
                $"The game may not write '{path}' (permission denied). Give your user write access to it and start again; your save was left as it is.",
            PreferenceStoreFault.ReadOnlyFileSystem =>
                $"'{path}' is on a read-only file system, so the game cannot keep your progress. Start it with a writable save folder; your save was left as it is.",
            PreferenceStoreFault.InUse =>
                $"The save folder '{path}' is in use by another running copy of the game. Close it and start again.",
            _ => $"The save file '{path}' cannot be opened ({reason}); it was left as it is.",
        };
        return fault == PreferenceStoreFault.InUse ? new PreferenceStoreInUseException(message, inner) : new PreferenceStoreOpenException(fault, message, inner);
    }
}

using System.Runtime.InteropServices;

namespace Zelkor.Tests.Support;

/// <summary>
/// A real, tiny file system (tmpfs of a few hundred KiB) mounted for one test: it fills up with a true
/// "no space left on device" and can be remounted read-only. Needs root, as the test machines run.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private const ulong ReadOnly = 1, Remount = 32;
    private const int Detach = 2;
    private readonly TempFolder _mountPoint = new();
    private string? _filler;

    public SmallDisk(int kibibytes = 512)
    {
        if (mount("tmpfs", Path, "tmpfs", 0, $"size={kibibytes}k,mode=0777") != 0)
            throw new InvalidOperationException($"Could not mount a small tmpfs at {Path} (errno {Marshal.GetLastPInvokeError()}); these tests need root.");
    }

    public string Path => _mountPoint.Path;

    /// <summary>Writes a filler file until the disk refuses another byte.</summary>
    public void Fill()
    {
        _filler = System.IO.Path.Combine(Path, "filler");
        using var file = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException) { /* full */ }
        // Single bytes fill the last partial block too.
        try
        {
            while (true)
            {
                file.WriteByte(0);
                file.Flush();
            }
        }
        catch (IOException) { /* full to the last byte */ }
    }

    public void Free()
    {
        if (_filler is not null) File.Delete(_filler);
        _filler = null;
    }

    public void SetReadOnly(bool readOnly)
    {
        const int Busy = 16;
        for (var attempt = 0; ; attempt++)
        {
            if (mount("none", Path, null, Remount | (readOnly ? ReadOnly : 0), null) == 0) return;
            var errno = Marshal.GetLastPInvokeError();
            // A file handle that was just closed (or waits for its finalizer) keeps the mount busy for a moment.
            if (errno != Busy || attempt >= 50)
                throw new InvalidOperationException($"Could not remount {Path} (errno {errno}).");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        umount2(Path, Detach);
        _mountPoint.Dispose();
    }

    [DllImport("libc", SetLastError = true)] private static extern int mount(string? source, string target, string? type, ulong flags, string? data);
    [DllImport("libc", SetLastError = true)] private static extern int umount2(string target, int flags);
}

/// <summary>
/// Runs file work with another user's file-system rights ("nobody"), on a thread of its own: a root test
/// process otherwise passes every permission check. Elsewhere the work runs as the current user.
/// </summary>
public static class OtherUser
{
    public const int Id = 65534;

    public static T Run<T>(Func<T> work)
    {
        if (geteuid() != 0) return work();
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            // File-system ids are per thread; dropping them from root clears the override capabilities.
            setfsgid(Id);
            setfsuid(Id);
            try { result = work(); }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw failure;
        return result;
    }

    [DllImport("libc")] private static extern uint geteuid();
    [DllImport("libc")] private static extern int setfsuid(int uid);
    [DllImport("libc")] private static extern int setfsgid(int gid);
}

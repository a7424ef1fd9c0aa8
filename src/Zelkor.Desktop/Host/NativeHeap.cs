using System.Runtime.InteropServices;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The C heap handed back to the system once the fonts are rasterised: six faces rasterised side by side
/// leave some 8 MiB free in the C library's per-thread arenas, which it keeps until asked to trim.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to trim this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

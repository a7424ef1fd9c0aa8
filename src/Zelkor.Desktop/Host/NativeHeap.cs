using System.Runtime.InteropServices;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The C heap: large blocks kept apart from the start, and the heap handed back to the system once the
/// fonts are rasterised (six faces rasterised side by side leave some 8 MiB free in the C library's
/// per-thread arenas, which it keeps until asked to trim).
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3, TrimThreshold = -1;

    /// <summary>
    /// Blocks of 512 KiB and more get pages of their own, given back when freed. Left to itself the C library
    /// raises that bound to the largest block freed so far (a font atlas of 8 MiB), after which the pictures and
    /// buffers made before the first frame come from the heap and stay resident there once freed: some 4 MiB
    /// more at the first picture. The heap's own top is still kept up to 32 MiB, as the library would keep it,
    /// so the frames' small blocks do not grow and shrink it over and over.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(MmapThreshold, 512 * 1024);
            _ = MallOpt(TrimThreshold, 32 * 1024 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its own allocator decides.
        }
    }

    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to trim this way.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}

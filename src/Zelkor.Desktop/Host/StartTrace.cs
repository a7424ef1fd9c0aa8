using System.Diagnostics;
using System.Globalization;

namespace Zelkor.Desktop.Host;

/// <summary>
/// With ZELKOR_START_TRACE=1, one line on standard error for each step of the start: the time since the
/// process started, the resident and peak memory, the managed heap and the collections so far (gen 0/1/2),
/// and one for each frame that took over 25 ms. Off, it costs a field read.
/// </summary>
internal static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("ZELKOR_START_TRACE") == "1";
    private static readonly DateTime ProcessStart = On ? ReadProcessStart() : default;
    private static long _lastFrame;
    private static long _lastJitCount;
    private static TimeSpan _lastJitTime;

    public static void Mark(string step)
    {
        if (!On) return;
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        var (rss, hwm) = Memory();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[Start] {ms,6:0} ms  rss {rss / 1024,4} MiB  peak {hwm / 1024,4} MiB  heap {GC.GetTotalMemory(false) >> 20,3} MiB  gc {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}  {step}"));
    }

    /// <summary>Called on the main thread at each frame's end: names the frame <paramref name="frame"/> when it took
    /// over 25 ms, with the methods the JIT compiled on this thread meanwhile.</summary>
    public static void Frame(int frame)
    {
        if (!On) return;
        var now = Stopwatch.GetTimestamp();
        var ms = _lastFrame == 0 ? 0 : Stopwatch.GetElapsedTime(_lastFrame, now).TotalMilliseconds;
        var (jitCount, jitTime) = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
        if (ms > 25)
            Mark(string.Create(CultureInfo.InvariantCulture,
                $"frame {frame} took {ms:0} ms, {jitCount - _lastJitCount} methods compiled on it in {(jitTime - _lastJitTime).TotalMilliseconds:0} ms"));
        (_lastFrame, _lastJitCount, _lastJitTime) = (now, jitCount, jitTime);
    }

    private static DateTime ReadProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return process.StartTime;
    }

    private static (long RssKiB, long HwmKiB) Memory()
    {
        long rss = 0, hwm = 0;
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = KiB(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = KiB(line);
        }
        return (rss, hwm);
    }

    private static long KiB(string line) => long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
}

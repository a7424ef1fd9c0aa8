using System.Diagnostics;
using System.Globalization;

namespace Zelkor.Desktop.Host;

/// <summary>
/// With ZELKOR_START_TRACE=1, one line on standard error for each step of the start: the time since the
/// process started, the resident and peak memory, and the managed heap. Off, it costs a field read.
/// </summary>
internal static class StartTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("ZELKOR_START_TRACE") == "1";
    private static readonly DateTime ProcessStart = On ? ReadProcessStart() : default;

    public static void Mark(string step)
    {
        if (!On) return;
        var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
        var (rss, hwm) = Memory();
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[Start] {ms,6:0} ms  rss {rss / 1024,4} MiB  peak {hwm / 1024,4} MiB  heap {GC.GetTotalMemory(false) >> 20,3} MiB  {step}"));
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

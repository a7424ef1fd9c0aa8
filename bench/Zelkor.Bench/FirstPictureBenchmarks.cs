using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Zelkor.Bench;

/// <summary>
/// The first picture against the least a Raylib-cs program needs for one (bench/Zelkor.MinimalWindow,
/// the baseline): each a new process under the same virtual screen, timed from the launch to the line
/// the program logs once its first frame is on the screen. For the game that is a returning start (a
/// save and the art cache left by an earlier run): the splash's first picture, and the main scene's.
/// The ratio column is the figure to read. Each process's peak memory (VmHWM, read when the line comes)
/// is printed at the end. Builds: Release of src/Zelkor.Desktop and bench/Zelkor.MinimalWindow (or
/// ZELKOR_DESKTOP_DLL, ZELKOR_MINIMAL_DLL). Targets: at most 2x the time and 2x the memory.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 9)]
[MedianColumn]
public class FirstPictureBenchmarks
{
    private const string FirstDrawn = "Scene 'splashScene' first drawn";
    private const string MainDrawn = "Scene 'mainScene' first drawn";
    private const string MinimalDrawn = "First frame after";

    private Process? _xvfb;
    private string _display = "";
    private string _desktop = "";
    private string _minimal = "";
    private string _folder = "";
    private string _data = "";
    private readonly Dictionary<string, List<long>> _peaks = [];

    [GlobalSetup]
    public void Setup()
    {
        _desktop = Environment.GetEnvironmentVariable("ZELKOR_DESKTOP_DLL") ?? ColdStartBenchmarks.FindBuilt("src/Zelkor.Desktop", "Zelkor.Desktop.dll");
        _minimal = Environment.GetEnvironmentVariable("ZELKOR_MINIMAL_DLL") ?? ColdStartBenchmarks.FindBuilt("bench/Zelkor.MinimalWindow", "Zelkor.MinimalWindow.dll");
        _folder = Directory.CreateTempSubdirectory("zelkor-first-picture-").FullName;
        File.WriteAllText(Path.Combine(_folder, "alsa.conf"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        (_xvfb, _display) = ColdStartBenchmarks.StartScreen();
        _data = Path.Combine(_folder, "returning");
        // A whole run to its quit leaves the save and the art cache behind.
        using var first = Process.Start(Start(_desktop, "--frames", "200", "--data-dir", _data))!;
        first.StandardOutput.ReadToEnd();
        first.StandardError.ReadToEnd();
        first.WaitForExit();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
        Directory.Delete(_folder, recursive: true);
        foreach (var (what, peaks) in _peaks)
        {
            peaks.Sort();
            Console.WriteLine($"// Peak memory of {what}: median {peaks[peaks.Count / 2] / 1024.0:0} MiB (fastest start to slowest: {string.Join(", ", peaks.Select(p => (p / 1024).ToString(CultureInfo.InvariantCulture)))} MiB)");
        }
    }

    [Benchmark(Baseline = true)]
    public void MinimalWindow() => RunUntil("the minimal window", MinimalDrawn, _minimal);

    [Benchmark]
    public void GameFirstPicture() => RunUntil("the game at its first picture", FirstDrawn, _desktop, "--frames", "600", "--data-dir", _data);

    [Benchmark]
    public void GameMainScene() => RunUntil("the game at the main scene", MainDrawn, _desktop, "--frames", "600", "--data-dir", _data);

    private ProcessStartInfo Start(string dll, params string[] args) =>
        ColdStartBenchmarks.DotnetStart(_display, Path.Combine(_folder, "alsa.conf"), dll, args);

    private void RunUntil(string what, string line, string dll, params string[] args)
    {
        using var process = Process.Start(Start(dll, args))!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        try
        {
            for (var text = process.StandardError.ReadLine(); text is not null; text = process.StandardError.ReadLine())
            {
                if (!text.Contains(line, StringComparison.Ordinal)) continue;
                if (PeakKiB(process.Id) is { } peak)
                {
                    if (!_peaks.TryGetValue(what, out var list)) _peaks[what] = list = [];
                    list.Add(peak);
                }
                return;
            }
            throw new InvalidOperationException($"{what}: the process ended before it logged '{line}'.");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    // The process's peak resident memory so far, from /proc.
    private static long? PeakKiB(int pid)
    {
        try
        {
            foreach (var l in File.ReadLines($"/proc/{pid}/status"))
                if (l.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(l.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { /* gone already */ }
        return null;
    }
}

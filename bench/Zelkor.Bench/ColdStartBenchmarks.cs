using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Zelkor.Bench;

/// <summary>
/// The cold start of the desktop host as a player meets it: a new process on a fresh save folder, from
/// launch through the splash scene and its loading bar to the first picture of the main scene (the host
/// logs "Scene 'mainScene' first drawn"). Runs under a virtual screen of its own (Xvfb); the host is the
/// Release build under src/Zelkor.Desktop, or ZELKOR_DESKTOP_DLL. Target: at most 1.5 s.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
[MedianColumn]
public class ColdStartBenchmarks
{
    private const string MainSceneDrawn = "Scene 'mainScene' first drawn";

    private Process? _xvfb;
    private string _display = "";
    private string _dll = "";
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _dll = Environment.GetEnvironmentVariable("ZELKOR_DESKTOP_DLL") ?? FindDesktop();
        _folder = Directory.CreateTempSubdirectory("zelkor-cold-start-").FullName;
        File.WriteAllText(Path.Combine(_folder, "alsa.conf"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        (_xvfb, _display) = StartScreen();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void LaunchToMainScene()
    {
        var data = Path.Combine(_folder, "data-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { _dll, "--frames", "600", "--data-dir", data }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(_folder, "alsa.conf");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var host = Process.Start(start)!;
        host.OutputDataReceived += (_, _) => { };
        host.BeginOutputReadLine();
        try
        {
            for (var line = host.StandardError.ReadLine(); line is not null; line = host.StandardError.ReadLine())
                if (line.Contains(MainSceneDrawn, StringComparison.Ordinal)) return;
            throw new InvalidOperationException("The host ended before it drew the main scene.");
        }
        finally
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
            host.WaitForExit();
        }
    }

    private static string FindDesktop()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Zelkor.Desktop", "bin", "Release", "net10.0", "Zelkor.Desktop.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException("Build the desktop host first (dotnet build -c Release) or set ZELKOR_DESKTOP_DLL.");
    }

    private static (Process, string) StartScreen()
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            var number = 500 + Random.Shared.Next(400);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            })!;
            xvfb.OutputDataReceived += (_, _) => { };
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginOutputReadLine();
            xvfb.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}")) Thread.Sleep(50);
            if (!xvfb.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return (xvfb, ":" + number);
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.Dispose();
        }
        throw new InvalidOperationException("No virtual screen (Xvfb) could be started.");
    }
}

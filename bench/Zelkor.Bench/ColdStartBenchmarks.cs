using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Zelkor.Bench;

/// <summary>
/// The cold start of the desktop host as a player meets it: a new process, from launch through the splash
/// scene and its loading bar to the first picture of the main scene (the host logs "Scene 'mainScene'
/// first drawn"). <see cref="Returning"/> false is a first launch on a fresh folder (no save, the art
/// painted); true is a later launch on a folder a finished run left (a save, the cached atlas). Runs under
/// a virtual screen of its own (Xvfb); the host is the Release build under src/Zelkor.Desktop, or
/// ZELKOR_DESKTOP_DLL. Target: at most 1.5 s.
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
    private string _returning = "";

    [Params(false, true)]
    public bool Returning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dll = Environment.GetEnvironmentVariable("ZELKOR_DESKTOP_DLL") ?? FindBuilt("src/Zelkor.Desktop", "Zelkor.Desktop.dll");
        _folder = Directory.CreateTempSubdirectory("zelkor-cold-start-").FullName;
        File.WriteAllText(Path.Combine(_folder, "alsa.conf"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        (_xvfb, _display) = StartScreen();
        _returning = Path.Combine(_folder, "returning");
        // A whole run to its quit leaves the save and the atlas cache behind.
        using var first = Process.Start(HostStart(_returning, 200))!;
        first.StandardOutput.ReadToEnd();
        first.StandardError.ReadToEnd();
        first.WaitForExit();
    }

    private ProcessStartInfo HostStart(string data, int frames) =>
        DotnetStart(_display, Path.Combine(_folder, "alsa.conf"), _dll, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data);

    /// <summary>`dotnet DLL ARGS` on the virtual screen with a silent sound device, its output read by the caller.</summary>
    internal static ProcessStartInfo DotnetStart(string display, string alsaConfig, string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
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
        var data = Returning ? _returning : Path.Combine(_folder, "data-" + Guid.NewGuid().ToString("N"));
        using var host = Process.Start(HostStart(data, 600))!;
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

    /// <summary>The Release build of the project in <paramref name="project"/> (a path from the repository's root).</summary>
    internal static string FindBuilt(string project, string dll)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, project, "bin", "Release", "net10.0", dll);
            if (File.Exists(candidate)) return candidate;
        }
        throw new InvalidOperationException($"Build {project} first (dotnet build Zelkor.sln -c Release).");
    }

    internal static (Process, string) StartScreen()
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

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;
using Xunit.Abstractions;
using Zelkor.Game.Online;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// Runs the real desktop host in a child process under a virtual screen for a number of frames and
/// checks the screenshot it writes: the window's size, and a real picture rather than a blank one.
/// </summary>
public sealed partial class WindowSmokeTests(ITestOutputHelper output)
{
    private const int Frames = 120;

    [Fact]
    public void The_host_draws_the_showcase_into_a_window_sized_screenshot()
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var shot = Path.Combine(folder.Path, "shot.png");
        // A null sound device: the real audio path runs and ALSA has nothing to complain about.
        var alsa = Path.Combine(folder.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var (code, log) = RunHost(screen.Display, alsa, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", Path.Combine(folder.Path, "data"), "--scene", "showcase");
        output.WriteLine(log);

        Assert.True(code == 0, $"The host exited with {code}:\n{log}");
        Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", log, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{log}");
        Assert.True(File.Exists(Path.Combine(folder.Path, "data", "prefs.db")), "The preference store was not opened in the data folder.");
        if (FirstFrame().Match(log) is { Success: true } m) output.WriteLine($"cold start to first frame: {m.Groups[1].Value} ms");

        var picture = Picture.Load(shot);
        Assert.Equal((480, 960), (picture.Width, picture.Height));
        // Blank or flat pictures have a handful of colours; the showcase has hundreds.
        Assert.True(picture.DistinctColours(0, 0, 480, 960) >= 200, $"Only {picture.DistinctColours(0, 0, 480, 960)} colours in the picture.");
        Assert.True(picture.LargestShare() < 0.6, $"One colour covers {picture.LargestShare():P0} of the picture.");
        // The HUD strip, the runway and the lot each hold art, not just ground.
        Assert.True(picture.DistinctColours(0, 0, 480, 80) >= 40, "The HUD strip looks empty.");
        Assert.True(picture.DistinctColours(60, 120, 360, 320) >= 40, "The runway area looks empty.");
        Assert.True(picture.DistinctColours(60, 520, 360, 340) >= 60, "The lot looks empty.");
    }

    /// <summary>
    /// Frames enough for the splash to hand over to the main scene with the embedded backend and for the
    /// first online chores to run, with room for a loaded machine: the splash waits for that server's start.
    /// </summary>
    internal const string FramesToMainScene = "480";

    /// <summary>The game's own first scenes, as a player starts them: splash, then the main scene with its HUD and lot.</summary>
    [Fact]
    public void The_host_runs_the_game_from_its_first_scene()
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var shot = Path.Combine(folder.Path, "game.png");

        // The machine's own sound set-up: a missing card is reported once, not by ALSA's own lines.
        var (code, log) = RunHost(screen.Display, null, "--frames", FramesToMainScene, "--screenshot", shot, "--data-dir", Path.Combine(folder.Path, "data"));
        output.WriteLine(log);

        Assert.True(code == 0, $"The host exited with {code}:\n{log}");
        Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", log, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", log, StringComparison.Ordinal);
        Assert.Contains("Scene 'mainScene' loaded.", log, StringComparison.Ordinal);
        // With no backend address set the game runs its own server, which registers the player by name.
        Assert.Matches(@"Backend: embedded server at http://127\.0\.0\.1:\d+", log);
        Assert.Matches("^Captain_[a-z0-9]{10}$", RegisteredName(Path.Combine(folder.Path, "data", "server", "zelkor-server.db")));
        Assert.Matches(@"Graphics: (?!Unknown)\S.*, OpenGL", log);
        Assert.Matches("Screen: (kept awake|the game cannot keep it awake)", log); // the game asks for a screen that never sleeps
        var picture = Picture.Load(shot);
        Assert.Equal((480, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours(0, 0, 480, 960) >= 200, $"Only {picture.DistinctColours(0, 0, 480, 960)} colours in the picture.");
        Assert.True(picture.DistinctColours(0, 0, 480, 120) >= 40, "The HUD's top bar looks empty.");
        Assert.True(picture.DistinctColours(0, 840, 480, 120) >= 40, "The HUD's bottom bar looks empty.");
    }

    /// <summary>A device's shape opens a window of that shape, and the game's screen is the device's.</summary>
    [Theory]
    [InlineData("1080x1920", null, 540, 960)]      // 9 : 16
    [InlineData("1080x2340", "44,34", 443, 960)]   // 9 : 19.5 with a notch and a home bar
    [InlineData("1536x2048", null, 720, 960)]      // 3 : 4 tablet
    public void The_window_takes_the_shape_of_the_device_it_plays(string size, string? safeArea, int width, int height)
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var shot = Path.Combine(folder.Path, "shape.png");
        var environment = safeArea is null ? null : new Dictionary<string, string> { ["ZELKOR_SCREEN_SAFE_AREA"] = safeArea };
        var (code, log) = RunHostWith(screen.Display, null, environment, "--size", size, "--frames", FramesToMainScene, "--screenshot", shot,
            "--data-dir", Path.Combine(folder.Path, "data"));
        output.WriteLine(log);

        Assert.True(code == 0, $"The host exited with {code}:\n{log}");
        Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);
        Assert.Contains($"Window: {width}x{height} for a {size} device; the game's screen is {size}.", log, StringComparison.Ordinal);
        if (safeArea is not null) Assert.Contains("Screen: safe area", log, StringComparison.Ordinal);
        var picture = Picture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours(0, 0, width, height / 8) >= 40, "The HUD's top bar looks empty.");
        Assert.True(picture.DistinctColours(0, height * 7 / 8, width, height / 8) >= 40, "The HUD's bottom bar looks empty.");
        Assert.True(picture.DistinctColours(width / 4, height / 3, width / 2, height / 3) >= 40, "The world looks empty.");
    }

    [Fact]
    public void A_start_from_the_art_cache_draws_the_same_picture_as_one_that_painted_the_art()
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var alsa = Path.Combine(folder.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var data = Path.Combine(folder.Path, "data");
        Picture Start(string name, string expected)
        {
            var shot = Path.Combine(folder.Path, name + ".png");
            var (code, log) = RunHost(screen.Display, alsa, "--frames", "1", "--screenshot", shot, "--data-dir", data, "--scene", "showcase");
            output.WriteLine(log);
            Assert.True(code == 0, $"The host exited with {code}:\n{log}");
            Assert.Contains(expected, log, StringComparison.Ordinal);
            return Picture.Load(shot);
        }

        var painted = Start("painted", "painting the art");
        var cached = Start("cached", "from the cache");
        // The first frame is the same frame both times; only a broken cache moves more than a stray pixel.
        Assert.True(painted.Differing(cached) <= 50, $"{painted.Differing(cached)} pixels differ.");
    }

    [Fact]
    public void Without_a_display_the_host_says_so_and_exits_non_zero()
    {
        var (code, log) = RunHost(display: null, alsaConfig: null, "--frames", "1");
        Assert.NotEqual(0, code);
        Assert.Contains("DISPLAY", log, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(":1999", "the X display ':1999' does not answer")] // named, but no server behind it
    [InlineData(null, "no X display is set")]                       // a Wayland session without XWayland
    public void A_display_that_does_not_answer_is_named_instead_of_crashing(string? display, string message)
    {
        var (code, log) = RunHostWith(display, null, display is null ? new Dictionary<string, string> { ["WAYLAND_DISPLAY"] = "wayland-test" } : null, "--frames", "1");
        Assert.Equal(3, code);
        Assert.Contains(message, log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_password_too_short_to_be_a_key_stops_the_start_and_names_the_setting()
    {
        var (code, log) = RunHostWith(display: null, alsaConfig: null, new Dictionary<string, string> { ["ZELKOR_SAVE_PASSWORD"] = "short" }, "--frames", "1");
        Assert.Equal(5, code);
        Assert.Contains("save.password (environment ZELKOR_SAVE_PASSWORD) must be at least 16 bytes", log, StringComparison.Ordinal);
        Assert.Contains("(from the environment variable ZELKOR_SAVE_PASSWORD)", log, StringComparison.Ordinal);
        Assert.DoesNotContain("DISPLAY", log, StringComparison.Ordinal); // refused before anything else
    }

    private static string RegisteredName(string database)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = database, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT user_name FROM players";
        return command.ExecuteScalar() as string ?? "(no player)";
    }

    [GeneratedRegex(@"First frame after (\d+) ms")]
    private static partial Regex FirstFrame();

    internal static (int Code, string Log) RunHost(string? display, string? alsaConfig, params string[] args) =>
        RunHostWith(display, alsaConfig, null, args);

    private static (int Code, string Log) RunHostWith(string? display, string? alsaConfig, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zelkor.Desktop.dll");
        Assert.True(File.Exists(dll), $"The desktop host is not built next to the tests ({dll}).");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        if (alsaConfig is not null) start.Environment["ALSA_CONFIG_PATH"] = alsaConfig;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The desktop host did not finish within two minutes.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>RGBA pixels of a PNG, read with raylib's image loader (no window needed).</summary>
    private sealed class Picture
    {
        private readonly uint[] _pixels;

        private Picture(int width, int height, uint[] pixels) { Width = width; Height = height; _pixels = pixels; }

        public int Width { get; }
        public int Height { get; }

        public static Picture Load(string path)
        {
            var image = Raylib.LoadImage(path);
            Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable PNG.");
            try
            {
                var pixels = new uint[image.Width * image.Height];
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        pixels[y * image.Width + x] = (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
                    }
                return new Picture(image.Width, image.Height, pixels);
            }
            finally { Raylib.UnloadImage(image); }
        }

        public int DistinctColours(int x0, int y0, int w, int h)
        {
            var set = new HashSet<uint>();
            for (var y = y0; y < Math.Min(Height, y0 + h); y++)
                for (var x = x0; x < Math.Min(Width, x0 + w); x++) set.Add(_pixels[y * Width + x] & 0x00FFFFFF);
            return set.Count;
        }

        /// <summary>Pixels that differ by more than a rounding step in some channel.</summary>
        public int Differing(Picture other) =>
            _pixels.Zip(other._pixels).Count(p => Enumerable.Range(0, 4).Any(c => Math.Abs((int)((p.First >> (8 * c)) & 0xFF) - (int)((p.Second >> (8 * c)) & 0xFF)) > 2));

        public double LargestShare() =>
            _pixels.GroupBy(p => p & 0x00FFFFFF).Max(g => g.Count()) / (double)_pixels.Length;
    }
}

/// <summary>A temporary folder removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Path = Directory.CreateTempSubdirectory("zelkor-window-").FullName;
    public string Path { get; }
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// An Xvfb screen of our own on a free display number, so the test does not depend on (or disturb) the
/// developer's desktop. Without Xvfb the test fails and says how to get it.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process _xvfb;

    private VirtualScreen(Process xvfb, string display) { _xvfb = xvfb; Display = display; }

    public string Display { get; }

    public static VirtualScreen Start()
    {
        var xvfb = FindOnPath("Xvfb");
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (xvfb is null)
            Assert.Fail("The window smoke test needs a virtual screen, and Xvfb is not installed (apt-get install xvfb; .ci/run installs it)." +
                (ci ? " CI must be able to start one." : ""));
        // Xvfb picks a free display itself (and clears stale locks of dead servers) and writes its number
        // to the given descriptor once it accepts clients, so parallel runs and leftovers never collide.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var start = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var line = process.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var number) && !process.HasExited)
                return new VirtualScreen(process, $":{number}");
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        Assert.Fail("Xvfb is installed but no virtual screen could be started (three tries).");
        return null!;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

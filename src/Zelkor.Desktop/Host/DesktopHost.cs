using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Zelkor.Desktop.Art;
using Zelkor.Desktop.Audio;
using Zelkor.Desktop.Rendering;
using Zelkor.Desktop.Fonts;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Input;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Time;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The desktop window around the engine: builds the runtime (system clock, SQLite preferences in the
/// data folder, console log, the game's scenes), opens a resizable portrait window, runs one engine frame
/// per window frame, draws the engine's picture into a canvas letterboxed into the window, feeds the mouse
/// as the one touch, Escape as the back key, minimise as pause, and closes through the quit path.
/// </summary>
internal sealed class DesktopHost : IFrameService
{
    public const string Title = "Zelkor";
    public const int DefaultFrameRate = 60;
    private static readonly Raylib_cs.Color Bars = new(14, 19, 36, 255);

    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly AppServices _app;
    private readonly Log _log;
    private readonly RenderWalker _walker;
    private readonly (string? Regular, string? Bold) _fontFiles;
    private readonly string _artFolder;
    private readonly ArtSource _art;
    private DrawListRenderer _renderer = null!;
    private RenderTexture2D _canvas;
    private Letterbox _letterbox;
    private int _frameRate;
    private (int Width, int Height) _device = (Screen.Phone.Width, Screen.Phone.Height);
    private (int Width, int Height) _openedWindow;
    private (int, int) _lastWindow;
    private readonly ScreenAwake _screenAwake = new();
    private readonly QuitSignals _signals;
    private readonly EmbeddedBackend? _backend;

    private DesktopHost(HostOptions options, Runtime runtime, AppServices app, Log log, QuitSignals signals, (string? Regular, string? Bold) fontFiles, EmbeddedBackend? backend)
    {
        _options = options;
        _backend = backend;
        _signals = signals;
        _runtime = runtime;
        _app = app;
        _log = log;
        _walker = new RenderWalker(runtime);
        // The art cache is read on a worker from here on, while the window and the fonts open.
        _fontFiles = fontFiles;
        _artFolder = Path.Combine(AppContext.BaseDirectory, "Art");
        _art = ArtSource.Begin(runtime.Sprites.All, Path.Combine(app.CacheFolder, "art"), _artFolder, [_fontFiles.Regular, _fontFiles.Bold], SplashPage.Sprites);
    }

    public FramePhase Phase => FramePhase.Draw;
    /// <summary>After the other draw-phase services, so the picture shows what they did.</summary>
    public int Order => 1000;

    /// <summary>Runs the game until the window closes, the game quits or the frame count is reached.</summary>
    public static int Run(HostOptions options)
    {
        var started = Stopwatch.StartNew();
        StartTrace.Mark("host entered");
        var log = new Log(new ConsoleLogSink());
        var registry = SceneSource.Build();
        StartTrace.Mark("scenes registered");
        string startScene;
        try { startScene = SceneSource.StartScene(registry, options.Scene); }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"Zelkor: {e.Message}");
            return 2;
        }

        var dataFolder = options.DataDir ?? AppFolders.DefaultDataFolder;
        // From here on a logout or shutdown quits through the save instead of killing the game.
        using var signals = new QuitSignals();
        StartTrace.Mark("signals");
        // Read before the worker below points the settings at the embedded server.
        var device = ChooseDevice(options, GameSettings.Current, Environment.GetEnvironmentVariable("ZELKOR_DEVICE"), log);
        // The fonts rasterise on workers from here on. raylib warns about every tall accented glyph it packs,
        // so it reports errors only until they are loaded; our own log says what matters.
        var fontFiles = FontSet.FindFiles(Environment.GetEnvironmentVariable, log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var faces = FontSet.Rasterise(fontFiles);
        // The window opens on this thread, the one raylib draws on, while a worker opens the save and builds
        // the game's services: each takes about as long as the other.
        var building = Task.Run(() => Build(options, log, registry, dataFolder, device, signals, fontFiles));
        var window = OpenWindow(device);
        StartTrace.Mark("window open");
        var (built, failed) = building.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            // Its own warnings were held back with the fonts' (see above): say so plainly.
            Console.Error.WriteLine("Zelkor: the game's window could not be opened (no usable OpenGL 3.3 display).");
            built?.Dispose();
            return ExitCodes.NoDisplay;
        }
        if (built is null)
        {
            Raylib.CloseWindow();
            return failed;
        }
        using (built)
            return built.Host.Loop(startScene, started, window, faces);
    }

    /// <summary>What <see cref="Build"/> made, given back in the order the host's end needs.</summary>
    private sealed class Built(IPreferenceStore prefs, Runtime runtime, EmbeddedBackend? backend, DesktopHost host) : IDisposable
    {
        public DesktopHost Host { get; } = host;

        public void Dispose()
        {
            prefs.Dispose();
            // Stopped after the final save.
            backend?.Dispose();
            runtime.Dispose();
        }
    }

    /// <summary>
    /// The save, the runtime and the services the first scene wakes with, and the host around them; null
    /// and the exit code when the save cannot be opened.
    /// </summary>
    private static (Built? Built, int ExitCode) Build(HostOptions options, Log log, Engine.Scenes.SceneRegistry registry, string dataFolder,
        (int Width, int Height) device, QuitSignals signals, (string? Regular, string? Bold) fontFiles)
    {
        IPreferenceStore prefs;
        try { prefs = new SqlitePreferenceStore(log, dataFolder); }
        catch (IOException e)
        {
            // Another copy holds the folder, the disk is full, the folder is not ours to write...: the
            // message says which, and the save is left as it was.
            Console.Error.WriteLine($"Zelkor: {e.Message}");
            return (null, ExitCodes.Of(e is PreferenceStoreOpenException open ? open.Fault : PreferenceStoreFault.Unusable));
        }
        StartTrace.Mark("prefs");

        var clock = new SystemClock { WallClockShift = GameSettings.Current.ClockShift };
        if (clock.WallClockShift != TimeSpan.Zero)
            log.Warning($"Development: the device clock is shifted by {clock.WallClockShift.TotalMinutes.ToString("0", CultureInfo.InvariantCulture)} minutes ({GameSettings.ClockShiftKey}).");
        var runtime = new Runtime(clock, prefs, registry, log);
        StartTrace.Mark("runtime");
        var app = new AppServices(clock, prefs, log, new AppOptions
        {
            DataFolder = dataFolder,
            CacheFolder = options.DataDir is null ? null : Path.Combine(options.DataDir, "cache"),
        });
        app.QuitRequestedEvent += runtime.RequestQuit;
        runtime.Register(app);
        var web = new WebService(clock, log);
        runtime.Register(web);
        ApplyNetworkSetting(GameSettings.Current, app, web, log);
        StartTrace.Mark("app and web services");
        var backend = EmbeddedBackend.StartIfWanted(GameSettings.Current, dataFolder, log);
        // The splash's connectivity probe then waits only for this server's start.
        if (backend is not null) runtime.Register<ILocalBackend>(backend);
        StartTrace.Mark("embedded backend");
        DesktopPlatform.Register(runtime, new DesktopPlatformOptions { KeepReminders = true, KeepAnalytics = true, OpenedNotification = options.Notification });
        StartTrace.Mark("platform");
        var deviceScreen = WindowShape.ScreenFor(device);
        runtime.Screen.Set(deviceScreen.Width, deviceScreen.Height, DpiOf(device));
        ApplySafeAreaSetting(GameSettings.Current, runtime.Screen, log);
        SpriteNames.Declare(runtime.Sprites);
        StartTrace.Mark("sprites declared");
        var host = new DesktopHost(options, runtime, app, log, signals, fontFiles, backend) { _device = device };
        StartTrace.Mark("art read begun");
        return (new Built(prefs, runtime, backend, host), ExitCodes.Ok);
    }

    /// <summary>Opens the window for <paramref name="device"/>, scaled down to fit the monitor; gives its size.</summary>
    private static (int Width, int Height) OpenWindow((int Width, int Height) device)
    {
        var (windowWidth, windowHeight) = WindowShape.WindowFor(device, 0, 0);
        // Always run: raylib would otherwise stop inside WindowShouldClose while minimised, so the game
        // would never hear of the pause (no save, no reminders) and could not be closed from the taskbar.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(windowWidth, windowHeight, Title);
        // The monitor is known once the window is open: a device too large for it is scaled down to fit.
        var monitor = Raylib.GetCurrentMonitor();
        var fitted = WindowShape.WindowFor(device, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitted != (windowWidth, windowHeight)) Raylib.SetWindowSize(fitted.Width, fitted.Height);
        return fitted;
    }

    /// <summary>The device the window plays: <c>--size</c>, else the window-size setting, else the tablet of
    /// ZELKOR_DEVICE=tablet, else the 1 : 2 phone. A setting that does not read is named and left aside.</summary>
    internal static (int Width, int Height) ChooseDevice(HostOptions options, GameSettings settings, string? deviceVariable, Log log)
    {
        if (options.Size is { } size) return size;
        if (settings.WindowSize is { Length: > 0 } text)
        {
            if (WindowShape.TryParse(text, out var fromSetting, out var problem)) return fromSetting;
            log.Warning($"Window: {GameSettings.WindowSizeKey}: {problem}; the default device is used.");
        }
        return string.Equals(deviceVariable, "tablet", StringComparison.OrdinalIgnoreCase)
            ? (Screen.Tablet.Width, Screen.Tablet.Height)
            : (Screen.Phone.Width, Screen.Phone.Height);
    }

    /// <summary>A tablet-shaped device has a tablet's density, any other a phone's.</summary>
    internal static float DpiOf((int Width, int Height) device) =>
        device.Height <= device.Width * 1.6f ? Screen.Tablet.Dpi : Screen.Phone.Dpi;

    /// <summary>Reports the safe area of the safe-area setting (top and bottom insets in HUD canvas units) on the device screen.</summary>
    internal static void ApplySafeAreaSetting(GameSettings settings, Screen screen, Log log)
    {
        if (!settings.TryGetSafeAreaInsets(out var insets))
        {
            log.Warning($"Screen: {GameSettings.SafeAreaKey} should be two numbers, top and bottom (e.g. \"44,34\"); the whole screen is used.");
            return;
        }
        if (insets is not { } i) return;
        var pixelsPerUnit = screen.width / HudLayout.Reference.X;
        var area = SafeAreaControl.ScreenArea(screen.width, screen.height, i.Top, i.Bottom, pixelsPerUnit);
        screen.Set(screen.width, screen.height, screen.dpi, area);
        log.Info($"Screen: safe area {area.y.ToString("0", CultureInfo.InvariantCulture)} px from the bottom, {(screen.height - area.y - area.height).ToString("0", CultureInfo.InvariantCulture)} px from the top.");
    }

    /// <summary>With the forced-offline setting on, the game reports no network and sends no request.</summary>
    internal static void ApplyNetworkSetting(GameSettings settings, AppServices app, WebService web, Log log)
    {
        if (!settings.ForceOffline) return;
        app.ForceOffline = web.ForceOffline = true;
        log.Info($"Offline: {GameSettings.ForceOfflineKey} is set, so the game reports no network.");
    }

    private int Loop(string startScene, Stopwatch started, (int Width, int Height) fitted, FontFaces faces)
    {
        _openedWindow = fitted;
        _log.Info($"Window: {fitted.Width}x{fitted.Height} for a {_device.Width}x{_device.Height} device; the game's screen is {_runtime.Screen.width}x{_runtime.Screen.height}.");
        GraphicsFacts.Fill(_app.Device);
        _log.Info($"Graphics: {_app.Device.graphicsDeviceName}, {_app.Device.graphicsDeviceVersion}.");
        Raylib.SetWindowMinSize(160, 240);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        StartTrace.Mark("window set up");
        ApplyFrameRate();

        // Without a cached atlas, the art is painted from here on, beside the fonts' upload.
        _art.LetterWith(faces.Lettering);
        using var fonts = FontSet.Load(_log, faces);
        StartTrace.Mark("fonts loaded");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // After the fonts: opening the sound device sets raylib's trace level of its own.
        using var audio = RaylibAudio.Open(_log);
        if (audio is not null) _runtime.Audio.backend = audio;
        StartTrace.Mark("audio open");
        _runtime.Register<ITextMeasurer>(fonts);
        NativeHeap.Trim();
        _log.Info($"Font: {fonts.Source}.");
        var glyphs = fonts.Glyphs;
        var art = _art.Get(glyphs, s => SpriteTextures.LoadFile(_artFolder, s, _log), _log);
        StartTrace.Mark("art read");
        using var sprites = SpriteTextures.Build(art, _runtime.Sprites, glyphs, _log, _artFolder, Environment.GetEnvironmentVariable("ZELKOR_DUMP_ATLAS"));
        StartTrace.Mark("first atlas page up");
        _renderer = new DrawListRenderer(sprites, fonts, _runtime.Sprites);
        _runtime.AddFrameService(this);
        _runtime.Screenshots.hostCanCapture = true;
        // Each scene's first picture is logged with the time since launch (the cold-start figure of a scene).
        string? newScene = null;
        _runtime.Scenes.SceneLoaded += scene => newScene = scene.name;
        _runtime.Scenes.LoadScene(startScene);
        StartTrace.Mark("start scene loaded");

        var frames = 0;
        var minimised = false;
        var exitCode = 0;
        UploadThread? uploads = null;
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose()) break;
                if (_signals.Received is { } signal)
                {
                    _log.Info($"Asked to quit ({signal}): saving and closing.");
                    break;
                }
                var nowMinimised = Raylib.IsWindowMinimized();
                if (nowMinimised != minimised)
                {
                    minimised = nowMinimised;
                    var attempts = _runtime.Prefs.SaveAttempts;
                    _runtime.Pause(minimised);
                    _runtime.Audio.backend.SetPaused(minimised);
                    if (minimised) LogPause(_runtime.Prefs, attempts, _log);
                    else _log.Info("Restored: the game resumes.");
                }
                if (_runtime.QuitRequested) break;
                ApplyFrameRate();
                _screenAwake.Keep(_app.ScreenNeverSleeps, _log);
                FitCanvas();
                // The font faces not drawn yet, then the atlas pages past the first, go up after the first picture:
                // on the upload thread, taken over here as they are done, or else one a frame here.
                if (frames > 0 && !fonts.UploadNext()) sprites.UploadNext();
                if (uploads is { IsIdle: true })
                {
                    // Its context is freed once everything is up.
                    uploads.Dispose();
                    uploads = null;
                }
                if (!minimised)
                {
                    FeedInput();
                    _runtime.Frame();
                    if (frames == 0) StartTrace.Mark("engine frame");
                    audio?.Update();
                }
                frames++;
                if (frames == 1)
                {
                    _log.Info($"First frame after {SinceProcessStart()} ms since the process started ({started.ElapsedMilliseconds} ms in the host).");
                }
                var last = _options.Frames is { } n && frames >= n;
                if (!Present(last ? _options.ScreenshotPath : null)) exitCode = ExitCodes.ScreenshotFailed;
                StartTrace.Frame(frames);
                if (newScene is not null)
                {
                    _log.Info($"Scene '{newScene}' first drawn after {started.ElapsedMilliseconds} ms.");
                    newScene = null;
                }
                if (frames == 1)
                {
                    StartTrace.Mark("presented");
                    // Once the first picture is up (so none of this competes with it or adds to what it needs):
                    // the other font faces and atlas pages go to the upload thread (or, without one, are read
                    // for their uploads one a frame), the embedded server packs the event's bundles, and the main
                    // scene's sounds are rendered, its tables read once and its code compiled beside the splash
                    // (even its list of types, a frame's worth).
                    uploads = UploadThread.Open(_log);
                    if (uploads is not null)
                    {
                        fonts.SendOn(uploads);
                        sprites.SendOn(uploads);
                    }
                    sprites.Prefetch();
                    StartTrace.Mark("uploads handed over");
                    _backend?.FirstPictureShown();
                    JitWarmup.Run("Sound render", _log, GameSounds.RenderAll);
                    JitWarmup.Run("Table warm-up", _log, Game.Scenes.MainSceneWarmup.ReadTables);
                    JitWarmup.StartGenerics([typeof(Game.Scenes.GameScenes).Assembly, typeof(Runtime).Assembly, typeof(DesktopHost).Assembly], _log);
                    JitWarmup.Run("JIT warm-up", _log, () => JitWarmup.Start(
                        JitWarmup.Types([typeof(Game.Scenes.GameScenes).Assembly, typeof(Runtime).Assembly], typeof(Game.Scenes.GameScenes).Namespace!), _log, threads: 3));
                }
                if (last) break;
                // Nothing runs while minimised: look for the restore a few times a second, not at full speed.
                if (minimised) Raylib.WaitTime(0.1);
            }
            if (_options.Frames is null && _options.ScreenshotPath is { } path && !Present(path)) exitCode = ExitCodes.ScreenshotFailed;
        }
        catch (Exception e)
        {
            _log.Error($"The game stopped on an error: {e}");
            exitCode = ExitCodes.GameError;
        }
        finally
        {
            // The quit callbacks run whichever way the loop ended (close button, game quit, frame count).
            try { _runtime.Quit(); }
            catch (Exception e) { _log.Error($"A quit callback failed: {e}"); }
            if (!FinalSave(_runtime.Prefs, _log) && exitCode == ExitCodes.Ok) exitCode = ExitCodes.FinalSaveFailed;
            if (Raylib.IsRenderTextureValid(_canvas)) Raylib.UnloadRenderTexture(_canvas);
        }
        // Done with what it was given before the fonts and pages let go of theirs.
        uploads?.Dispose();
        sprites.Dispose();
        fonts.Dispose();
        _art.FinishSaving(_log, TimeSpan.FromSeconds(10));
        audio?.Dispose();
        _screenAwake.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>Says a minimise saved only when a save ran and reached the disk.</summary>
    internal static void LogPause(IPreferenceStore prefs, int attemptsBefore, Log log)
    {
        if (prefs.SaveAttempts == attemptsBefore) log.Info("Minimised: the game is paused.");
        else if (prefs.SaveProblem is null && !prefs.HasUnflushedWrites) log.Info("Minimised: the game is paused and saved.");
        else log.Warning($"Minimised: the game is paused, but the progress could not be saved ({prefs.SaveProblem}).");
    }

    /// <summary>The last save on the way out; false, with a line saying what is lost and why, when it did not reach the disk.</summary>
    internal static bool FinalSave(IPreferenceStore prefs, Log log)
    {
        try { prefs.Flush(); }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            log.Error($"Saving preferences failed: {e.Message}");
            return false;
        }
        if (!prefs.HasUnflushedWrites) return true;
        log.Error($"The progress of this session could not be saved ({prefs.SaveProblem ?? "unknown error"}); it is lost when the game closes. The save from before is kept.");
        return false;
    }

    /// <summary>Includes the runtime's own start, which the host's stopwatch misses; 0 when the system will not say.</summary>
    private static long SinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return (long)(DateTime.Now - process.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    private void ApplyFrameRate()
    {
        var wanted = _app.TargetFrameRate > 0 ? _app.TargetFrameRate : DefaultFrameRate;
        if (wanted == _frameRate) return;
        _frameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    /// <summary>
    /// The canvas has the engine screen's proportions at the window's resolution, so art is drawn once at
    /// the size it is seen, and is remade when the window changes size.
    /// </summary>
    private void FitCanvas()
    {
        FollowWindowShape();
        var screen = _runtime.Screen;
        _letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screen.width, screen.height);
        var w = Math.Max(1, (int)MathF.Ceiling(screen.width * _letterbox.Scale));
        var h = Math.Max(1, (int)MathF.Ceiling(screen.height * _letterbox.Scale));
        if (Raylib.IsRenderTextureValid(_canvas) && _canvas.Texture.Width == w && _canvas.Texture.Height == h) return;
        if (Raylib.IsRenderTextureValid(_canvas)) Raylib.UnloadRenderTexture(_canvas);
        _canvas = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// A window resized to another shape gives the game a screen of that shape (within the known shapes), so
    /// the camera and the HUD fit it from the next frame; the window it opened at keeps the device's own screen.
    /// </summary>
    private void FollowWindowShape()
    {
        var window = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (window == _lastWindow) return;
        _lastWindow = window;
        var (w, h) = window == _openedWindow
            ? WindowShape.ScreenFor(_device)
            : WindowShape.ScreenForWindow(_device.Width, window.Item1, window.Item2);
        var screen = _runtime.Screen;
        if (screen.width == w && screen.height == h) return;
        screen.Set(w, h, screen.dpi);
        ApplySafeAreaSetting(GameSettings.Current, screen, _log);
        _log.Info($"Window: {window.Item1}x{window.Item2}; the game's screen is now {w}x{h}.");
    }

    private void FeedInput()
    {
        var input = _runtime.Input;
        var canvas = _letterbox.WindowToCanvas(Raylib.GetMousePosition());
        // Engine screen space has y up from the bottom edge.
        input.SetPointer(new Vector2(canvas.X, _runtime.Screen.height - canvas.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (key, code) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) input.PressKey(code);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.TypeText(char.ConvertFromUtf32(c));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);
    }

    private static readonly (KeyboardKey Key, KeyCode Code)[] Keys =
    [
        (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete),
        (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
    ];

    /// <summary>The draw phase: the engine's scene into the canvas.</summary>
    public void OnFrame()
    {
        var list = _walker.Build();
        Raylib.BeginTextureMode(_canvas);
        _renderer.Draw(list, _letterbox.Scale);
        Raylib.EndTextureMode();
    }

    /// <summary>Shows the canvas letterboxed in the window; with a path, also writes the window's picture there as PNG.</summary>
    /// <returns>False when the screenshot asked for could not be written.</returns>
    private bool Present(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        var (x, y, w, h) = _letterbox.Destination;
        // Render textures come out upside down; a negative source height turns them back.
        Raylib.DrawTexturePro(_canvas.Texture, new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height),
            new Rectangle(x, y, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        var written = screenshotPath is null || WriteScreenshot(screenshotPath);
        // The game's own screenshots (the share button) are of the same picture.
        while (_runtime.Screenshots.TryTake(out var request))
            _runtime.Screenshots.Complete(request, WriteScreenshot(request.path));
        Raylib.EndDrawing();
        return written;
    }

    private bool WriteScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Read before the buffers swap, so the picture is this frame's; draw what raylib has batched first.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) _log.Info($"Screenshot written to {path}.");
            else _log.Error($"The screenshot could not be written to {path}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}

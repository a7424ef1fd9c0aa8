using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Engine.Web;

namespace Zelkor.Tests.Support;

/// <summary>
/// Runs the engine headless on a manual clock. Resets every registered static first, so scene tests start
/// clean. Verbs: <see cref="Step"/>, <see cref="Advance"/>, <see cref="RunUntil"/>.
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(SceneRegistry? scenes = null, IPreferenceStore? prefs = null, ManualClock? clock = null, int seed = 1234)
    {
        ResetStatics();
        Clock = clock ?? new ManualClock();
        Prefs = prefs ?? new InMemoryPreferenceStore();
        LogSink = new MemoryLogSink();
        var log = new Log(LogSink);
        Runtime = new Runtime(Clock, Prefs, scenes ?? new SceneRegistry(), log, new RandomSource(seed));
        _folder = Directory.CreateTempSubdirectory("zelkor-host-");
        App = new AppServices(Clock, Prefs, log, new AppOptions
        {
            DataFolder = Path.Combine(_folder.FullName, "data"),
            CacheFolder = Path.Combine(_folder.FullName, "cache"),
            ReachabilityProbe = () => Reachability,
            // A test that switches the network sees it at once.
            ReachabilityCacheSeconds = 0,
        });
        App.QuitRequestedEvent += Runtime.RequestQuit;
        Web = new WebService(Clock, log);
        Runtime.Register(App);
        Runtime.Register(Web);
    }

    private readonly DirectoryInfo _folder;

    public AppServices App { get; }
    public WebService Web { get; }
    /// <summary>What the network check answers (tests are offline unless they say otherwise).</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.NotReachable;

    public ManualClock Clock { get; }
    public IPreferenceStore Prefs { get; }
    public MemoryLogSink LogSink { get; }
    public Runtime Runtime { get; }

    public static void ResetStatics() =>
        StaticRegistry.ResetAll(typeof(Runtime).Assembly, typeof(Zelkor.Game.GameAssembly).Assembly);

    /// <summary>Builds a scene from a registry entry and runs no frame yet.</summary>
    public Scene Load(string sceneName) => Runtime.Scenes.LoadSceneNow(sceneName);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="ManualClock.StepSeconds"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame();
    }

    /// <summary>Runs frames at <paramref name="fps"/> until <paramref name="seconds"/> of unscaled time passed.</summary>
    public void Advance(double seconds, int fps = 60)
    {
        var previous = Clock.StepSeconds;
        Clock.StepSeconds = 1f / fps;
        var frames = (int)Math.Round(seconds * fps);
        Step(frames);
        Clock.StepSeconds = previous;
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds, failing after <paramref name="maxGameSeconds"/> of game time
    /// or <paramref name="realTimeout"/> of wall time (for work that waits on real I/O).
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxGameSeconds = 30, TimeSpan? realTimeout = null, bool sleepBetweenFrames = false)
    {
        var deadline = DateTime.UtcNow + (realTimeout ?? TimeSpan.FromSeconds(20));
        var start = Clock.RealtimeSinceStartup;
        while (!condition())
        {
            if (Clock.RealtimeSinceStartup - start > maxGameSeconds)
                throw new TimeoutException($"Condition not met within {maxGameSeconds} game seconds.");
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("Condition not met within the real-time guard.");
            Runtime.Frame();
            if (sleepBetweenFrames) Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { _folder.Delete(recursive: true); }
        catch (IOException) { /* a child process may still hold a file; the temp folder is cleaned later */ }
    }
}

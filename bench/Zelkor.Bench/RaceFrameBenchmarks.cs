using BenchmarkDotNet.Attributes;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Scenes;
using Zelkor.Game.Shop;
using Zelkor.Game;

namespace Zelkor.Bench;

/// <summary>
/// One frame of the whole main scene on the headless host (no window, no drawing): a member's largest lot
/// with 11 parked vehicles and 2 page boxes waiting, 15 racers lapping and paying, the lane signs and the
/// HUD. Target: at most 0.5 ms per frame, and the frame with 60 racers at most twice the one with 15.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class RaceFrameBenchmarks
{
    private MainSceneBench _scene = null!;

    [Params(15, 60)]
    public int Racers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = MainSceneBench.Start(Racers, stepSeconds: 1f / 40);
        var runtime = _scene.Runtime;
        Console.WriteLine($"Components {runtime.ComponentCount}, colliders {runtime.Physics.Colliders.Count}, contacts {runtime.Physics.contactCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Runtime.Frame();

    /// <summary>The contacts phase alone (every contact a stay).</summary>
    [Benchmark]
    public void Contacts() => _scene.Runtime.Physics.UpdateContacts();
}

/// <summary>
/// The main scene on the headless host as the benchmarks run it: a member at level 8 (the largest lot,
/// 13 slots, ten lanes) with 11 parked vehicles, 2 page boxes waiting and the given number of racers
/// lapping and paying.
/// </summary>
internal sealed class MainSceneBench : IDisposable
{
    private readonly string _folder;

    private MainSceneBench(Runtime runtime, string folder)
    {
        Runtime = runtime;
        _folder = folder;
    }

    public Runtime Runtime { get; }

    public static MainSceneBench Start(int racers, float stepSeconds)
    {
        StaticRegistry.ResetAll(typeof(Runtime).Assembly, typeof(GameAssembly).Assembly);
        var folder = Path.Combine(Path.GetTempPath(), "zelkor-main-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock { StepSeconds = stepSeconds };
        var prefs = new InMemoryPreferenceStore();
        var log = new Log(new MemoryLogSink());
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        var runtime = new Runtime(clock, prefs, registry, log, new RandomSource(7));
        var app = new AppServices(clock, prefs, log, new AppOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            CacheFolder = Path.Combine(folder, "cache"),
            ReachabilityProbe = () => NetworkReachability.NotReachable,
        });
        runtime.Register(app);
        runtime.Register(new WebService(clock, log));
        var settings = GameSettings.FromJson("""{ "save": { "password": "BenchPassword-0123456789abcdef" } }""");
        GameSettings.Use(settings);
        DesktopPlatform.Register(runtime);
        HDebug.Attach(log);
        UplayerPrefs.Open(prefs, settings);
        UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot,
            "{" + string.Join(",", Enumerable.Range(1, 11).Select(s => $"\"{s}\":{s}")) + "}");

        runtime.Scenes.LoadSceneNow(GameScenes.Main);
        runtime.Frame();
        // A member at level 8: the largest layout (13 slots) and ten lanes.
        MemberShipManager.ins!.isMember = true;
        LevelManager.ins!.currentLevel = LevelManager.ins.currentLevel with { index = 8, parking_slots = 11, signs = 8 };
        CarRepository.lastFreeCar = 12;
        BoxManager.ins!.makingTime = 1_000_000;
        Run(runtime, stepSeconds, 2);
        BoxManager.ins.InstantiateBox(4, ENUM_boxMode._rewardBox, 12);
        BoxManager.ins.InstantiateBox(4, ENUM_boxMode._firstCross, 13);
        for (var i = 0; i < racers; i++) RacePathManager.ins!.AddToRace(1 + i % 12, 100 + i);
        var coins = CoinManager.quantity;
        Run(runtime, stepSeconds, 30);
        if (RacePathManager.ins!.carsInRace.Count != racers || ParkingLotManager.ins!.usedParkingLot.Count != 13 || CoinManager.quantity <= coins)
            throw new InvalidOperationException("The benchmark scene did not come up as meant.");
        return new MainSceneBench(runtime, folder);
    }

    private static void Run(Runtime runtime, float stepSeconds, double seconds)
    {
        for (var i = 0; i < seconds / stepSeconds; i++) runtime.Frame();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* left for the temp cleaner */ }
    }
}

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
    private Runtime _runtime = null!;
    private string _folder = "";

    [Params(15, 60)]
    public int Racers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticRegistry.ResetAll(typeof(Runtime).Assembly, typeof(GameAssembly).Assembly);
        _folder = Path.Combine(Path.GetTempPath(), "zelkor-race-bench-" + Guid.NewGuid().ToString("N"));
        var clock = new ManualClock { StepSeconds = 1f / 40 };
        var prefs = new InMemoryPreferenceStore();
        var log = new Log(new MemoryLogSink());
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        _runtime = new Runtime(clock, prefs, registry, log, new RandomSource(7));
        var app = new AppServices(clock, prefs, log, new AppOptions
        {
            DataFolder = Path.Combine(_folder, "data"),
            CacheFolder = Path.Combine(_folder, "cache"),
            ReachabilityProbe = () => NetworkReachability.NotReachable,
        });
        _runtime.Register(app);
        _runtime.Register(new WebService(clock, log));
        var settings = GameSettings.FromJson("""{ "save": { "password": "BenchPassword-0123456789abcdef" } }""");
        GameSettings.Use(settings);
        DesktopPlatform.Register(_runtime);
        HDebug.Attach(log);
        UplayerPrefs.Open(prefs, settings);
        UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot,
            "{" + string.Join(",", Enumerable.Range(1, 11).Select(s => $"\"{s}\":{s}")) + "}");

        _runtime.Scenes.LoadSceneNow(GameScenes.Main);
        _runtime.Frame();
        // A member at level 8: the largest layout (13 slots) and ten lanes.
        MemberShipManager.ins!.isMember = true;
        LevelManager.ins!.currentLevel = LevelManager.ins.currentLevel with { index = 8, parking_slots = 11, signs = 8 };
        CarRepository.lastFreeCar = 12;
        BoxManager.ins!.makingTime = 1_000_000;
        Run(2);
        BoxManager.ins.InstantiateBox(4, ENUM_boxMode._rewardBox, 12);
        BoxManager.ins.InstantiateBox(4, ENUM_boxMode._firstCross, 13);
        for (var i = 0; i < Racers; i++) RacePathManager.ins!.AddToRace(1 + i % 12, 100 + i);
        var coins = CoinManager.quantity;
        Run(30);
        if (RacePathManager.ins!.carsInRace.Count != Racers || ParkingLotManager.ins!.usedParkingLot.Count != 13 || CoinManager.quantity <= coins)
            throw new InvalidOperationException("The benchmark scene did not come up as meant.");
        Console.WriteLine($"Components {_runtime.ComponentCount}, colliders {_runtime.Physics.Colliders.Count}, contacts {_runtime.Physics.contactCount}");
    }

    private void Run(double seconds)
    {
        for (var i = 0; i < seconds * 40; i++) _runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { /* left for the temp cleaner */ }
    }

    [Benchmark]
    public void Frame() => _runtime.Frame();

    /// <summary>The contacts phase alone (every contact a stay).</summary>
    [Benchmark]
    public void Contacts() => _runtime.Physics.UpdateContacts();
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Bench;

/// <summary>
/// One hour of game time on the headless host at the game's own 60 Hz step (216,000 frames on a manual
/// clock): the member's full lot and 15 racers lapping and paying. Each invocation counts as 3,600
/// operations, so Mean is the wall time of one game second and 1 / Mean is the figure to read: game
/// seconds per wall second. Target: at least 1,500.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class SimulationBenchmarks
{
    private const int Hz = 60;
    private const int GameSeconds = 3600;
    private MainSceneBench _scene = null!;

    [GlobalSetup]
    public void Setup() => _scene = MainSceneBench.Start(racers: 15, stepSeconds: 1f / Hz);

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// After the runs: {CoinManager.quantity:0} coins, {RacePathManager.ins?.carsInRace.Count} racers.");
        _scene.Dispose();
    }

    [Benchmark(OperationsPerInvoke = GameSeconds)]
    public void OneHour()
    {
        var runtime = _scene.Runtime;
        for (var frame = 0; frame < GameSeconds * Hz; frame++) runtime.Frame();
    }
}

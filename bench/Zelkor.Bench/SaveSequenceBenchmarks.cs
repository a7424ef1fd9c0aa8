/*
 * Times one full save of the game, starting from a mid-game state on disk. Setup opens a store in
 * a fresh folder, writes the rows of Populate into it, then builds a runtime whose main scene
 * loads those rows, and stops if a load step was missed. The benchmark method repeats
 * GameManager.SaveToPrefab on that one live scene, so its calls share the same game and store.
 * Cleanup closes both and deletes the folder.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Scenes;
using Zelkor.Game;

namespace Zelkor.Bench;

/// <summary>
/// The whole save sequence of a played main scene over the SQLite store on disk: every saver with a
/// populated state (a full lot with racers, boosters, ladders, quests, counters, the box queue), each
/// value enciphered, and one durable commit at the end. The lot is marked changed before every save, so
/// its two entries are written each time. Target: a median of at most 8 ms.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class SaveSequenceBenchmarks
{
    /// <summary>
    /// Feeds the manual clock and also the saved day and quit time in Populate, so the save is
    /// loaded at the very moment it was left, with no time away.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private string _folder = "";
    private SqlitePreferenceStore _store = null!;
    private Runtime _runtime = null!;
    private GameManager _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticRegistry.ResetAll(typeof(Runtime).Assembly, typeof(GameAssembly).Assembly);
        _folder = Path.Combine(Environment.CurrentDirectory, "save-sequence-bench-" + Guid.NewGuid().ToString("N"));
        var log = new Log(new MemoryLogSink());
        _store = new SqlitePreferenceStore(log, _folder);
        var settings = GameSettings.FromJson("""{ "save": { "password": "BenchPassword-0123456789abcdef" } }""");
        GameSettings.Use(settings);
        UplayerPrefs.Open(_store, settings);
        // The rows must be in the store before the main scene is loaded below, since that load is
        // what turns them into game state.
        Populate();

        var clock = new ManualClock(Start);
        var scenes = new SceneRegistry();
        GameScenes.Register(scenes);
        _runtime = new Runtime(clock, _store, scenes, log);
        _runtime.Register(new AppServices(clock, _store, log, new AppOptions { DataFolder = _folder, CacheFolder = Path.Combine(_folder, "cache") }));
        DesktopPlatform.Register(_runtime);
        _runtime.Scenes.LoadSceneNow(GameScenes.Main);
        for (var i = 0; i < 300; i++) _runtime.Frame();
        _game = GameManager.ins ?? throw new InvalidOperationException("No game manager in the main scene.");
        // Except leaves the load steps that did not run. A missed step could leave part of the
        // state unpopulated and the benchmark would time a smaller save, so setup stops and names
        // it.
        var skipped = _game.LoadBlock().Select(s => s.Name).Except(_game.RanLoadSteps).ToList();
        if (skipped.Count > 0) throw new InvalidOperationException("The populated save did not load: " + string.Join(", ", skipped));
    }

    // A mid-game player: level 12, a full lot of 14 with 6 racing, every ladder and booster in use.
    private static void Populate()
    {
        var today = TimeManager.DayNumber(Start).ToString(CultureInfo.InvariantCulture);
        // Keys 1 to 14 get the value 1 + s % 9, which stays within 1 to 9: key 8 holds 9, key 9
        // wraps to 1 and key 14 holds 6.
        var records = "{" + string.Join(",", Enumerable.Range(1, 14).Select(s => $"\"{s}\":{1 + s % 9}")) + "}";
        var racers = "{" + string.Join(",", Enumerable.Range(1, 6).Select(s => $"\"{s}\":true")) + "}";
        (string Key, string Text)[] rows =
        [
            ("EarningIncrease", "3"), ("AllJetsSpeedBoosterCurrentLevel", "4"), ("ExchangeRateBoosterCurrentLevel", "2"),
            ("offlineEarningBoosterCurrentLevel", "5"), ("LastFreeCar", "6"), ("carBeingBaughtQuantity", "[9,8,7,6,5,4,3,2,1]"),
            ("coinQuantity", "123456789"), ("totalCoinQuantity", "987654321"),
            ("TimeInSecondWhenQuitting", TimeManager.SecondsSince2010(Start).ToString(CultureInfo.InvariantCulture)), ("LatestCoinEstimation", "2500"),
            ("carDiscountLastIndex", "6"), ("SpeedBoosterRemainingTime", "900"), ("GoldQuantity", "4200"),
            ("BonusBoxInQueue", "[{\"boxMode\":0,\"carIndex\":3},{\"boxMode\":1,\"carIndex\":4},{\"boxMode\":2,\"carIndex\":5}]"),
            ("DiamondQuantity", "377"), ("currentLevelIndex", "12"), ("lastXpBar", "1234.5"),
            ("CarsInTheParkingLot", records), ("UndraggableCarsInParkingLotIndex", racers),
            ("WatchAds", "2"), ("QuestsStatus", "[3,1,0,0,0,0,0,0,0,0,0,0,0,1,0,0,0,0,0]"), ("DailyQuestStatus", "[3,2,1]"),
            ("CurrentGloryQuest", "100"), ("LastDailyTime", today), ("LastChargeChance", "[3,-1]"),
            ("FreeUpgradeEarnedTime", "4"), ("LastShowFreeUpgrade", "638000000000"), ("CurrentTutorialState", "60"),
            ("userName", "Captain_bench"), ("ProfileId", "12"), ("FlagId", "101"),
            ("LastShowRewardTime", "[638000000001,0,638000000002]"), ("RewardItemState", "[0,1,2]"), ("EarningBoosterRemainingTime", "300"),
        ];
        // Write is tried only for a known key. An unknown key or a refused text throws, so a
        // renamed key cannot quietly shrink the measured save.
        foreach (var (key, text) in rows)
            if (!SavedKeys.TryFind(key, out var k) || !SavedKeys.Write(k, text)) throw new InvalidOperationException("Cannot populate " + key);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime goes before the store it was built on, and the folder last, because Windows
        // does not delete a database file that is still open.
        _runtime.Dispose();
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void SaveToPrefab()
    {
        // This flag write is part of the timing; without a lot it is skipped and the save still
        // runs.
        if (ParkingLotManager.ins is { } lot) lot.model.areSaved = false;
        _game.SaveToPrefab();
    }
}

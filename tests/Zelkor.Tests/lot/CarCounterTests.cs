/*
 * Checks how CarCounter counts vehicles per level and world, counts merges, and saves and loads
 * both. Drags run on a LotRig; loading runs on a GameSceneRig, where saved values must be written
 * after OpenSaves and before Start if the start-up load is to see them. The counter is a static
 * shared with the running scene, so the class belongs to the Scene collection. Array entry n holds
 * the count of level n + 1.
 */
using System.Globalization;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

[Collection("Scene")]
public sealed class CarCounterTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void PlacementsAndMergeResultsCountFromLevel8AndSalesSwapsAndRebuildsNever(int playerLevel, bool counted)
    {
        using var rig = new LotRig(savedRecords: "{\"1\":1}", level: playerLevel);
        // An open quest for one level 1 vehicle makes the badge a second witness: it lights at the
        // first placement exactly when that placement is counted.
        QuestRepository.ins!.Quests = [new STRUCT_quest { raceType = ENUM_raceType.central, Status = ENUM_questStatus.available, RequireCarIndex = 1, RequireQuantity = 1 }];
        var badge = InGameNotification.ins!.notificationGui!.questNewTag!;
        var counter = CarCounter.ins!;
        Assert.Equal(0, counter.GetCountCarByIndex(1, ENUM_raceType.central));   // the start-up build counts nothing

        rig.Place(2, 1);
        Assert.Equal(counted, badge.activeSelf);
        // Two level 1 vehicles merge into a level 2 in slot 1. The level 3 placed next then swaps
        // into slot 1 and is sold from there, which leaves the level 2 in slot 2.
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        rig.Host.Advance(1.0);
        rig.Place(2, 3);
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));   // a swap
        rig.Host.Advance(0.3);
        rig.Drag(rig.CarPlace(1), new System.Numerics.Vector3(LotLayoutFile.BuiltIn.anchors.trash, 0) + new System.Numerics.Vector3(0.1f, 0.05f, 0));
        rig.Lot.LevelUpMap(false);
        rig.Host.Step();

        Assert.Equal("{\"2\":2}", rig.Lot.model.RecordsText());
        var c = counted ? 1 : 0;
        Assert.Equal([c, c, c, 0], counter.counterCentralCar.Take(4));
        // Merges are counted at player level 7 too; the level 8 threshold concerns the vehicle
        // counts.
        Assert.Equal(1, counter.mergeCar);
        Assert.All(counter.counterThunderCar.Concat(counter.counterSpaceCar), n => Assert.Equal(0, n));
        rig.AssertConsistent();
    }

    [Fact]
    public void LevelsOutsideAWorldsArrayAreNeitherCountedNorRead()
    {
        using var rig = GameSceneRig.Started();
        var counter = CarCounter.ins!;
        // The player is past level 8, so a refused count below comes from the vehicle level or the
        // world and not from the threshold.
        LevelManager.ins!.currentLevel = new STRUCT_level { index = 9 };
        foreach (var level in new[] { 0, -1, CarCounter.EventWorldLevels + 1 }) counter.SetCountCarByIndex(level, ENUM_raceType.thunder);
        counter.SetCountCarByIndex(counter.counterCentralCar.Length + 1, ENUM_raceType.central);
        counter.SetCountCarByIndex(3, (ENUM_raceType)7);
        counter.SetCountCarByIndex(CarCounter.EventWorldLevels, ENUM_raceType.thunder);
        // A count may go below zero: taking one from an empty entry gives -1.
        counter.SetNegativeCarbyIndex(1, ENUM_raceType.space);

        Assert.Equal(CarRepository.carsLength, counter.counterCentralCar.Length);
        Assert.Equal(1, counter.GetCountCarByIndex(CarCounter.EventWorldLevels, ENUM_raceType.thunder));
        Assert.Equal(-1, counter.GetCountCarByIndex(1, ENUM_raceType.space));
        Assert.Equal(0, counter.GetCountCarByIndex(CarCounter.EventWorldLevels + 1, ENUM_raceType.thunder));
        Assert.Equal(0, counter.GetCountCarByIndex(3, (ENUM_raceType)7));
        Assert.Equal(1, counter.counterThunderCar.Sum() + counter.counterCentralCar.Sum());
    }

    public static TheoryData<string, int[], int> SavedCounts => new()
    {
        // saved text, the entries it sets, and what every later entry holds (7: kept from memory)
        { "[0,0,2,1]", [0, 0, 2, 1], 7 },
        { "[]", [], 7 },
        { "[" + string.Join(",", Enumerable.Repeat(3, 500)) + "]", [], 3 },   // longer than the table: the rest is ignored
        { "-1", [], 0 },                                                     // absent
        { "[1,\"x\"]", [], 0 },                                              // damaged: reset, the load goes on
        { "{\"1\":2}", [], 0 },
        { "", [], 0 },
        { "[1,99999999999]", [], 0 },
    };

    [Theory]
    [MemberData(nameof(SavedCounts))]
    public void LoadCopiesSavedCountsOverTheArrayAndSurvivesDamagedText(string saved, int[] set, int rest)
    {
        using var rig = GameSceneRig.Started();
        var counter = CarCounter.ins!;
        // The 7 tells three outcomes apart: an entry left alone stays 7, a copied one takes the
        // saved value, and a reset one is 0. A damaged list is not applied in part: with a 1
        // followed by a text, the first entry ends at 0 as well.
        Array.Fill(counter.counterCentralCar, 7);
        UplayerPrefs.SetString(ENUM_prefsKeys.carCount, saved);

        counter.LoadCarCounter();

        var expected = set.Concat(Enumerable.Repeat(rest, counter.counterCentralCar.Length - set.Length));
        Assert.Equal(expected, counter.counterCentralCar);
        // Absent text also resets the counts, but without the warning.
        var damaged = rest == 0 && saved != "-1";
        Assert.Equal(damaged, rig.Host.LogSink.Contains("vehicle counts are damaged"));
    }

    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData("4", 0, 4)]
    [InlineData("-5", 0, 0)]
    [InlineData("4", -1, 0)]    // yesterday's merges: the daily reset starts again from 0
    public void MergeCountLoadsThroughTheBlockAndResetsOnANewDay(string? saved, int lastDailyDays, int expected)
    {
        // The daily reset compares day numbers, so the clock is fixed and the last daily day is
        // written relative to it.
        using var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        if (saved is not null) UplayerPrefs.SetInt(ENUM_prefsKeys.Zelkor, int.Parse(saved, CultureInfo.InvariantCulture));
        UplayerPrefs.SetInt(ENUM_prefsKeys.LastDailyTime, TimeManager.DayNumber(Start) + lastDailyDays);
        // This list cannot be read. The merge count and the other load steps must still come
        // through, and the next save replaces the broken text with zeros.
        UplayerPrefs.SetString(ENUM_prefsKeys.carCount, "[1,");
        rig.Start();
        var gm = GameManager.ins!;

        Assert.Equal(expected, CarCounter.ins!.mergeCar);
        Assert.Equal(gm.LoadBlock().Select(s => s.Name), gm.RanLoadSteps);   // the damaged counts stop nothing
        gm.SaveToPrefab();
        Assert.Equal(expected, UplayerPrefs.GetInt(ENUM_prefsKeys.Zelkor, -1));
        Assert.Equal("[" + string.Join(",", Enumerable.Repeat(0, CarRepository.carsLength)) + "]", UplayerPrefs.GetString(ENUM_prefsKeys.carCount, "-1"));
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(ENUM_raceType.thunder)]
    [InlineData(ENUM_raceType.space)]
    public void EventWorldsLoadAndSaveTheThunderCountsUnderTheTwinKeyAndShareTheMergeCount(ENUM_raceType world)
    {
        using var rig = new GameSceneRig();
        rig.OpenSaves();
        // The two keys hold different lists, so reading or writing the wrong one would show: this
        // one stays at 9 to the end.
        UplayerPrefs.SetString(ENUM_prefsKeys.carCount, "[9]");
        UplayerPrefs.SetString(ENUM_eventPrefsKeys.carCount_e, "[1,2,3]");
        UplayerPrefs.SetInt(ENUM_prefsKeys.Zelkor, 2);
        rig.Start(() => GameManager.ins!.enumRaceType = world);
        var counter = CarCounter.ins!;
        Assert.Equal([1, 2, 3, 0], counter.counterThunderCar.Take(4));
        Assert.All(counter.counterCentralCar, n => Assert.Equal(0, n));

        counter.SetCountCarByIndex(2, world);
        counter.SetCountZelkor();
        GameManager.ins!.SaveToPrefab();

        // In the thunder world the second entry rises from 2 to 3 and is saved. In the space world
        // the count goes to the space array, while the twin key still receives the thunder list,
        // so the saved entry stays 2.
        var thunder = world == ENUM_raceType.thunder ? 3 : 2;
        Assert.Equal(world == ENUM_raceType.space ? 1 : 0, counter.GetCountCarByIndex(2, ENUM_raceType.space));
        Assert.Equal("[1," + thunder.ToString(CultureInfo.InvariantCulture) + ",3" + string.Concat(Enumerable.Repeat(",0", CarCounter.EventWorldLevels - 3)) + "]",
            UplayerPrefs.GetString(ENUM_eventPrefsKeys.carCount_e, "-1"));
        Assert.Equal("[9]", UplayerPrefs.GetString(ENUM_prefsKeys.carCount, "-1"));
        Assert.Equal(3, UplayerPrefs.GetInt(ENUM_prefsKeys.Zelkor, -1));
    }
}

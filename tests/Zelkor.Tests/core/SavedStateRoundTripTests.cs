using System.Globalization;
using Zelkor.Engine.Diagnostics;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>
/// The guarded load block and the save sequence over the whole saved state. Every component that loads
/// and saves joins <see cref="Populated"/> with its keys and a non-default value; the tests then check
/// that a start and a save keep each value (and that a fresh save loads without a failing step).
/// </summary>
[Collection("Scene")]
public sealed class SavedStateRoundTripTests
{
    /// <summary>The start of every test's clock; the saved quit time equals it, so there is no absence.</summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    private static int Now2010 => TimeManager.SecondsSince2010(Start);
    private static int Today => TimeManager.DayNumber(Start);

    /// <summary>
    /// Key, populated text, and the text expected after a start, 1.5 s of play and a save (null: the same).
    /// Ordered as the load block reads them; later components add their rows at their step.
    /// </summary>
    public static readonly (string Key, string Saved, string? AfterSave)[] Populated =
    [
        // race-earning ladder
        ("EarningIncrease", "3", null),
        // tycoon levels
        ("AllJetsSpeedBoosterCurrentLevel", "4", null),
        ("ExchangeRateBoosterCurrentLevel", "2", null),
        ("offlineEarningBoosterCurrentLevel", "5", null),
        // vehicle costs: a shorter count array is saved back in full
        ("LastFreeCar", "6", null),
        ("carBeingBaughtQuantity", "[3,4,5]", "[3,4,5" + string.Concat(Enumerable.Repeat(",0", ShippedVehicleLevels - 3)) + "]"),
        // restored-data flag (read here, written by the identity step)
        ("RestoredData", "1", null),
        // coins
        ("coinQuantity", "123456", null),
        ("totalCoinQuantity", "9876543", null),
        ("ZeroTotalCoin", "1", null),
        // quit time: now, so no absence; the save writes the time of the save (1.5 s later)
        ("TimeInSecondWhenQuitting", Now2010.ToString(CultureInfo.InvariantCulture), (Now2010 + 1).ToString(CultureInfo.InvariantCulture)),
        // discount ladder
        ("carDiscountLastIndex", "6", null),
        // speed booster: restarted, one tick gone after 1.5 s
        ("SpeedBoosterRemainingTime", "500", "499"),
        // gold
        ("GoldQuantity", "321", null),
        // diamonds, with the day of the last membership gift
        ("DiamondQuantity", "77", null),
        ("LastTime", (Today - 1).ToString(CultureInfo.InvariantCulture), null),
        // level and experience
        ("currentLevelIndex", "5", null),
        ("lastXpBar", "12.5", null),
        // vehicle counters: the array takes the table's length; the merge count
        ("carCount", "[0,0,2,1]", "[0,0,2,1" + string.Concat(Enumerable.Repeat(",0", ShippedVehicleLevels - 4)) + "]"),
        ("Zelkor", "4", null),
        // watched-ads counter
        ("WatchAds", "2", null),
        // quests (today, so no daily reset)
        ("QuestsStatus", "[3,1,0,0,0,0,0,0,0,0,0,0,0,1,0,0,0,0,0]", null),
        ("DailyQuestStatus", "[3,2,1]", null),
        ("CurrentGloryQuest", "100", null),
        ("LastDailyTime", Today.ToString(CultureInfo.InvariantCulture), null),
        // spin chances: three left
        ("LastChargeChance", "[3,-1]", null),
        // big sale
        ("FreeUpgradeEarnedTime", "4", null),
        ("LastShowFreeUpgrade", "638000000000", null),
        // after the block: name and profile, speed chests
        ("userName", "Captain_tester", null),
        ("ProfileId", "12", null),
        ("FlagId", "101", null),
        ("LastShowRewardTime", "[638000000001,0,638000000002]", null),
        ("RewardItemState", "[0,1,2]", null),
        // the earnings booster, restored by the delayed step after 1 s
        ("EarningBoosterRemainingTime", "300", null),
    ];

    private static int ShippedVehicleLevels =>
        GameTables.ReadRows<STRUCT_car>(GameTables.ReadBuiltIn("Jsons/REPO_car")!, "Jsons/REPO_car").Length;

    private static GameSceneRig Rig() => new(clock: new Zelkor.Engine.Time.ManualClock(Start));

    private static void Populate(GameSceneRig rig, IEnumerable<(string Key, string Saved, string? AfterSave)> rows)
    {
        rig.OpenSaves();
        foreach (var (key, saved, _) in rows) Write(key, saved);
    }

    // By the key's declared type, as its owner writes it.
    private static void Write(string key, string text)
    {
        Assert.True(SavedKeys.TryFind(key, out var k), key);
        Assert.True(SavedKeys.Write(k, text), key);
    }

    private static string Read(string key) => UplayerPrefs.GetString(key, "<absent>");

    [Fact]
    public void PopulatedSaveLoadsEveryStepAndASaveKeepsEveryValue()
    {
        using var rig = Rig();
        Populate(rig, Populated);
        rig.Start();
        rig.Host.Advance(1.5);
        var gm = GameManager.ins!;
        Assert.Equal(gm.LoadBlock().Select(s => s.Name), gm.RanLoadSteps);

        gm.SaveToPrefab();

        Assert.All(Populated, row => Assert.Equal((row.Key, row.AfterSave ?? row.Saved), (row.Key, Read(row.Key))));
        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
        // The loaded values are the running state, not just passed through.
        Assert.Equal(4, TycoonBoosterManager.ins!.allJetsSpeedCurrentLevel);
        Assert.Equal(6, CarDiscountRepository.ins!.GetCurrenItem().index);
        Assert.True(SpeedBoosterManager.ins!.isTimerRunning);
        Assert.True(EarningBoosterManager.ins!.isTimerRunning);
        Assert.Equal(3, ChargeLuckyChanceManager.ins!.GetCountChance());
        Assert.Equal(ENUM_gloryRanking.i_100, QuestRepository.ins!.CurrentGloryQuest);
        Assert.Equal(6, CarRepository.lastFreeCar);
        Assert.Equal((123456.0, 9876543.0, 77.0), (CoinManager.quantity, CoinManager.totalCoinEarned, DiamondManager.quantity));
        // The rate follows the upgrade level the block loaded before the gold manager started.
        Assert.Equal((321.0, 9240f), (GoldManager.quantity, GoldManager.exchangeRate));
        Assert.Equal((5, 12.5), (LevelManager.ins!.currentLevel.index, LevelManager.ins.currentXp));
        Assert.Equal((2, 1, 4), (CarCounter.ins!.GetCountCarByIndex(3, ENUM_raceType.central), CarCounter.ins.GetCountCarByIndex(4, ENUM_raceType.central), CarCounter.ins.mergeCar));
    }

    [Fact]
    public void FreshSaveLoadsDefaultsWithoutAFailingStepAndSavesThem()
    {
        using var rig = Rig();
        rig.OpenSaves();
        rig.Start();
        rig.Host.Advance(1.5);
        var gm = GameManager.ins!;
        Assert.Equal(gm.LoadBlock().Select(s => s.Name), gm.RanLoadSteps);
        Assert.True(gm.TimeIsCorrect);
        Assert.False(gm.isRunnningGame);

        gm.SaveToPrefab();

        Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("-1", Read("EarningIncrease"));
        Assert.Equal("-1", Read("carDiscountLastIndex"));
        Assert.Equal("0", Read("AllJetsSpeedBoosterCurrentLevel"));
        Assert.Equal("0", Read("SpeedBoosterRemainingTime"));
        Assert.Equal("0", Read("EarningBoosterRemainingTime"));
        Assert.Equal("0", Read("WatchAds"));
        Assert.Equal("[5,-1]", Read("LastChargeChance"));
        Assert.Equal("5000", Read("CurrentGloryQuest"));
        Assert.Equal(Today.ToString(CultureInfo.InvariantCulture), Read("LastDailyTime"));
        Assert.Equal("[1,1,1]", Read("RewardItemState"));
        Assert.StartsWith("Captain_", Read("userName"), StringComparison.Ordinal);
        // A new player: level 1 with no experience, 20000 coins (total 10), no diamonds or gold, the first vehicle.
        Assert.Equal(("1", "0"), (Read("currentLevelIndex"), Read("lastXpBar")));
        Assert.Equal(("20000", "10", "0", "0"), (Read("coinQuantity"), Read("totalCoinQuantity"), Read("DiamondQuantity"), Read("GoldQuantity")));
        Assert.Equal("1", Read("LastFreeCar"));
        Assert.Equal(ENUM_itemState.interactable, CarRepository.GetCarByIndex(1).enumItemState);
    }

    [Fact]
    public void ClockSetBackWarnsLoadsTheBlockButDoesNotRestoreTheEarningsBooster()
    {
        using var rig = Rig();
        Populate(rig, [("TimeInSecondWhenQuitting", (Now2010 + 3600).ToString(CultureInfo.InvariantCulture), null), ("EarningBoosterRemainingTime", "300", null), ("WatchAds", "2", null)]);
        rig.Start();
        rig.Host.Advance(2);
        var gm = GameManager.ins!;

        Assert.False(gm.TimeIsCorrect);
        Assert.False(DevelopmentManager.ins!.TimeIsCorrect);
        Assert.True(rig.Host.LogSink.Contains("clock is set back"));
        Assert.Equal(gm.LoadBlock().Select(s => s.Name), gm.RanLoadSteps);
        Assert.Equal(2, AdsCounter.ins!.watchedAds);
        Assert.Equal(0, EarningBoosterManager.ins!.remainingTime);
        Assert.True(gm.isRunnningGame);
    }

    [Fact]
    public void ThrowingLotLoaderLeavesTheLaterStepsUnloadedAndASaveKeepsTheirKeys()
    {
        using var rig = Rig();
        Populate(rig, Populated);
        rig.Start(() => GameManager.ins!.loadStepProbe = step =>
        {
            if (step == LoadSteps.Lot) throw new InvalidDataException("broken lot");
        });
        rig.Host.Advance(1.5);
        var gm = GameManager.ins!;
        var block = gm.LoadBlock().Select(s => s.Name).ToList();
        var lot = block.IndexOf(LoadSteps.Lot);

        Assert.Equal(block.Take(lot), gm.RanLoadSteps);
        Assert.All(block.Skip(lot), step => Assert.False(gm.IsLoaded(step), step));
        Assert.True(gm.IsLoaded(LoadSteps.TycoonLevels));
        // In memory the later components still hold their defaults ...
        Assert.Equal(0, AdsCounter.ins!.watchedAds);
        // ... while the steps after the block ran as usual.
        Assert.Equal(12, UserManager.ins!.profileId);
        Assert.Equal(ENUM_boosterRewardState.complate, SpeedRewardManager.ins!.itemState[2]);
        Assert.False(gm.isFirstTimeDailyReward);
        Assert.False(gm.isRunnningGame);

        // Clobber an early key to see that the savers before the failure still write.
        UplayerPrefs.SetInt("AllJetsSpeedBoosterCurrentLevel", 9);
        gm.SaveToPrefab();

        Assert.Equal("4", Read("AllJetsSpeedBoosterCurrentLevel"));
        foreach (var key in new[] { "WatchAds", "QuestsStatus", "DailyQuestStatus", "CurrentGloryQuest", "LastDailyTime", "LastChargeChance", "FreeUpgradeEarnedTime", "LastShowFreeUpgrade" })
            Assert.Equal((key, Populated.Single(r => r.Key == key).Saved), (key, Read(key)));
    }

    [Fact]
    public void EventWorldRunsTheVeryLateStepAtOnceAndKeepsTheMainKeysAndTheBoxQueue()
    {
        using var rig = Rig();
        Populate(rig, [("BonusBoxInQueue", "[{\"boxMode\":1,\"carIndex\":3}]", null), ("SpeedBoosterRemainingTime", "77", null), ("SpeedBoosterRemainingTime_e", "40", null), ("GoldQuantity", "9", null), ("GoldQuantity_e", "4", null)]);
        rig.Start(() => GameManager.ins!.enumRaceType = ENUM_raceType.thunder);
        var gm = GameManager.ins!;

        // No wait: the earnings booster step ran within the first frame.
        Assert.False(gm.isRunnningGame);
        Assert.Equal(40, SpeedBoosterManager.ins!.remainingTime);

        gm.SaveToPrefab();

        Assert.Equal("[{\"boxMode\":1,\"carIndex\":3}]", Read("BonusBoxInQueue"));
        Assert.Equal("77", Read("SpeedBoosterRemainingTime"));
        Assert.Equal("40", Read("SpeedBoosterRemainingTime_e"));
        Assert.Equal((4.0, "9", "4"), (GoldManager.quantity, Read("GoldQuantity"), Read("GoldQuantity_e")));
        Assert.Equal("-1", Read("EarningIncrease_e"));
        Assert.Equal("<absent>", Read("EarningIncrease"));
    }
}

/*
 * Starts a game scene from a filled store on a hand-driven clock and compares the entries a save
 * wrote with those it left alone. The usual path is to seed the store with Populated, run the load
 * block with Start, let the delayed steps pass with Advance, empty the record with Clear, then act
 * and read WrittenKeys. Clear has to follow the set-up, or seeded entries would count as saved
 * ones. Load probes and the race type are set in the callback given to Start, so that they are in
 * place when loading begins. The managers are reached through static members, so the class shares
 * the "Scene" collection, whose tests do not run in parallel.
 */
using System.Globalization;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Core;

/// <summary>
/// The save sequence over the real save API and an in-memory store that records which entries are
/// written, in order: the savers' order, the world's keys, one commit per save, and what a failed load
/// or a failing saver leaves alone.
/// </summary>
[Collection("Scene")]
public sealed class SavingTests
{
    /// <summary>
    /// Has to match the start time in SavedStateRoundTripTests, whose rows hold a quit time and day
    /// numbers worked out from it. An earlier clock here would look set back, and a later one would
    /// look like an absence.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>The savers' keys in the save order (one group per saver; a world key by its main name).</summary>
    private static readonly string[][] SaverKeys =
    [
        ["DiamondQuantity", "LastTime"],
        ["currentLevelIndex", "lastXpBar"],
        ["CarsInTheParkingLot", "UndraggableCarsInParkingLotIndex"],
        ["EarningIncrease"],
        ["carDiscountLastIndex"],
        ["SpeedBoosterRemainingTime"],
        ["EarningBoosterRemainingTime"],
        ["carBeingBaughtQuantity", "LastFreeCar"],
        ["userName", "ProfileId", "FlagId"],
        ["GoldQuantity"],
        ["coinQuantity", "totalCoinQuantity"],
        ["BonusBoxInQueue"],
        ["TimeInSecondWhenQuitting", "LatestCoinEstimation"],
        ["AllJetsSpeedBoosterCurrentLevel", "ExchangeRateBoosterCurrentLevel", "offlineEarningBoosterCurrentLevel"],
        ["carCount", "Zelkor"],
        ["WatchAds"],
        ["QuestsStatus", "DailyQuestStatus", "CurrentGloryQuest", "LastDailyTime"],
        ["LastChargeChance"],
        ["LastShowFreeUpgrade", "FreeUpgradeEarnedTime"],
        ["CurrentTutorialState"],
        ["LastShowRewardTime", "RewardItemState"],
    ];

    /// <summary>
    /// The recorder is handed to the scene as its store, so whatever the save API writes passes
    /// through it.
    /// </summary>
    private static GameSceneRig Rig(RecordingStore store) => new(store, new ManualClock(Start));

    /// <summary>
    /// Returns a scene that is seeded but not started; the caller starts and disposes it. The extra
    /// rows are written after the shared ones, so they win on the same key:
    /// ("SpeedBoosterRemainingTime", "0") replaces the shared 500.
    /// </summary>
    private static GameSceneRig Populated(RecordingStore store, params (string Key, string Text)[] extra)
    {
        var rig = Rig(store);
        rig.OpenSaves();
        foreach (var (key, saved, _) in SavedStateRoundTripTests.Populated) Write(key, saved);
        foreach (var (key, text) in extra) Write(key, text);
        return rig;
    }

    /// <summary>
    /// Writes by the key's declared type, so "2" for WatchAds is stored as an int. An unknown name
    /// or a refused text fails the test with the key's name as the message, rather than leaving a
    /// row out unnoticed.
    /// </summary>
    private static void Write(string key, string text)
    {
        Assert.True(SavedKeys.TryFind(key, out var k), key);
        Assert.True(SavedKeys.Write(k, text), key);
    }

    [Fact]
    public void SaveWritesEverySaverInTheFixedOrderAsOneCommit()
    {
        var store = new RecordingStore();
        using var rig = Populated(store);
        rig.Start();
        rig.Host.Advance(1.5);
        // A changed lot, so the lot's saver writes too.
        ParkingLotManager.ins!.model.areSaved = false;
        // Drops what seeding and start-up wrote and sets the commit count back to zero, so the
        // checks below see the save alone.
        store.Clear();

        // A value the save API itself set last and the store still holds is not written again.
        GameManager.ins!.SaveToPrefab();
        // A copy of the store after the save that skips unchanged values, kept for the last check
        // of this test.
        var skipping = Entries(store.Inner);
        // Shows that the first save did skip something; without that, comparing it with the full
        // save below would prove nothing.
        Assert.NotEqual(SaverKeys.SelectMany(k => k), store.WrittenKeys().Distinct());

        // With that forgotten, every saver writes, in the table's order, and the store holds what it held.
        ZPlayerPrefs.Initialize(ZPlayerPrefs.strPassword_old, ZPlayerPrefs.strSalt, ZPlayerPrefs.strPassword_new);
        // Cleared a second time, because the save above may have marked the lot as saved, and its
        // two keys would then be missing from the list.
        ParkingLotManager.ins!.model.areSaved = false;
        store.Clear();
        GameManager.ins!.SaveToPrefab();

        // Distinct yields each name at its first write, so a key written twice in one save does
        // not upset the comparison of the order.
        var written = store.WrittenKeys().Distinct().ToList();
        Assert.Equal(SaverKeys.SelectMany(k => k), written);
        // The 37 keys of the 21 savers reach the store in a single commit, with nothing left
        // pending.
        Assert.Equal(1, store.Commits);
        Assert.False(store.Inner.HasUnflushedWrites);
        // The clock has not moved between the two saves, so even the quit time must agree. Equal
        // contents mean that skipping unchanged values lost nothing.
        Assert.Equal(skipping, Entries(store.Inner));
    }

    /// <summary>
    /// Copies the entries out, so that a later save cannot alter the result. Names and values stay
    /// as the store holds them, without passing through the save API.
    /// </summary>
    private static Dictionary<string, string> Entries(IPreferenceStore store) => store.Keys.ToDictionary(k => k, k => store.GetString(k));

    [Fact]
    public void AnEventWorldSaveWritesTheTwinsAndLeavesTheBoxQueueAlone()
    {
        var store = new RecordingStore();
        using var rig = Populated(store, ("BonusBoxInQueue", "[{\"boxMode\":0,\"carIndex\":2}]"));
        // An event with hours to go, so the event world stays.
        EventGameManager.remainingTime = new STRUCT_timeElement(5, 0, 0);
        // The world is chosen before loading, so that the load and the later save both work on the
        // event keys.
        rig.Start(() => GameManager.ins!.enumRaceType = ENUM_raceType.thunder);
        rig.Host.Advance(1.5);
        store.Clear();

        GameManager.ins!.SaveToPrefab();

        var written = store.WrittenKeys().ToHashSet();
        // Superset takes the required names first and lets the save write others besides.
        Assert.Superset(new HashSet<string> { "currentLevelIndex_e", "coinQuantity_e", "TimeInSecondWhenQuitting_e", "LatestCoinEstimation_e",
            "SpeedBoosterRemainingTime_e", "LastChargeChance_e" }, written);
        // Diamonds, tycoon levels, quests, profile and the watched-ads count are the main keys in both worlds.
        Assert.Superset(new HashSet<string> { "DiamondQuantity", "AllJetsSpeedBoosterCurrentLevel", "QuestsStatus", "userName", "WatchAds" }, written);
        // The box queue must be written neither under its main name nor under its event name: the
        // main world's queue has to outlive a save made in an event.
        Assert.DoesNotContain("BonusBoxInQueue", written);
        Assert.DoesNotContain("BonusBoxInQueue_e", written);
        // Where a key has an event twin, the main entry must stay untouched, or event progress
        // would replace the player's main progress.
        Assert.DoesNotContain("currentLevelIndex", written);
        Assert.DoesNotContain("TimeInSecondWhenQuitting", written);
        Assert.Equal("[{\"boxMode\":0,\"carIndex\":2}]", UplayerPrefs.GetString("BonusBoxInQueue", "-1"));
    }

    [Fact]
    public void ALotThatFailsToLoadLeavesWhatFollowsItAsSavedThroughTheNextAutosave()
    {
        var store = new RecordingStore();
        // Values that a rewrite would visibly change: a lot text that is cut short, and a count
        // array of three, which a normal load and save would fill up to the full number of vehicle
        // levels.
        using var rig = Populated(store,
            ("CarsInTheParkingLot", "{\"1\":2,\"2\":"), ("carCount", "[4,2,1]"), ("CurrentTutorialState", "23"));
        rig.Start(() => GameManager.ins!.loadStepProbe = step =>
        {
            // It is this exception that makes the step fail, whatever the lot text holds. The
            // block stops there, so the steps behind it stay unloaded too, while those before it
            // count as loaded.
            if (step == LoadSteps.Lot) throw new FormatException("damaged lot entry");
        });
        var gm = GameManager.ins!;
        Assert.False(gm.IsLoaded(LoadSteps.Lot));
        Assert.True(gm.IsLoaded(LoadSteps.LevelAndExperience));

        CoinManager.Add(1000);
        store.Clear();
        // No save is called here: 61 seconds of play are enough for the autosave to come due.
        rig.Host.Advance(61);

        var written = store.WrittenKeys().ToHashSet();
        Assert.Contains("coinQuantity", written);
        // The seeded 123456 plus the 1000 added above.
        Assert.Equal("124456", UplayerPrefs.GetString("coinQuantity", "-1"));
        // Loaded before the lot: written back unchanged.
        Assert.Equal(("77", "5"), (UplayerPrefs.GetString("DiamondQuantity", "-1"), UplayerPrefs.GetString("currentLevelIndex", "-1")));
        // The lot and everything after it in the block: never written over with defaults.
        foreach (var key in new[] { "CarsInTheParkingLot", "carCount", "QuestsStatus", "LastChargeChance", "LastShowFreeUpgrade", "CurrentTutorialState" })
            Assert.DoesNotContain(key, written);
        Assert.Equal(("{\"1\":2,\"2\":", "[4,2,1]", "23"),
            (UplayerPrefs.GetString("CarsInTheParkingLot", "-1"), UplayerPrefs.GetString("carCount", "-1"), UplayerPrefs.GetString("CurrentTutorialState", "-1")));
    }

    [Fact]
    public void AFailingSaverCostsOnlyItsOwnWrite()
    {
        var store = new RecordingStore();
        using var rig = Populated(store);
        rig.Start();
        rig.Host.Advance(1.5);
        var gm = GameManager.ins!;
        // Savers go by names of their own, such as "coins", not by key names. The probe is set
        // after the start, so loading is not affected.
        gm.saveStepProbe = step =>
        {
            if (step == "coins") throw new InvalidOperationException("saver broke");
        };
        // Gives the coin saver a changed value, so that a missing coin entry cannot be put down to
        // the skipping of unchanged values.
        CoinManager.Add(5);
        store.Clear();

        gm.SaveToPrefab();

        var written = store.WrittenKeys().ToHashSet();
        Assert.DoesNotContain("coinQuantity", written);
        // Takes in savers from both sides of the failing one: diamonds come before the coins in
        // the save order, the quit time and the rest after them.
        Assert.Superset(new HashSet<string> { "DiamondQuantity", "TimeInSecondWhenQuitting", "WatchAds", "LastShowRewardTime" }, written);
        Assert.Equal(1, store.Commits);
        // The failure is caught for each saver and logged under the saver's name, which is why the
        // commit above still takes place.
        Assert.Contains(rig.Host.LogSink.Lines, l => l.Message.Contains("Saving 'coins' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AReturnFromTheBackgroundReloadsAFailedStepAndItsSaverWritesAgain()
    {
        var store = new RecordingStore();
        using var rig = Populated(store);
        var failOnce = true;
        // Throws only the first time the quest step loads; the flag then lets the reload on the
        // return go through.
        rig.Start(() => GameManager.ins!.loadStepProbe = step =>
        {
            if (step == LoadSteps.Quests && failOnce) { failOnce = false; throw new FormatException("damaged"); }
        });
        rig.Host.Advance(1.5);
        var gm = GameManager.ins!;
        Assert.False(gm.IsLoaded(LoadSteps.Quests));
        store.Clear();

        rig.Host.Runtime.Pause(true);
        // Going to the background saves, but the quests are not loaded at this point, so their
        // saver must hold back and leave the stored entry alone.
        Assert.DoesNotContain("QuestsStatus", store.WrittenKeys());
        // Coming back runs the load of the quests again, which marks the step as loaded and lets
        // its saver write once more.
        rig.Host.Runtime.Pause(false);
        Assert.True(gm.IsLoaded(LoadSteps.Quests));
        store.Clear();
        gm.SaveToPrefab();
        Assert.Contains("QuestsStatus", store.WrittenKeys());
        // The spin chances are not reloaded on a return: they stay unwritten.
        Assert.DoesNotContain("LastChargeChance", store.WrittenKeys());
    }

    [Fact]
    public void AMinimiseSavesAndARestoreReloadsTheStateAndRunsTheDelayedStepsAgain()
    {
        var store = new RecordingStore();
        // With an empty bank the speed booster has nothing to run on at the start, so a timer
        // found running at the end could only come from the return.
        using var rig = Populated(store, ("SpeedBoosterRemainingTime", "0"));
        rig.Start();
        rig.Host.Advance(1.5);
        CoinManager.Add(1000);
        store.Clear();

        rig.Host.Runtime.Pause(true);
        Assert.Equal("124456", UplayerPrefs.GetString("coinQuantity", "-1"));
        Assert.Contains("TimeInSecondWhenQuitting", store.WrittenKeys());
        Assert.Equal(1, store.Commits);

        // What the store holds on the return is what the game plays on with.
        Write("coinQuantity", "200000");
        Write("SpeedBoosterRemainingTime", "300");
        // Reset by hand, so that only a second run of the delayed steps can set it again; 0.2
        // seconds after the return are enough for that.
        DailyRewardsManager.dailyStartupHandled = false;
        rig.Host.Runtime.Pause(false);
        Assert.Equal(200000, CoinManager.quantity);
        // The speed booster takes its bank back but does not restart on a return.
        Assert.Equal((300, false), (SpeedBoosterManager.ins!.remainingTime, SpeedBoosterManager.ins.isTimerRunning));
        rig.Host.Advance(0.2);
        Assert.True(DailyRewardsManager.dailyStartupHandled);
    }

    /// <summary>
    /// The first value sets the clock back, the second says whether the exit itself is expected to
    /// save: a correct clock saves, a clock set back does not.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AManualExitSavesOnlyWithACorrectClockButTheQuitThatFollowsAlwaysSaves(bool clockSetBack, bool savedByTheExit)
    {
        var store = new RecordingStore();
        using var rig = Populated(store);
        // A quit time 3600 seconds ahead of the scene's clock is how the game comes to see the
        // clock as set back. It replaces the shared row, which equals the start time.
        if (clockSetBack) Write("TimeInSecondWhenQuitting", (TimeManager.SecondsSince2010(Start) + 3600).ToString(CultureInfo.InvariantCulture));
        rig.Start();
        rig.Host.Advance(1.5);
        store.Clear();

        // The exit only requests the quit; the quit itself is run separately further down.
        GameManager.ins!.ManualExitGame();
        Assert.True(rig.Host.Runtime.QuitRequested);
        Assert.Equal(savedByTheExit, store.WrittenKeys().Contains("coinQuantity"));
        rig.Host.Runtime.Quit();
        // The record is not cleared after the exit, so it is the run with the clock set back,
        // where the exit wrote nothing, that shows the quit saving by itself.
        Assert.Contains("coinQuantity", store.WrittenKeys());
    }

    /// <summary>An in-memory store that records the names of the entries written, deciphered through the save API's naming.</summary>
    internal sealed class RecordingStore : IPreferenceStore
    {
        /// <summary>
        /// Entry names as the store receives them, in write order and with repeats.
        /// </summary>
        private readonly List<string> _written = [];

        /// <summary>
        /// The inner store's count only goes up, so Commits subtracts the count noted at the last
        /// Clear: 4 then and 5 now gives 1.
        /// </summary>
        private int _commitsAtClear;

        /// <summary>
        /// Writing to this directly goes past the record; the tests only read from it.
        /// </summary>
        public InMemoryPreferenceStore Inner { get; } = new();

        /// <summary>Commits since the last <see cref="Clear"/>.</summary>
        public int Commits => Inner.CommitCount - _commitsAtClear;

        /// <summary>Forgets what was written so far.</summary>
        public void Clear()
        {
            _written.Clear();
            _commitsAtClear = Inner.CommitCount;
        }

        /// <summary>The saved-key names written since the last <see cref="Clear"/>, in order.</summary>
        public IEnumerable<string> WrittenKeys()
        {
            // Entry names are not undone but matched: each known key is run through the save API's
            // naming, and the result leads back to the key. The map is built anew on each
            // enumeration, so it follows the naming in force at that time.
            var byEntry = SavedKeys.MigrationOrder.ToDictionary(k => ZPlayerPrefs.EntryName(k.Name), k => k.Name, StringComparer.Ordinal);
            // Entries that belong to no saved key are left out without a word. The walk is lazy,
            // so take a copy, as with ToList or ToHashSet, before anything writes or clears again.
            foreach (var entry in _written)
                if (byEntry.TryGetValue(entry, out var name)) yield return name;
        }

        public bool HasKey(string key) => Inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => Inner.GetFloat(key, defaultValue);
        /// <summary>
        /// The name is noted before the inner write, so a write that throws is still on record. The
        /// three setters alone record; reads, deletes and flushes are passed on unrecorded.
        /// </summary>
        public void SetString(string key, string value) { _written.Add(key); Inner.SetString(key, value); }
        public void SetInt(string key, int value) { _written.Add(key); Inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { _written.Add(key); Inner.SetFloat(key, value); }
        public void DeleteKey(string key) => Inner.DeleteKey(key);
        public void DeleteAll() => Inner.DeleteAll();
        public void Flush() => Inner.Flush();
        /// <summary>
        /// The batch belongs to the inner store, so its writes end up in the inner commit count
        /// that Commits reads.
        /// </summary>
        public IDisposable BeginBatch() => Inner.BeginBatch();
        public IReadOnlyCollection<string> Keys => Inner.Keys;
        public void Dispose() => Inner.Dispose();
    }
}

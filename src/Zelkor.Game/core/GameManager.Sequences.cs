using System.Collections;
using System.Globalization;
using System.Text;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>One step of the guarded load block. <see cref="Load"/> is null while its component is not in the game yet.</summary>
public sealed record LoadStep(string Name, Action? Load, bool MainWorldOnly = false);

/// <summary>
/// One step of the save sequence. A saver whose component did not load (<see cref="LoadedBy"/> names its
/// load step) is skipped, so the defaults in memory never overwrite what is saved.
/// </summary>
public sealed record SaveStep(string Name, Action? Save, string? LoadedBy, bool MainWorldOnly = false);

/// <summary>The names of the load-block steps, in block order.</summary>
public static class LoadSteps
{
    public const string ScreenRatio = "screen ratio";
    public const string ClockWarning = "clock warning";
    public const string RaceEarningLadder = "race-earning ladder";
    public const string TycoonLevels = "tycoon levels";
    public const string VehicleCosts = "vehicle costs";
    public const string RestoredDataFlag = "restored-data flag";
    public const string Coins = "coins";
    public const string QuitTimeAndOfflineEarnings = "quit time and offline earnings";
    public const string DiscountLadder = "discount ladder";
    public const string SpeedBooster = "speed booster";
    public const string BoxQueue = "box queue";
    public const string Gold = "gold";
    public const string Diamonds = "diamonds";
    public const string LevelAndExperience = "level and experience";
    public const string Lot = "lot";
    public const string VehicleCounters = "vehicle counters";
    public const string WatchedAds = "watched-ads counter";
    public const string Quests = "quests";
    public const string SpinChances = "spin chances";
    public const string BigSale = "big sale";
    public const string TourState = "tour state";
    public const string TourBottomPanel = "tour bottom panel";
    /// <summary>Not in the block: the earnings booster loads in the second delayed step, and only with a correct clock.</summary>
    public const string EarningsBooster = "earnings booster";
}

public sealed partial class GameManager
{
    private readonly HashSet<string> _unloaded = [];
    private readonly List<string> _ranSteps = [];

    /// <summary>Called with each step's name just before it runs (diagnostics; tests make a step fail here).</summary>
    internal Action<string>? loadStepProbe;

    /// <summary>The steps of the block that ran to their end at the last start, in order.</summary>
    public IReadOnlyList<string> RanLoadSteps => _ranSteps;

    /// <summary>Whether the block loaded this step (false when an earlier step failed, or it failed itself).</summary>
    public bool IsLoaded(string step) => !_unloaded.Contains(step);

    /// <summary>
    /// The guarded load block, in its fixed order: the ladders and tycoon levels come before the vehicle
    /// costs that apply them; the quit time (the absence) before the speed booster that subtracts it; the
    /// counters and the watched-ads count before the quests, whose day change resets them; the level before
    /// the tour state that reads it.
    /// </summary>
    public IReadOnlyList<LoadStep> LoadBlock() =>
    [
        new(LoadSteps.ScreenRatio, () => GameHudManager.ins?.CalculateScreenRatio()),
        new(LoadSteps.ClockWarning, OpenClockWarningWhenSetBack),
        new(LoadSteps.RaceEarningLadder, () => RaceEarningIncreaseRepository.ins!.LoadLastIsOwnedearningIncreasement()),
        new(LoadSteps.TycoonLevels, () => TycoonBoosterManager.ins!.LoadThisLevelNum()),
        new(LoadSteps.VehicleCosts, () => CarRepository.ins!.LoadCarLatestCosts()),
        new(LoadSteps.RestoredDataFlag, () => RestoreGameDataManager.ins!.LoadRestoredDataFlag()),
        new(LoadSteps.Coins, () => CoinManager.ins!.LoadLatestAndTotalCoin()),
        new(LoadSteps.QuitTimeAndOfflineEarnings, () => TimeManager.ins!.LoadTimeInSecondWhenQuittingAndLatestCoinEstimation(false)),
        new(LoadSteps.DiscountLadder, () => CarDiscountRepository.ins!.LoadLastIsOwnedCarDiscount()),
        new(LoadSteps.SpeedBooster, () => SpeedBoosterManager.ins!.LoadRemainingTime(false)),
        new(LoadSteps.BoxQueue, () => BoxManager.ins!.LoadBoxQueue(), MainWorldOnly: true),
        new(LoadSteps.Gold, () => GoldManager.ins!.LoadGold()),
        new(LoadSteps.Diamonds, () => DiamondManager.ins!.LoadDiamondQuantity()),
        new(LoadSteps.LevelAndExperience, () => LevelManager.ins!.LoadCurrentLevelIndexAndXp()),
        new(LoadSteps.Lot, () => ParkingLotManager.ins!.LoadDraggableAndUndraggableCarsInTheParking()),
        new(LoadSteps.VehicleCounters, () => CarCounter.ins!.LoadCarCounter()),
        new(LoadSteps.WatchedAds, () => AdsCounter.ins!.LoadWatchedAdsCount()),
        new(LoadSteps.Quests, () => QuestRepository.ins!.LoadProgressAndStatus()),
        new(LoadSteps.SpinChances, () => ChargeLuckyChanceManager.ins!.LoadLastChargeChance()),
        new(LoadSteps.BigSale, () => BigSaleManager.ins!.LoadFreeUpgradeData()),
        new(LoadSteps.TourState, () => Tour.Gate!.LoadTutorialState()),
        new(LoadSteps.TourBottomPanel, () => Tour.Gate!.CheckBottomPanelActivity()),
    ];

    /// <summary>The save sequence, in its fixed order (the quit time is written in every call).</summary>
    public IReadOnlyList<SaveStep> SaveSequence() => _saveSequence ??= BuildSaveSequence();

    // Built once: the autosave runs it every minute.
    private IReadOnlyList<SaveStep>? _saveSequence;

    private static SaveStep[] BuildSaveSequence() =>
    [
        new("diamonds", () => DiamondManager.ins!.SaveDiamondQuantity(), LoadSteps.Diamonds),
        new("level and experience", () => LevelManager.ins!.SaveCurrentLevelIndexAndXp(), LoadSteps.LevelAndExperience),
        new("lot", () => ParkingLotManager.ins!.SaveDraggableAndUndraggableCarsInTheParking(), LoadSteps.Lot),
        new("race-earning ladder", () => RaceEarningIncreaseRepository.ins!.SaveLastIsOwnedEarningIncreasement(), LoadSteps.RaceEarningLadder),
        new("discount ladder", () => CarDiscountRepository.ins!.SaveLastIsOwnedCarDiscount(), LoadSteps.DiscountLadder),
        new("speed booster", () => SpeedBoosterManager.ins!.SaveRemainingTime(), LoadSteps.SpeedBooster),
        new("earnings booster", () => EarningBoosterManager.ins!.SaveRemainingTime(), LoadSteps.EarningsBooster),
        new("vehicle costs", () => CarRepository.ins!.SaveCarLatestCosts(), LoadSteps.VehicleCosts),
        new("name and profile", () => UserManager.ins!.SaveUserNameAndProfileId(), null),
        new("gold", () => GoldManager.ins!.SaveGold(), LoadSteps.Gold),
        new("coins", () => CoinManager.ins!.SaveLatestAndTotalCoin(), LoadSteps.Coins),
        new("box queue", () => BoxManager.ins!.SaveBoxQueue(), LoadSteps.BoxQueue, MainWorldOnly: true),
        new("quit time and income", () => TimeManager.ins!.SaveTimeInSecondWhenQuittingAndLatestCoinEstimation(), LoadSteps.QuitTimeAndOfflineEarnings),
        new("tycoon levels", () => TycoonBoosterManager.ins!.SaveThisLevelNum(), LoadSteps.TycoonLevels),
        new("vehicle counters", () => CarCounter.ins!.SaveCarCounter(), LoadSteps.VehicleCounters),
        new("watched-ads counter", () => AdsCounter.ins!.SaveWatchedAdsCount(), LoadSteps.WatchedAds),
        new("quests", () => QuestRepository.ins!.SaveProgressAndStatus(), LoadSteps.Quests),
        new("spin chances", () => ChargeLuckyChanceManager.ins!.SaveLastChargeChance(), LoadSteps.SpinChances),
        new("big sale", () => BigSaleManager.ins!.SaveFreeUpgradeData(), LoadSteps.BigSale),
        new("tour state", () => Tour.Gate!.SaveTutorialState(), LoadSteps.TourState),
        new("speed chests", () => SpeedRewardManager.ins!.SaveLastShowTime(), null),
    ];

    /// <summary>
    /// Runs the block inside one error guard: the first step that fails ends it, and it and every later
    /// step stay unloaded (their savers then keep what is saved) until the scene starts again.
    /// </summary>
    private void RunLoadBlock()
    {
        _unloaded.Clear();
        _ranSteps.Clear();
        _unloaded.Add(LoadSteps.EarningsBooster);
        var steps = LoadBlock();
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            try
            {
                loadStepProbe?.Invoke(step.Name);
                if (step.Load is not null && (!step.MainWorldOnly || IsMainWorld)) step.Load();
                _ranSteps.Add(step.Name);
            }
            catch (Exception e)
            {
                for (var j = i; j < steps.Count; j++) _unloaded.Add(steps[j].Name);
                Runtime.Log.Error($"Load block stopped at '{step.Name}'; the later steps stay unloaded: {e}");
                return;
            }
        }
    }

    /// <summary>Called with each saver's name just before it runs (tests make a saver fail or record the order here).</summary>
    internal Action<string>? saveStepProbe;

    /// <summary>
    /// Writes the whole state in the fixed order, as one batch: the store commits once when the sequence
    /// ends (one sync to disk, so an autosave causes no hitch) and the state is durable when this returns.
    /// Each saver runs in its own guard, so one that fails does not cost the others their write; a saver
    /// whose component did not load keeps what is saved.
    /// </summary>
    public void SaveToPrefab()
    {
        if (!UplayerPrefs.IsOpen)
        {
            Runtime.Log.Error("The save store is not open; the game state was not saved.");
            return;
        }
        using var batch = UplayerPrefs.Plain.BeginBatch();
        foreach (var step in SaveSequence())
        {
            if (step.Save is null || step.MainWorldOnly && !IsMainWorld) continue;
            if (step.LoadedBy is not null && !IsLoaded(step.LoadedBy)) continue;
            try
            {
                saveStepProbe?.Invoke(step.Name);
                step.Save();
            }
            catch (Exception e)
            {
                Runtime.Log.Error($"Saving '{step.Name}' failed; the other savers still ran: {e}");
            }
        }
    }

    private void OpenClockWarningWhenSetBack()
    {
        if (TimeIsCorrect) return;
        Runtime.Log.Warning("The device clock is set back before the last save.");
        WindowHub.Current?.OpenTimeWarningWindow();
    }

    // ---- backend-granted diamonds ----

    public const string ForceRewardSeparator = "_sep_";

    /// <summary>Reports one amount to the backend and answers through the callback (replaced in tests).</summary>
    internal Func<string, string, Action<bool, string?>, IEnumerator>? forceRewardReporter;

    /// <summary>Raised when a backend-granted amount is to be shown on the reward page.</summary>
    public event Action<int>? ForceRewardDue;

    /// <summary>The amounts above 0 of a saved list, in their order; pieces that are no 32-bit number are dropped.</summary>
    public static List<int> ParseForceReward(string text)
    {
        var list = new List<int>();
        foreach (var piece in text.Split(ForceRewardSeparator))
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0) list.Add(v);
        return list;
    }

    /// <summary>The amounts in their order, each followed by the separator.</summary>
    public static string JoinForceReward(IEnumerable<int> amounts)
    {
        var sb = new StringBuilder();
        foreach (var a in amounts) sb.Append(a.ToString(CultureInfo.InvariantCulture)).Append(ForceRewardSeparator);
        return sb.ToString();
    }

    private static string ForceRewardKey => WorldKeys.Main(ENUM_prefsKeys.ForceReward);

    private IEnumerator ForceRewardHandler()
    {
        yield return new WaitForSeconds(5f);
        while (true)
        {
            var list = ParseForceReward(UplayerPrefs.GetString(ForceRewardKey, "-1"));
            if (list.Count > 0)
            {
                var last = list[^1];
                var report = forceRewardReporter ?? DefaultForceRewardReporter;
                StartRoutine(report(last.ToString(CultureInfo.InvariantCulture), "1", (ok, _) => OnForceRewardAnswer(list, ok)));
            }
            yield return new WaitForSeconds(60f);
        }
    }

    private static IEnumerator DefaultForceRewardReporter(string value, string type, Action<bool, string?> answer) =>
        ServerApi.ins.IsLive() ? ServerApi.ins!.ForceRewardReport(value, type, answer) : Enumerable.Empty<object>().GetEnumerator();

    // The remaining list is written the moment the backend accepts, so a later pass cannot grant the same amount again.
    private void OnForceRewardAnswer(List<int> list, bool accepted)
    {
        if (!IsAlive) return;
        if (!accepted)
        {
            UplayerPrefs.SetString(ForceRewardKey, JoinForceReward(list));
            return;
        }
        if (list.Count > 1) UplayerPrefs.SetString(ForceRewardKey, JoinForceReward(list.Take(list.Count - 1)));
        else UplayerPrefs.SetInt(ForceRewardKey, 0);
        StartRoutine(GiveForceReward(list[^1]));
    }

    public IEnumerator GiveForceReward(int rewardDiamonds)
    {
        while (!AllPagesClosed()) yield return WaitForEndOfFrame.Instance;
        // The backend has spent the amount: with no reward page to confirm it, it is paid at once.
        if (ForceRewardDue is { } due) due(rewardDiamonds);
        else DiamondManager.Add(rewardDiamonds);
    }

    private static bool AllPagesClosed() => !TouchController.ins.IsLive() || TouchController.ins!.AllPagesDeactive();
}

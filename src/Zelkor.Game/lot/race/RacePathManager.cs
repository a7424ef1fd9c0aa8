using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// The race: starts and removes the racers by slot number and keeps the coins-per-second estimate
/// (<see cref="incomePerSec"/>) that the HUD shows and offline earnings, rewards and offers read. The
/// lot saves which slots race and restores the racers at start through <see cref="AddToRace"/>.
/// </summary>
public sealed class RacePathManager : Component
{
    public static RacePathManager? ins;

    /// <summary>Seconds of one lap at animation speed 1.</summary>
    public float carAnimationTime = RaceIncome.LapSeconds;
    /// <summary>Coins per second of all racers, boosts included; never below 0.</summary>
    public double incomePerSec;
    /// <summary>Slot number to its racer.</summary>
    public OrderedMap<int, CarController> carsInRace { get; private set; } = new();

    private IBooster? _speedBooster;
    private IBooster? _earningBooster;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        carsInRace = new OrderedMap<int, CarController>();
        LotEvents.RaiseIncomeShown("0");
    }

    protected override void Start()
    {
        carAnimationTime = RaceIncome.LapSeconds;
        // The boosters announce their start and end; the race answers with its factors and looks.
        _speedBooster = Boosters.Speed;
        _earningBooster = Boosters.Earning;
        if (_speedBooster is not null) _speedBooster.RaceChanged += OnRaceSpeedChanged;
        if (_earningBooster is not null) _earningBooster.RaceChanged += OnRaceEarningChanged;
    }

    protected override void OnDestroy()
    {
        if (_speedBooster is not null) _speedBooster.RaceChanged -= OnRaceSpeedChanged;
        if (_earningBooster is not null) _earningBooster.RaceChanged -= OnRaceEarningChanged;
        Singleton.Release(ref ins, this);
    }

    /// <summary>The booster states as they stand now.</summary>
    public static RaceBoosts CurrentBoosts()
    {
        var speed = Boosters.Speed;
        var earning = Boosters.Earning;
        return new RaceBoosts(
            earningTimerRuns: earning is { IsTimerRunning: true },
            earningTimeLeft: earning is { RemainingTime: > 0 },
            speedTimeLeft: speed is { RemainingTime: > 0 },
            speedTimerRuns: speed is { IsTimerRunning: true });
    }

    /// <summary>One racer's share of the estimate, from its level's row as it stands now.</summary>
    public double Term(int carIndex)
    {
        if (CarRepository.GetCarsLength() == 0) return 0;
        var row = CarRepository.GetCarByIndex(carIndex);
        return RaceIncome.Term(row.coinEarning, row.movementSpeed, carAnimationTime, CurrentBoosts());
    }

    // ---- racers ----

    /// <summary>Starts a racer of level <paramref name="carIndex"/> for the slot; a slot that races already keeps its racer.</summary>
    public void AddToRace(int carIndex, int referSlotIndex)
    {
        if (carsInRace.ContainsKey(referSlotIndex))
        {
            Runtime.Log.Warning($"Race: slot {referSlotIndex} races already; its racer is kept.");
            return;
        }
        var template = RacerTemplates.TopDown(carIndex);
        var parent = ParentsRepository.ins?.instantiatedCardInRace;
        var racer = Instantiate(template, parent);
        racer.transform.position = ImportantPointsRepository.ins?.raceStartPoint?.position ?? transform.position;
        racer.transform.rotation = 0;
        var controller = racer.GetComponent<CarController>();
        if (controller is null)
        {
            Runtime.Log.Error($"Race: the racer template of level {carIndex} has no racer component; nothing races for slot {referSlotIndex}.");
            Runtime.Destroy(racer);
            return;
        }
        controller.carIndex = carIndex;
        carsInRace[referSlotIndex] = controller;
        incomePerSec += Term(carIndex);
        ShowEstimate();
        RacePathLimitationManager.ins?.TurnOnLastSign();
    }

    /// <summary>Removes the slot's racer; nothing when the slot has none.</summary>
    public void RemoveFromRace(int slotIndex)
    {
        if (!carsInRace.TryGetValue(slotIndex, out var racer)) return;
        var wasLast = carsInRace.Count == 1;
        var level = racer.IsLive() ? racer.carIndex : 0;
        incomePerSec = RaceIncome.AfterRemoval(incomePerSec, level > 0 ? Term(level) : 0, wasLast);
        ShowEstimate();
        if (racer.IsLive()) racer.BackToReferenceSlot();
        carsInRace.Remove(slotIndex);
        RacePathLimitationManager.ins?.TurnOffLastSign();
    }

    public int GetCarInRace() => carsInRace.Count;

    /// <summary>Racers of a vehicle level.</summary>
    public int GetCarQuantityInRaceByIndex(int carIndex)
    {
        var n = 0;
        foreach (var (_, racer) in carsInRace)
            if (racer.IsLive() && racer.carIndex == carIndex) n++;
        return n;
    }

    // ---- the estimate ----

    /// <summary>The estimate from scratch, after the rows' earnings or speeds changed.</summary>
    public void CalculateCoinPerSec()
    {
        double sum = 0;
        foreach (var (_, racer) in carsInRace)
            if (racer.IsLive()) sum += Term(racer.carIndex);
        incomePerSec = sum;
        ShowEstimate();
    }

    /// <summary>A race-earning purchase: every racer's per-lap base becomes its level's upgraded earning.</summary>
    public void UpdateRaceCarsEarning()
    {
        var percentage = RaceEarningIncreaseRepository.ins.IsLive() ? RaceEarningIncreaseRepository.ins!.GetCurrenItem().percentage : 0;
        foreach (var (_, racer) in carsInRace)
        {
            if (!racer.IsLive()) continue;
            var row = CarRepository.GetCarByIndex(racer.carIndex);
            racer.SetCoinEarning(RaceIncome.UpgradedBase(row.initialCoinEarning, percentage));
        }
    }

    /// <summary>
    /// A race-earning step was bought: the signs and the finish flag take its picture and colour, the racers
    /// earn their level's new amount, and the income is recomputed.
    /// </summary>
    public void RaceEarningRaised(int step)
    {
        var signs = RacePathLimitationManager.ins;
        if (signs.IsLive())
        {
            signs!.ChangeFlagAndSignsColor(step);
            signs.GenerateACompleteStatistic(true);
        }
        UpdateRaceCarsEarning();
        CalculateCoinPerSec();
    }

    public void Make_x5_CoinPerSec() => SetEstimate(RaceIncome.Scaled(incomePerSec, RaceIncome.EarningFactor));
    public void MakeNormalCoinPerSec() => SetEstimate(RaceIncome.Scaled(incomePerSec, 1 / RaceIncome.EarningFactor));
    public void Make_x2_CoinPerSec() => SetEstimate(RaceIncome.Scaled(incomePerSec, RaceIncome.SpeedFactor));
    public void MakeNormalCoinEndOfX2() => SetEstimate(RaceIncome.Scaled(incomePerSec, 0.5));

    private void SetEstimate(double value)
    {
        incomePerSec = carsInRace.Count == 0 ? 0 : value;
        ShowEstimate();
    }

    private void ShowEstimate() => LotEvents.RaiseIncomeShown(CommonFunctions.GetShowableCoinWithUnit(incomePerSec));

    // ---- boosters ----

    private void OnRaceSpeedChanged(bool fast)
    {
        if (fast) Make_x2_CoinPerSec();
        else MakeNormalCoinEndOfX2();
        foreach (var (_, racer) in carsInRace.ToArray())
        {
            if (!racer.IsLive()) continue;
            if (fast) racer.MakeCarsSpeedFaster();
            else racer.MakeCarsSpeedNormal();
        }
    }

    private void OnRaceEarningChanged(bool boosted)
    {
        if (boosted) Make_x5_CoinPerSec();
        else MakeNormalCoinPerSec();
    }
}

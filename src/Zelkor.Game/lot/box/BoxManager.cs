using System.Collections;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// Makes the boxes that deliver vehicles into the lot: a random box every 20 s while the lot has room, a
/// VIP box on the VIP slot every 195 s, catch-up boxes for the time the game was closed, and the boxes
/// that prizes, purchases and offers grant. While the lot is full granted boxes wait in a first-in
/// first-out queue, saved with the main world, and are let in one at a time as slots are freed.
/// </summary>
public sealed partial class BoxManager : Component, IBoxGrants
{
    public static BoxManager? ins;

    /// <summary>The box pictures by picture index (the kind table's order): random, shop, bonus, ultimate, cross-promotion, reward, one-time offer, VIP.</summary>
    public static readonly string[] DefaultBoxSprites =
    [
        SpriteNames.BoxRandom, SpriteNames.BoxShop, SpriteNames.BoxBonus, SpriteNames.BoxUltimate,
        SpriteNames.BoxFirstCross, SpriteNames.BoxReward, SpriteNames.BoxOneTimeOffer, SpriteNames.BoxVip,
    ];

    /// <summary>A reward box stands in the lot.</summary>
    public static bool RewardBoxIsInParking;
    /// <summary>A cross-promotion box stands in the lot.</summary>
    public static bool CrossSellingIsInParking;

    /// <summary>Seconds between two random boxes, and seconds of absence per catch-up box.</summary>
    public int makingTime = BoxRules.MakingTime;
    /// <summary>The waiting boxes, head first.</summary>
    public List<boxQueue> bonusBoxQueue = [];
    public string[] boxSprite = DefaultBoxSprites;
    /// <summary>Played when a vehicle box starts to open.</summary>
    public string openBox = GameSounds.OpenBox;
    /// <summary>A bonus box was granted and its HUD label has not been shown yet.</summary>
    public bool getBonusBox;
    /// <summary>The VIP box stands on the VIP slot.</summary>
    public bool vipInLot;

    private bool _loopsRunning;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        RewardBoxIsInParking = false;
        CrossSellingIsInParking = false;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        BonusDoors.Boxes = this;
        RewardBoxIsInParking = false;
        CrossSellingIsInParking = false;
        StartRoutine(StartLoopsLater());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(BonusDoors.Boxes, this)) BonusDoors.Boxes = null;
        Singleton.Release(ref ins, this);
    }

    int IBoxGrants.GiftLevel() => GiftLevel();

    private static bool IsMember => Membership.IsMember;
    private static ParkingLotManager? Lot => ParkingLotManager.ins.IsLive() ? ParkingLotManager.ins : null;

    /// <summary>The gift level: the order row's gift for the highest unlocked level (1 before the tables load).</summary>
    public static int GiftLevel()
    {
        var last = CarRepository.lastFreeCar;
        var order = CarRepository.carOrder;
        if (last < 1 || order.Length == 0) return 1;
        return CarRepository.GetGift().gift;
    }

    // ---- the loops ----

    private IEnumerator StartLoopsLater()
    {
        yield return new WaitForSeconds(BoxRules.LoopStartSeconds);
        // Step 0 is no tour at all (none loaded): nothing will start the loops later, so they start now.
        var tourStep = Tour.StepId;
        if (!GameManager.IsMainWorld || tourStep == 0 || tourStep >= BoxRules.LoopTourStep) StartLoops();
    }

    /// <summary>The tour's box step: the random-box and VIP loops start.</summary>
    public void StartAfterLevelUp() => StartLoops();

    // The loops run once: a second start (the tour's step after the 3 s start) would double the boxes.
    private void StartLoops()
    {
        if (_loopsRunning) return;
        _loopsRunning = true;
        StartRoutine(MakingRandomBox());
        StartRoutine(CheckForVIP());
    }

    public bool loopsRunning => _loopsRunning;

    /// <summary>Every <see cref="makingTime"/> seconds one box into a random free slot; a full lot skips the cycle.</summary>
    public IEnumerator MakingRandomBox()
    {
        while (true)
        {
            yield return new WaitForSeconds(makingTime);
            var gift = GiftLevel();
            var lot = Lot;
            if (lot is null || lot.IsParkingFull()) continue;
            var cross = CrossSellingManager.ins.IsLive() ? CrossSellingManager.ins : null;
            var flags = new RandomBoxFlags
            {
                eventWorld = !GameManager.IsMainWorld,
                crossDue = cross is { timeToDropCrossSelling: true },
                firstCross = cross is { firstCrossSelling: true },
                secondCross = cross is { secondCrossSelling: true },
                crossInLot = CrossSellingIsInParking,
                rewardDue = RewardBoxManager.ins.IsLive() && RewardBoxManager.ins!.timeToDropRewardBox,
                rewardInLot = RewardBoxIsInParking,
            };
            var choice = BoxRules.ChooseCycleBox(ref flags);
            if (cross is not null)
            {
                cross.timeToDropCrossSelling = flags.crossDue;
                cross.firstCrossSelling = flags.firstCross;
                cross.secondCrossSelling = flags.secondCross;
            }
            CrossSellingIsInParking = flags.crossInLot;
            RewardBoxIsInParking = flags.rewardInLot;
            InstantiateBox(gift, BoxRules.ModeOf(choice), -1);
        }
    }

    /// <summary>A VIP box 195 s after the loop starts and after each VIP box is taken; never for a member.</summary>
    public IEnumerator CheckForVIP()
    {
        while (true)
        {
            while (vipInLot || IsMember) yield return null;
            yield return new WaitForSeconds(BoxRules.VipSeconds);
            // A membership that started during the wait gets no box either.
            if (!IsMember) InstantiateBoxVIP();
        }
    }

    /// <summary>The VIP box above the VIP slot; nothing when the layout has none. The lot records nothing.</summary>
    public void InstantiateBoxVIP()
    {
        var vip = Lot?.GetVipSlot();
        if (vip is null) return;
        vipInLot = true;
        var car = MakeBoxObject(GiftLevel(), vip.transform.position);
        var s = car.transform.localScale;
        car.transform.localScale = new Vector3(s.X * 1.05f, s.Y * 1.05f, s.Z);
        Drop(car, -1, ENUM_boxMode._vip);
    }

    // ---- placing ----

    /// <summary>
    /// Places one box of <paramref name="enumBoxMode"/> holding <paramref name="carIndex"/> into slot
    /// <paramref name="slotIndex"/> (-1: a random free slot). False when no slot could take it.
    /// </summary>
    public bool InstantiateBox(int carIndex, ENUM_boxMode enumBoxMode, int slotIndex)
    {
        var lot = Lot;
        if (lot is null) return false;
        var level = BoxRules.ClampLevel(carIndex, CarRepository.carsLength);
        if (slotIndex == -1) slotIndex = lot.GetFreeRandomParking();
        if (slotIndex == -1) return false;
        Vector3 slotPosition;
        try { slotPosition = lot.GetSingleParkLotControllerBySlotIndex(slotIndex).transform.position; }
        catch (InvalidOperationException e)
        {
            Runtime.Log.Warning($"Boxes: a {enumBoxMode} of level {level} found no slot {slotIndex} ({e.Message}).");
            return false;
        }
        lot.AddUsedParkingLotIndex(slotIndex, level);
        var car = MakeBoxObject(level, slotPosition);
        Drop(car, slotIndex, enumBoxMode);
        return true;
    }

    // The vehicle object of the level, made above its slot at the boxes' drop height.
    private GameObject MakeBoxObject(int level, Vector3 slotPosition)
    {
        var dropY = ImportantPointsRepository.ins?.startPointBox?.position.Y ?? slotPosition.Y + 6f;
        var car = Instantiate(CarTemplates.Isometric(level), ParentsRepository.ins?.instantiatedCarsInParking);
        car.transform.position = new Vector3(slotPosition.X, dropY, -0.4f);
        car.transform.rotation = 0;
        return car;
    }

    private static void Drop(GameObject car, int slotIndex, ENUM_boxMode mode)
    {
        var parked = car.GetComponent<ParkedCarController>();
        if (parked is null) return;
        BoxTemplates.Equip(parked.giftBox);
        parked.DroppOffRandomBox(slotIndex, mode);
    }

    // ---- grants ----

    /// <summary>Grants <paramref name="count"/> boxes holding <paramref name="carIndex"/> (the gift level when 0 or less).</summary>
    public void MakingBonusBox(int count, ENUM_boxMode boxMode, int carIndex) =>
        Grant(count, boxMode, BoxRules.GrantLevel(carIndex, GiftLevel()));

    /// <summary>Daily rewards and offers: as <see cref="MakingBonusBox"/>, four levels up.</summary>
    public void MakingBonusBoxDailyReward(int count, ENUM_boxMode boxMode, int carIndex) =>
        Grant(count, boxMode, BoxRules.DailyRewardLevel(carIndex, GiftLevel()));

    /// <summary>Grants <paramref name="count"/> boxes holding exactly <paramref name="lastIndexCar"/>.</summary>
    public void NewCarForDailyReward(int count, ENUM_boxMode boxMode, int lastIndexCar) =>
        Grant(count, boxMode, lastIndexCar);

    // Each placed box takes its slot at once, so a grant fills the free slots first and queues the rest.
    private void Grant(int count, ENUM_boxMode mode, int level)
    {
        if (mode == ENUM_boxMode._bonusBox) getBonusBox = true;
        level = BoxRules.ClampLevel(level, CarRepository.carsLength);
        for (var i = 0; i < count; i++)
        {
            var lot = Lot;
            if (lot is null || lot.IsParkingFull() || !InstantiateBox(level, mode, -1))
                bonusBoxQueue.Add(new boxQueue(mode, level));
        }
    }

    /// <summary>Puts a vehicle at the end of the queue, in a bonus box.</summary>
    public void QueueVehicle(int level) => bonusBoxQueue.Add(new boxQueue(ENUM_boxMode._bonusBox, level));

    /// <summary>Lets the head of the queue into a random free slot; the lot calls it a second after a slot was freed.</summary>
    public void MakingBoxQueue()
    {
        if (bonusBoxQueue.Count == 0) return;
        var head = bonusBoxQueue[0];
        // The head leaves the queue only once it stands in the lot.
        if (InstantiateBox(head.carIndex, head.boxMode, -1)) bonusBoxQueue.RemoveAt(0);
    }

    /// <summary>Offline catch-up: one random box per <see cref="makingTime"/> seconds away, while a vehicle races and slots are free.</summary>
    public IEnumerator MakingStartRandomBox(int time)
    {
        yield return new WaitForSeconds(2f);
        var racers = RacePathManager.ins.IsLive() ? RacePathManager.ins!.GetCarInRace() : 0;
        var n = BoxRules.CatchUpDue(time, racers, makingTime);
        while (n > 0 && Lot is { } lot && !lot.IsParkingFull())
        {
            if (!InstantiateBox(GiftLevel(), ENUM_boxMode._randomBox, -1)) break;
            n--;
        }
    }

    // ---- labels ----

    /// <summary>Shows the pending bonus-box label, if any.</summary>
    public void PlayAnimaitionAndSoundAfterBonusBox()
    {
        if (!getBonusBox) return;
        getBonusBox = false;
        PlayLabel(2);
    }

    /// <summary>Shows HUD label <paramref name="i"/> now, clearing every pending label flag.</summary>
    public void PlayAnimaitionAndSoundAfterBonusBox(int i)
    {
        getBonusBox = false;
        Boosters.Earning?.ClearPendingGrant();
        Boosters.Speed?.ClearPendingGrant();
        PlayLabel(i);
    }

    private static void PlayLabel(int icon)
    {
        if (ParticleManager.ins.IsLive()) ParticleManager.ins!.StartRoutine(ParticleManager.ins.PlayBoosterLabel(icon));
    }

    // ---- saving ----

    /// <summary>Writes the queue (main world only).</summary>
    public void SaveBoxQueue()
    {
        if (!GameManager.IsMainWorld) return;
        BoxQueueText.Save(SavedKeys.Name(ENUM_prefsKeys.BonusBoxInQueue), bonusBoxQueue);
    }

    /// <summary>Reads the queue (main world only); no entry leaves the queue in memory as it is.</summary>
    public void LoadBoxQueue()
    {
        if (!GameManager.IsMainWorld) return;
        var text = UplayerPrefs.GetString(ENUM_prefsKeys.BonusBoxInQueue, BoxQueueText.None);
        if (text == BoxQueueText.None) return;
        try
        {
            bonusBoxQueue = BoxQueueText.Read(text, skipped => Runtime.Log.Warning($"Saved box queue: skipped the element {skipped}."));
        }
        catch (FormatException e)
        {
            Runtime.Log.Error($"Saved box queue is damaged ({e.Message}); the boxes waiting in memory are kept.");
        }
    }
}

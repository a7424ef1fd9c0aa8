using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Lot;

/// <summary>
/// The lot's manager: keeps the model (slot records, racing marks, free list, boxed slots), shows the
/// layout chosen by level and membership with a vehicle object for every record, saves and loads the
/// model, and rebuilds it all on a level-up, a membership start or a banner relayout. Other components
/// read and change the lot only through its operations.
/// </summary>
public sealed partial class ParkingLotManager : Component
{
    public const string SlotError = "CUSTOM ERROR! slot index is not in parking lots!";

    public static ParkingLotManager? ins;

    /// <summary>The merge-candidate frame.</summary>
    public ObjectTemplate? slotBoarder;
    /// <summary>The chosen layout.</summary>
    public STRUCT_parkingLot currentParking;
    /// <summary>The shown copy of the chosen layout.</summary>
    public GameObject? currentInstantiatedParking;
    /// <summary>False until the first build finished; vehicles placed after it are counted and animated.</summary>
    public bool isLoadedCar;

    public ParkingLotModel model { get; private set; } = new();

    public OrderedMap<int, int> usedParkingLot => model.usedParkingLot;
    public OrderedMap<int, bool> undraggableCarsByLotIndex => model.undraggableCarsByLotIndex;
    public List<int> freeParkingLotIndexes => model.freeParkingLotIndexes;
    public List<int> carInBoxByLotIdex => model.carInBoxByLotIdex;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        model.carInBoxByLotIdex.Clear();
        isLoadedCar = false;
    }

    protected override void Start() => StartRoutine(InitAfterStart());

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    private static bool IsMember => Membership.IsMember;

    private static STRUCT_level LevelRow => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel : default;

    /// <summary>The player's level index, 1 when no level is loaded.</summary>
    private static int LevelIndex => Math.Max(1, LevelRow.index);

    /// <summary>Slots kept by the start-up restore: the level's slots, two more for a member.</summary>
    private static int SlotBound => LevelRow.parking_slots + (IsMember ? 2 : 0);

    // ---- saved form ----

    /// <summary>Reads the racing marks, then the records, of the running world; touches nothing shown.</summary>
    public void LoadDraggableAndUndraggableCarsInTheParking()
    {
        var marks = Read(GameManager.IsMainWorld
            ? UplayerPrefs.GetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, LotSaveText.None)
            : UplayerPrefs.GetString(ENUM_eventPrefsKeys.UndraggableCarsInParkingLotIndex_e, LotSaveText.None),
            "racing marks", LotSaveText.ReadMarks);
        model.LoadMarks(marks);
        var records = Read(GameManager.IsMainWorld
            ? UplayerPrefs.GetString(ENUM_prefsKeys.CarsInTheParkingLot, LotSaveText.None)
            : UplayerPrefs.GetString(ENUM_eventPrefsKeys.CarsInTheParkingLot_e, LotSaveText.None),
            "vehicle records", LotSaveText.ReadRecords);
        model.LoadRecords(records);
    }

    // A damaged entry costs only that entry: the lot starts without it instead of stopping the rest of
    // the start-up load.
    private OrderedMap<int, T> Read<T>(string text, string what, Func<string, Action<string>?, OrderedMap<int, T>> parse)
    {
        try
        {
            return parse(text, skipped => Runtime.Log.Warning($"Saved lot {what}: skipped the member {skipped}."));
        }
        catch (FormatException e)
        {
            Runtime.Log.Error($"Saved lot {what} are damaged ({e.Message}); the lot starts without them.");
            return new OrderedMap<int, T>();
        }
    }

    /// <summary>Writes records and racing marks of the running world when they changed since the last save.</summary>
    public void SaveDraggableAndUndraggableCarsInTheParking()
    {
        if (model.areSaved) return;
        if (GameManager.IsMainWorld)
        {
            UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, model.RecordsText());
            UplayerPrefs.SetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, model.MarksText());
        }
        else
        {
            UplayerPrefs.SetString(ENUM_eventPrefsKeys.CarsInTheParkingLot_e, model.RecordsText());
            UplayerPrefs.SetString(ENUM_eventPrefsKeys.UndraggableCarsInParkingLotIndex_e, model.MarksText());
        }
        model.areSaved = true;
    }

    // ---- layout ----

    public void SetCurrentParkingLot(int level) =>
        currentParking = ParkingLotRepository.ins!.GetParkingLotByLevel(level);

    public void InstantiateCurrentParkingLot()
    {
        var copy = Instantiate(currentParking.template!);
        copy.transform.position = ImportantPointsRepository.ins?.CenterOfGame?.position ?? default;
        copy.transform.localRotation = 0;
        copy.SetActive(true);
        currentInstantiatedParking = copy;
        if (LevelIndex < 5 || !IsMember) return;
        // A member's larger lot has no VIP slot; a lone last slot moves to the middle of its row.
        if (currentParking.level <= 8 && currentParking.level % 2 == 0 && copy.transform.childCount >= 2)
        {
            var last = copy.transform.GetChild(copy.transform.childCount - 2);
            var p = last.position;
            last.position = new(0, p.Y, p.Z);
        }
        foreach (var vip in copy.GetComponentsInChildren<VipParkLotController>(true)) Runtime.Destroy(vip.gameObject);
    }

    public void SetFreeParkingLotIndexes() =>
        model.freeParkingLotIndexes = [.. ShownSlots().Select(s => s.index)];

    /// <summary>The numbered slots of the shown layout, in hierarchy order.</summary>
    public List<SingleParkLotController> ShownSlots() =>
        currentInstantiatedParking.IsLive() ? currentInstantiatedParking!.GetComponentsInChildren<SingleParkLotController>(true) : [];

    public bool TryGetSlot(int slotIndex, out SingleParkLotController slot)
    {
        foreach (var s in ShownSlots())
            if (s.index == slotIndex) { slot = s; return true; }
        slot = null!;
        return false;
    }

    public SingleParkLotController GetSingleParkLotControllerBySlotIndex(int slotIndex) =>
        TryGetSlot(slotIndex, out var s) ? s : throw new InvalidOperationException(SlotError);

    public GameObject GetParkingSlotByIndex(int index) => GetSingleParkLotControllerBySlotIndex(index).gameObject;

    public System.Numerics.Vector3 GetSingleParkLotPosition(int slotIndex) => GetSingleParkLotControllerBySlotIndex(slotIndex).transform.position;

    public GameObject? GetVipSlot() =>
        currentInstantiatedParking.IsLive() ? currentInstantiatedParking!.GetComponentInChildren<VipParkLotController>(true)?.gameObject : null;

    public void SetplateNumber(int slotIndex, int carIndex)
    {
        if (slotIndex == -1) return;
        if (TryGetSlot(slotIndex, out var s)) s.SetPlateNumber(carIndex);
    }

    private void SetEmptyPlate(int slotIndex)
    {
        if (TryGetSlot(slotIndex, out var s)) s.SetEmptyPlate();
    }

    public int GetParkingSlotCount() => currentParking.level + 3;

    // ---- start-up build ----

    private IEnumerator InitAfterStart()
    {
        yield return new WaitForSeconds(0.5f);
        model.freeParkingLotIndexes = [];
        SetCurrentParkingLot(LevelIndex);
        InstantiateCurrentParkingLot();
        SetFreeParkingLotIndexes();
        ChangingCarPositionWhenExpiredSub();
        UpdateCarsInRace();
        InitSavedCarsInParking();
        isLoadedCar = true;
    }

    /// <summary>Brings a former member's lot back within the level's slot count.</summary>
    public void ChangingCarPositionWhenExpiredSub()
    {
        if (IsMember) return;
        // Vehicles that no longer fit wait in the box queue and land as slots free up.
        foreach (var level in model.CompactAfterExpiry(LevelRow.parking_slots)) BoxManager.ins?.QueueVehicle(level);
    }

    /// <summary>Puts the saved racers that fit the lanes back on the race path; the rest stay parked.</summary>
    public void UpdateCarsInRace()
    {
        var lanes = LevelRow.signs + (IsMember ? 2 : 0);
        var racing = model.RestoreRace(SlotBound, lanes, slot => TryGetSlot(slot, out _),
            problem => Runtime.Log.Warning($"Lot start-up: {problem}."));
        foreach (var slot in racing)
        {
            if (GameManager.IsMainWorld) RacePathManager.ins?.AddToRace(model.GetCarIndexBySlotIndex(slot), slot);
            else StartRoutine(AddToPist(slot));
        }
    }

    private IEnumerator AddToPist(int slot)
    {
        yield return new WaitForSecondsRealtime(Runtime.Random.Range(0.01f, 2f));
        var level = model.GetCarIndexBySlotIndex(slot);
        if (level != -1 && model.IsRacing(slot)) RacePathManager.ins?.AddToRace(level, slot);
    }

    /// <summary>Records every saved vehicle again that fits the lot and shows it.</summary>
    public void InitSavedCarsInParking()
    {
        if (model.usedParkingLot.Count == 0) return;
        var bound = SlotBound;
        foreach (var (slot, level) in model.TakeRecords())
        {
            if (slot > bound || slot == -1) continue;
            if (!TryGetSlot(slot, out _))
            {
                Runtime.Log.Warning($"Lot start-up: the saved vehicle of level {level} in slot {slot} was dropped: the lot has no such slot.");
                model.RemoveUndraggable(slot);
                continue;
            }
            AddUsedParkingLotIndex(slot, level);
            SetplateNumber(slot, level);
            ShowRecordedCar(slot, level, levelUp: false);
        }
    }

    // One bad vehicle (a missing template, say) must not leave the lot half built.
    private void ShowRecordedCar(int slot, int level, bool levelUp)
    {
        try { InstantiateCarInSlotByIndex(slot, level, levelUp, isValidCount: true); }
        catch (Exception e) { Runtime.Log.Error($"Lot: the vehicle of level {level} in slot {slot} could not be shown: {e.Message}"); }
    }

    /// <summary>Shows the recorded vehicle of a slot anew (after a dropped merge), replacing any object it has.</summary>
    public void ShowRecordedCarAgain(int slot)
    {
        DeleteInstantiatedCarByLotIndex(slot);
        var level = model.GetCarIndexBySlotIndex(slot);
        if (level != -1 && TryGetSlot(slot, out _)) ShowRecordedCar(slot, level, levelUp: true);
    }

    // ---- rebuilds ----

    /// <summary>Rebuilds with the current level's layout, or the next level's.</summary>
    public void LevelUpMap(bool gotoNextLevel) => Rebuild(LevelIndex + (gotoNextLevel ? 1 : 0));

    /// <summary>Rebuilds with the current level's layout when the membership starts.</summary>
    public void MemberShipMap()
    {
        // The rebuild turns boxed vehicles into plain ones, so their boxed marks and page-box flags go too.
        RemoveAllInBoxCar();
        Rebuild(LevelIndex);
    }

    private void Rebuild(int level)
    {
        if (BoxManager.ins.IsLive()) BoxManager.ins!.vipInLot = false;
        DestroyParkedObjects();
        if (currentInstantiatedParking.IsLive()) Runtime.Destroy(currentInstantiatedParking);
        currentInstantiatedParking = null;
        model.freeParkingLotIndexes = [];
        SetCurrentParkingLot(level);
        InstantiateCurrentParkingLot();
        SetFreeParkingLotIndexes();
        foreach (var (slot, carLevel) in model.usedParkingLot.ToArray())
        {
            model.freeParkingLotIndexes.Remove(slot);
            if (!TryGetSlot(slot, out _))
            {
                Runtime.Log.Warning($"Lot rebuild: slot {slot} (level {carLevel}) is not in the shown layout; its vehicle is kept but not shown.");
                continue;
            }
            // A merge under way replaces these two vehicles when it finishes; showing them again would
            // let the player use them twice.
            if (MergingMechanism.IsSlotMerging(slot)) { SetplateNumber(slot, carLevel); continue; }
            ShowRecordedCar(slot, carLevel, levelUp: true);
            SetplateNumber(slot, carLevel);
        }
    }

    private void DestroyParkedObjects()
    {
        var parent = ParentsRepository.ins?.instantiatedCarsInParking;
        if (parent is null) return;
        foreach (var child in parent.Children.ToArray()) Runtime.Destroy(child.gameObject);
    }
}

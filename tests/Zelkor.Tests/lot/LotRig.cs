using Zelkor.Engine;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

/// <summary>
/// The main scene with a small vehicle table, the lot built, and a pointer driven through the engine's
/// input: <see cref="Drag"/> presses on a world point, moves over frames and releases.
/// </summary>
internal sealed class LotRig : IDisposable
{
    public const int Levels = 6;

    /// <param name="cars">The vehicle table to use instead of the small one (level n is row n-1).</param>
    /// <param name="beforeBuild">Runs after the load block, before the lot's build.</param>
    /// <param name="platform">Registers platform services before the desktop defaults fill the rest.</param>
    /// <param name="windowSprites">Declares the sprites' sizes as the desktop host does, so pictures measure as in the window.</param>
    public LotRig(string? savedRecords = null, string? savedMarks = null, int level = 1, int slots = 4, int signs = 2, double xpNeed = 100, bool build = true,
        STRUCT_car[]? cars = null, Action? beforeBuild = null, bool windowSprites = false, Action<Runtime>? platform = null)
    {
        Rig = new GameSceneRig(platform: r =>
        {
            if (windowSprites) SpriteNames.Declare(r.Sprites);
            platform?.Invoke(r);
        });
        if (savedRecords is not null || savedMarks is not null)
        {
            Rig.OpenSaves();
            if (savedRecords is not null) UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, savedRecords);
            if (savedMarks is not null) UplayerPrefs.SetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, savedMarks);
        }
        Rig.Start(() =>
        {
            // The scene's vehicle table has loaded by now; the tests use a small one of their own.
            CarRepository.cars = (STRUCT_car[]?)cars?.Clone() ?? [.. Enumerable.Range(0, Levels).Select(i => new STRUCT_car
            {
                index = i,
                name = "car " + (i + 1),
                xpEarning = (i + 1) * 3,
                initialCost = 100 * Math.Pow(3, i),
            })];
            CarRepository.carsLength = CarRepository.cars.Length;
            var scene = Rig.Host.Runtime.Scenes.ActiveScene;
            if (!EventHandleManager.ins.IsLive()) scene.CreateObject("EventHandleManager").AddComponent<EventHandleManager>();
        });
        // After the load block, before the lot's build (the vehicle costs' load recomputed the rows).
        if (cars is not null) CarRepository.cars = (STRUCT_car[])cars.Clone();
        CarRepository.lastFreeCar = 2;
        LevelManager.ins!.currentLevel = new STRUCT_level { index = level, parking_slots = slots, signs = signs, xpNeededToNewLevel = xpNeed };
        LevelManager.ins.currentXp = 0;
        beforeBuild?.Invoke();
        if (!build) return;
        Host.Advance(0.6);
        Rig.WaitForSplashPage();
    }

    public GameSceneRig Rig { get; }
    public Zelkor.Tests.Support.TestHost Host => Rig.Host;
    public ParkingLotManager Lot => ParkingLotManager.ins!;

    public Vector3 SlotPosition(int slot) => Lot.GetSingleParkLotPosition(slot);
    public Vector3 CarPlace(int slot) => LotPlacement.CarInSlot(SlotPosition(slot));

    /// <summary>The live vehicle objects in the lot, drag copies and boxes left out.</summary>
    public List<CarDrag> Cars() =>
        [.. ParentsRepository.ins!.instantiatedCarsInParking!.gameObject.GetComponentsInChildren<CarDrag>()
            .Where(c => c.parkedCar is { isItIllusion: false })];

    public CarDrag CarIn(int slot) => Cars().Single(c => c.SlotNumber == slot);

    /// <summary>Puts a vehicle into a slot the way a quick-buy does.</summary>
    public CarDrag Place(int slot, int level)
    {
        Lot.GenerateButtonCar(level, Lot.freeParkingLotIndexes.IndexOf(slot));
        Host.Step();
        return CarIn(slot);
    }

    private Vector2 Screen(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on <paramref name="from"/>, drags to <paramref name="to"/> over some frames, releases there.</summary>
    public void Drag(Vector3 from, Vector3 to, int frames = 8)
    {
        var input = Host.Runtime.Input;
        input.SetPointer(Screen(from), true);
        Host.Step();
        for (var i = 1; i <= frames; i++)
        {
            input.SetPointer(Screen(Vector3.Lerp(from, to, i / (float)frames)), true);
            Host.Step();
        }
        input.SetPointer(Screen(to), false);
        Host.Step();
    }

    public void Tap(Vector3 at)
    {
        var input = Host.Runtime.Input;
        input.SetPointer(Screen(at), true);
        Host.Step();
        input.SetPointer(Screen(at), false);
        Host.Step();
    }

    /// <summary>Records, free list and shown vehicles agree: one vehicle object per record, every shown slot accounted for once.</summary>
    public void AssertConsistent()
    {
        var records = Lot.usedParkingLot.ToArray();
        var free = Lot.freeParkingLotIndexes;
        Assert.Equal(free.Count, free.Distinct().Count());
        foreach (var (slot, _) in records) Assert.DoesNotContain(slot, free);
        var shown = Lot.ShownSlots().Select(s => s.index).Order().ToList();
        Assert.Equal(shown, free.Concat(records.Select(r => r.Key)).Order().ToList());
        var cars = Cars();
        Assert.Equal(records.Length, cars.Count);
        foreach (var (slot, level) in records)
        {
            var car = Assert.Single(cars, c => c.SlotNumber == slot);
            Assert.Equal(level, car.carIndex);
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Lot.GetSingleParkLotControllerBySlotIndex(slot).plateNumber!.text);
        }
        foreach (var slot in free) Assert.Equal("-", Lot.GetSingleParkLotControllerBySlotIndex(slot).plateNumber!.text);
        foreach (var (slot, _) in Lot.undraggableCarsByLotIndex) Assert.Contains(slot, records.Select(r => r.Key));
    }

    public static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public void Dispose() => Rig.Dispose();
}

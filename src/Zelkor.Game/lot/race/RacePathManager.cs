using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>
/// The race: keeps the racers by slot number and starts and removes them. For now a racer is an object
/// made at the start point; the laps, their pay and the income estimate come with the race path.
/// </summary>
public sealed class RacePathManager : Component
{
    public static RacePathManager? ins;

    /// <summary>Slot number to its racer.</summary>
    public Dictionary<int, CarController> carsInRace = [];

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        carsInRace = [];
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Starts a racer of level <paramref name="carIndex"/> for slot <paramref name="referSlotIndex"/>; a slot keeps its first racer.</summary>
    public void AddToRace(int carIndex, int referSlotIndex)
    {
        if (carsInRace.ContainsKey(referSlotIndex)) return;
        var racer = CreateObject("racer" + referSlotIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), ParentsRepository.ins?.instantiatedCardInRace);
        racer.transform.position = ImportantPointsRepository.ins?.raceStartPoint?.position ?? transform.position;
        var car = racer.AddComponent<CarController>(c =>
        {
            c.carIndex = carIndex;
            c.referSlotIndex = referSlotIndex;
        });
        carsInRace[referSlotIndex] = car;
        RacePathLimitationManager.ins?.TurnOnLastSign();
    }

    /// <summary>Removes the racer of a slot; nothing when the slot has none.</summary>
    public void RemoveFromRace(int slotIndex)
    {
        if (!carsInRace.Remove(slotIndex, out var car)) return;
        RacePathLimitationManager.ins?.TurnOffLastSign();
        if (car.IsLive()) Destroy(car.gameObject);
    }
}

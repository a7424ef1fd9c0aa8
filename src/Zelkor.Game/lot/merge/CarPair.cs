using Zelkor.Engine.Objects;

namespace Zelkor.Game.Lot;

/// <summary>
/// The two vehicles of a merge or a swap as they stood when they were paired: the dragged one first,
/// then its target, each with its slot (-1 when it has none) and level.
/// </summary>
public readonly record struct CarPair(CarDrag First, int FirstSlot, int FirstLevel, CarDrag Second, int SecondSlot, int SecondLevel)
{
    /// <summary>The pair of two vehicle objects; none when either is not a vehicle.</summary>
    public static CarPair? Of(GameObject first, GameObject second) =>
        first.GetComponent<CarDrag>() is { } a && second.GetComponent<CarDrag>() is { } b
            ? new CarPair(a, a.SlotNumber, a.carIndex, b, b.SlotNumber, b.carIndex)
            : null;

    /// <summary>True while both vehicles still exist.</summary>
    public bool IsLive => First.IsLive() && Second.IsLive();

    /// <summary>True when both vehicles stood in a slot.</summary>
    public bool HasSlots => FirstSlot != -1 && SecondSlot != -1;
}

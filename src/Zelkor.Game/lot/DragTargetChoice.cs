using System.Numerics;

namespace Zelkor.Game.Lot;

public enum DragTargetKind
{
    None,
    Car,
    StartPoint,
    Slot,
    Trash,
}

/// <summary>The target under a dragged vehicle: its kind and its position in that kind's candidate list.</summary>
public readonly record struct DragTarget(DragTargetKind kind, int index)
{
    public static DragTarget None => new(DragTargetKind.None, -1);
}

/// <summary>The distance bounds of the target choice (the game manager's tunables).</summary>
public readonly record struct DragTolerances(float min, float carMax, float startPointMax, float parkingMax, float trashMax, float parkingYOffset)
{
    public static DragTolerances Default => new(0f, 0.7f, 1f, 0.7f, 0.5f, 0.2f);
}

/// <summary>
/// The drag's target choice: a vehicle within the car bound, else a start point, else a free slot
/// (measured from its position raised by the parking offset), else a trash marker. Distances are planar;
/// each accepted distance lies strictly between the minimum and that kind's bound; between equal
/// distances the candidate met later wins.
/// </summary>
public static class DragTargetChoice
{
    public static DragTarget Choose(
        Vector2 dragged,
        IReadOnlyList<Vector2> cars,
        int draggedCarIndex,
        IReadOnlyList<Vector2> startPoints,
        IReadOnlyList<Vector2> freeSlots,
        IReadOnlyList<Vector2> trash,
        DragTolerances tolerances)
    {
        var car = Nearest(cars, dragged, tolerances.min, tolerances.carMax, draggedCarIndex);
        if (car >= 0) return new DragTarget(DragTargetKind.Car, car);
        var start = Nearest(startPoints, dragged, tolerances.min, tolerances.startPointMax);
        if (start >= 0) return new DragTarget(DragTargetKind.StartPoint, start);
        var slot = Nearest(freeSlots, dragged, tolerances.min, tolerances.parkingMax, -1, tolerances.parkingYOffset);
        if (slot >= 0) return new DragTarget(DragTargetKind.Slot, slot);
        var bin = Nearest(trash, dragged, tolerances.min, tolerances.trashMax);
        return bin >= 0 ? new DragTarget(DragTargetKind.Trash, bin) : DragTarget.None;
    }

    /// <summary>The candidate nearest to <paramref name="from"/> with min &lt; d &lt; max (later wins ties), or -1.</summary>
    public static int Nearest(IReadOnlyList<Vector2> candidates, Vector2 from, float min, float max, int exclude = -1, float raiseBy = 0f)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (i == exclude) continue;
            var p = candidates[i];
            var d = Vector2.Distance(from, new Vector2(p.X, p.Y + raiseBy));
            if (d > min && d < max && d <= bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }
}

/*
 * Checks which target a dropped vehicle gets, from positions alone. Choose looks at vehicles
 * first, then start points, free slots and last the trash; a hit in an earlier group hides nearer
 * ones in later groups, and the nearest wins inside a group. The returned index counts within the
 * list of the winning group, with -1 for none.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class DragTargetChoiceTests
{
    private static readonly Vector2 At = new(0, 0);

    /// <summary>
    /// A free slot is measured from 0.2 above its position: (0, 0.55) counts as 0.75 away and
    /// misses, while (0.65, -0.2) counts as 0.65 and is taken.
    /// </summary>
    public static TheoryData<string, Vector2[], Vector2[], Vector2[], Vector2[], DragTargetKind, int> Cases => new()
    {
        // name, cars (the dragged one is entry 0 at the pointer), start points, free slots, trash, expected
        { "nothing near", [At, new(3, 0)], [new(0, 2)], [new(0, 1.5f)], [new(0.6f, 0)], DragTargetKind.None, -1 },
        { "a vehicle hides a nearer start point", [At, new(0.6f, 0)], [new(0.1f, 0)], [], [], DragTargetKind.Car, 1 },
        { "start point within 1.0 before a free slot", [At], [new(0.9f, 0)], [new(0, -0.3f)], [], DragTargetKind.StartPoint, 0 },
        { "free slot measured 0.2 above its position", [At], [], [new(0, -0.85f), new(0.65f, -0.2f)], [], DragTargetKind.Slot, 1 },
        { "a slot just out of reach once raised", [At], [], [new(0, 0.55f)], [], DragTargetKind.None, -1 },
        { "trash within 0.5 only when nothing else", [At], [], [new(0, 1.2f)], [new(0, 0.45f)], DragTargetKind.Trash, 0 },
        { "trash at 0.5 is too far", [At], [], [], [new(0.5f, 0)], DragTargetKind.None, -1 },
        { "equal distances: the later candidate", [At, new(0.5f, 0), new(-0.5f, 0)], [], [], [], DragTargetKind.Car, 2 },
        { "nearest vehicle wins", [new(0.3f, 0), At, new(0.2f, 0.1f)], [], [], [], DragTargetKind.Car, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PriorityTable(string name, Vector2[] cars, Vector2[] starts, Vector2[] slots, Vector2[] trash, DragTargetKind kind, int index)
    {
        // The dragged vehicle is found by its position, as the last row has it at entry 1.
        var dragged = Array.IndexOf(cars, At);
        var target = DragTargetChoice.Choose(At, cars, dragged, starts, slots, trash, DragTolerances.Default);
        Assert.True(target == new DragTarget(kind, index), $"{name}: got {target}");
    }

    [Fact]
    public void TheDraggedVehicleIsNeverItsOwnTargetEvenWithANegativeMinimum()
    {
        // With a minimum of -1 a distance of 0 would qualify, so leaving out the dragged index is
        // what prevents a hit.
        var tol = DragTolerances.Default with { min = -1f };
        Assert.Equal(DragTarget.None, DragTargetChoice.Choose(At, [new(2, 2), At], 1, [], [], [], tol));
    }
}

using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// Moves vehicle objects between places: the copy flying from the race back to its slot, the swap's
/// fly-over copy and the vehicle the auto-merge carries onto its partner.
/// </summary>
public sealed class ReturningCarController : Component
{
    /// <summary>Where a returning copy flies to.</summary>
    public Vector3 slotPosition;

    /// <summary>Flies this copy of a racer to <paramref name="slotPos"/> and removes it there.</summary>
    public void ReturnCarToSlot(Vector3 slotPos)
    {
        var collider = GetComponent<Collider2D>();
        if (collider is not null) collider.enabled = false;
        slotPosition = slotPos;
        transform.localScale /= 1.2f;
        StartRoutine(ReturningCar());
    }

    /// <summary>One 0.5-unit step every 0.01 s, growing 4 % a step, until the copy stands on its slot.</summary>
    public IEnumerator ReturningCar()
    {
        while (true)
        {
            yield return new WaitForSeconds(0.01f);
            transform.position = ParkedCarController.MoveTowards(transform.position, slotPosition, 0.5f);
            if (Vector3.DistanceSquared(transform.position, slotPosition) < 1e-10f)
            {
                Destroy(gameObject);
                yield break;
            }
            transform.localScale *= 1.04f;
        }
    }

    /// <summary>
    /// The swap's fly-over of the displaced vehicle's copy; at the end the vehicle waiting in slot
    /// <paramref name="slotIndex"/> becomes the draggable, normally drawn one and the copy goes.
    /// </summary>
    public IEnumerator Move_Routine(Transform moved, Vector3 from, Vector3 to, int slotIndex)
    {
        var move = new EasedMove(from, to, EasedMove.SlotChangeRate);
        yield return move.Drive(moved, Runtime.Clock);
        var parent = ParentsRepository.ins?.instantiatedCarsInParking;
        if (parent is not null)
        {
            foreach (var drag in parent.gameObject.GetComponentsInChildren<CarDrag>())
            {
                if (drag.gameObject == moved.gameObject || drag.SlotNumber != slotIndex) continue;
                drag.isMerging = false;
                drag.isDraggable = true;
                // The placeholder was half-transparent; its stored colour must not keep that alpha.
                drag.parkedCar?.MakeItOpaque();
                drag.parkedCar?.MakeItLighter();
                break;
            }
        }
        if (moved.gameObject.IsAlive) Runtime.Destroy(moved.gameObject);
    }

    /// <summary>
    /// The auto-merge's glide onto its partner; at the end the drag's point test and the merge start. The
    /// vehicle is held while it glides, so the player's hand cannot take it half-way.
    /// </summary>
    public IEnumerator MoveToOtherSlot(Transform moved, Vector3 from, Vector3 to)
    {
        var drag = moved.gameObject.GetComponent<CarDrag>();
        if (drag is not null)
        {
            drag.isMerging = true;
            drag.isDraggable = false;
        }
        var move = new EasedMove(from, new Vector3(to.X + LotPlacement.xOffset, to.Y + LotPlacement.yOffset, -1f), EasedMove.SlotChangeRate);
        yield return move.Drive(moved, Runtime.Clock);
        if (drag is null || !drag.IsAlive) yield break;
        drag.isMerging = false;
        drag.isDraggable = true;
        drag.isDragging = true;
        drag.parkedCar?.InactiveTriggerFlag();
        drag.parkedCar?.RaycastChecker();
        drag.InitAutoMerge();
        drag.isDragging = false;
    }
}

using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// Merges two vehicles of one level into one of the next level in the target's slot: both shake, 0.45 s
/// later the slots are freed and the new vehicle is placed, 0.5 s after that the experience is added.
/// The game's only source of experience and the way new vehicle levels are unlocked.
/// </summary>
public sealed class MergingMechanism : Component
{
    public const string NotSetError = "CUSTOM ERROR! planes are not set to merge!";
    public const float PlaceDelay = 0.45f;
    public const float ExperienceDelay = 0.5f;

    public static MergingMechanism? ins;

    // Slots of merges under way: a rebuild leaves them empty, since the merge replaces their vehicles.
    private static readonly List<int> MergingSlots = [];

    public ObjectTemplate? roundingFX;
    /// <summary>True from a merge start until its placing step ran (the auto-merge reads it).</summary>
    public bool isMergingInProgress;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        MergingSlots.Clear();
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
        MergingSlots.Clear();
    }

    /// <summary>True while a merge under way will replace the vehicle of this slot.</summary>
    public static bool IsSlotMerging(int slot) => MergingSlots.Contains(slot);

    /// <summary>Starts the merge of <paramref name="pair"/>; false when the dragged vehicle must fly back (also when either stood in no slot).</summary>
    public bool MergeCars(CarPair? pair)
    {
        if (pair is not { IsLive: true } p) throw new InvalidOperationException(NotSetError);
        if (!p.HasSlots) return false;
        var first = p.First;
        var second = p.Second;
        var firstCar = first.gameObject;
        var secondCar = second.gameObject;
        var decision = MergeRules.Decide(first.isDraggable, second.isDraggable, first.carIndex, second.carIndex, LotTables.CarsLength);
        if (decision == MergeDecision.Refused) return false;
        if (decision == MergeDecision.TopLevel)
        {
            HudMessages.Show(Runtime, MergeRules.TopLevelMessage);
            second.parkedCar?.MakeItLighter();
            return false;
        }
        var level = first.carIndex;
        var firstSlot = p.FirstSlot;
        var secondSlot = p.SecondSlot;
        first.isMerging = second.isMerging = true;
        isMergingInProgress = true;
        second.parkedCar?.MakeItLighter();
        firstCar.transform.position = secondCar.transform.position;
        first.isDraggable = second.isDraggable = false;
        CarLooks.Play(secondCar, CarLooks.RightMergeShake);
        CarLooks.Play(firstCar, CarLooks.LeftMergeShake);
        MergingSlots.Add(firstSlot);
        MergingSlots.Add(secondSlot);
        StartRoutine(DeleteCarsAfterMerge(firstCar, secondCar, firstSlot, secondSlot, level));
        CarCounter.ins?.SetCountZelkor();
        LotEvents.RaiseMergeStarted(level);
        Tour.StepEvent(false);
        // A new-vehicle page or a level-up follows: the world waits for it.
        if (MergeRules.Unlocks(level, LotTables.LastFreeCar)) EventHandleManager.ins?.InactiveMouse();
        if (LevelManager.ins.IsLive() &&
            LevelManager.ins!.currentXp + LotTables.CarRow(level).xpEarning >= LevelManager.ins.currentLevel.xpNeededToNewLevel)
            EventHandleManager.ins?.InactiveMouse();
        return true;
    }

    private IEnumerator DeleteCarsAfterMerge(GameObject firstCar, GameObject secondCar, int firstSlot, int secondSlot, int level)
    {
        yield return new WaitForSeconds(PlaceDelay);
        MergingSlots.Remove(firstSlot);
        MergingSlots.Remove(secondSlot);
        var lot = ParkingLotManager.ins;
        if (PageState.LevelUpShowing || lot is null)
        {
            // Abandoned: the records stay and the vehicles come back at the next build or rebuild.
            DestroyIfLive(firstCar);
            DestroyIfLive(secondCar);
            isMergingInProgress = false;
            yield break;
        }
        // Work from the slot records: a rebuild may have replaced the objects the merge started with.
        var target = secondCar.IsLive() ? secondCar.transform.position : (System.Numerics.Vector3?)null;
        DestroyIfLive(firstCar);
        DestroyIfLive(secondCar);
        if (lot.GetCarIndexBySlotIndex(firstSlot) != level || lot.GetCarIndexBySlotIndex(secondSlot) != level)
        {
            // Something took one of the two vehicles meanwhile: merging now would make a vehicle from nothing.
            Runtime.Log.Warning($"Merge of slots {firstSlot} and {secondSlot} (level {level}) dropped: their records changed meanwhile.");
            lot.ShowRecordedCarAgain(firstSlot);
            lot.ShowRecordedCarAgain(secondSlot);
            isMergingInProgress = false;
            yield break;
        }
        lot.RemoveUsedParkingLotIndex(firstSlot);
        lot.RemoveUsedParkingLotIndex(secondSlot);
        lot.DeleteInstantiatedCarByLotIndex(firstSlot);
        lot.DeleteInstantiatedCarByLotIndex(secondSlot);
        var merged = lot.InstantiateAndAddToUsed(secondSlot, level + 1);
        var at = target ?? merged?.transform.position;
        if (at is { } p && ParticleManager.ins.IsLive())
        {
            ParticleManager.ins!.PlayFxBehindNewCar(p);
            ParticleManager.ins.PlayFxAfterMerge(p);
            ParticleManager.ins.PlayPoofStar(p);
        }
        if (MergeRules.Unlocks(level, LotTables.LastFreeCar))
        {
            UnlockNewCar(level);
        }
        isMergingInProgress = false;
        StartRoutine(AddXp(level));
    }

    private void DestroyIfLive(GameObject car)
    {
        if (car.IsLive()) Runtime.Destroy(car);
    }

    private void UnlockNewCar(int level)
    {
        LotTables.SetLastFreeCar(level + 1);
        LotEvents.RaiseCarUnlocked(level);
        LotTables.SetItemState();
        ShopButtons.RefreshAfterUnlock();
    }

    private IEnumerator AddXp(int level)
    {
        yield return new WaitForSeconds(ExperienceDelay);
        var row = LotTables.CarRow(MergeRules.ExperienceLevel(level, LotTables.LastFreeCar));
        if (!LevelManager.ins.IsLive()) yield break;
        LevelManager.ins!.AddXp(row.xpEarning);
        LevelManager.ins.ShowXpBar();
    }
}

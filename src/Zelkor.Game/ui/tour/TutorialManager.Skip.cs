using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

// The skip button: a HUD step's click is performed; a lot step is done for the player as the drag or
// tap would have done it, so the tour and the lot stay in step.
public sealed partial class TutorialManager
{
    /// <summary>Skips the shown step; in an event world it does nothing.</summary>
    public void SkipTutorialStep()
    {
        if (!GameManager.IsMainWorld) return;
        try
        {
            if (Presenter?.buttonHandler is { } catcher && catcher.gameObject.activeInHierarchy) catcher.Click();
            else SkipByStep(currentTutorialState.id);
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Tour: skipping step {currentTutorialState.id} failed: {e.Message}");
            return;
        }
        SetActive(skipButton, false);
        SetActive(Presenter?.blocker, false);
    }

    private void SkipByStep(int id)
    {
        switch (id)
        {
            case TourSteps.FirstMerge: SkipMerge(mergedLevel: 2); break;
            case TourSteps.SecondMerge: SkipMerge(mergedLevel: 3); break;
            case TourSteps.FirstRace or TourSteps.SecondRace:
                CarsOfSlot(1).LastOrDefault(c => c.isDraggable && !c.inBox)?.SendToRaceFromTour();
                break;
            case TourSteps.FirstBox:
                CarsOfSlot(4).Select(c => c.GetComponentInChildren<BoxController>(true)).LastOrDefault(b => b is not null)?.PlayAnimationFromTutorial();
                break;
            case TourSteps.Recall:
                CarsOfSlot(1).LastOrDefault()?.RecallFromTour();
                break;
            case TourSteps.Helicopter:
                SkipHelicopter();
                break;
            default:
                if (currentTutorialState.guide_type == TourSteps.WorldObject) Presenter?.DeactiveTutorial(false);
                break;
        }
    }

    // Both demonstration slots are cleared and the merged vehicle stands in slot 1, as the merge would leave them.
    private void SkipMerge(int mergedLevel)
    {
        var lot = ParkingLotManager.ins!;
        lot.EmptySlot(1);
        lot.EmptySlot(4);
        lot.PlaceCar(1, mergedLevel);
        Presenter?.DeactiveTutorial(false);
        CarRepository.SetLastFreeCar(mergedLevel);
        HudEventHandler.ins?.OpenUnlockCarPage(mergedLevel - 1);
    }

    private void SkipHelicopter()
    {
        if (!EventHandleManager.IsOpen) return;
        UfoManager.ins?.RandomBonus();
        var flyer = FindObjectOfType<UfoController>();
        if (flyer is null) return;
        if (flyer.animator?.currentState == UfoController.FirstTimeState) Presenter?.DeactiveTutorial(false);
        Destroy(flyer.gameObject);
    }

    private static List<CarDrag> CarsOfSlot(int slot)
    {
        var parent = ParentsRepository.ins?.instantiatedCarsInParking;
        if (parent is null) return [];
        return parent.Children.Select(c => c.gameObject.GetComponent<CarDrag>())
            .Where(d => d is not null && d.SlotNumber == slot && d.GetComponent<ParkedCarController>() is not { isItIllusion: true })
            .Select(d => d!).ToList();
    }
}

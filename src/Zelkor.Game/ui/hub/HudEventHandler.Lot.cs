using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

// What the hub asks of the parking lot and its effects around its windows.
public sealed partial class HudEventHandler
{
    /// <summary>Writes the lot when it changed (the shop and the progress pages may have changed it).</summary>
    private static void SaveLot() => ParkingLotManager.ins?.SaveDraggableAndUndraggableCarsInTheParking();

    /// <summary>The bonus-box label that waited while a page was open.</summary>
    private static void PlayBonusBoxLabel() => BoxManager.ins?.PlayAnimaitionAndSoundAfterBonusBox();

    /// <summary>The next-level progress bar after a new vehicle, with its upgrade sequence.</summary>
    private static void RefreshProgressBar()
    {
        if (CarProgressManager.ins is { isActiveAndEnabled: true } bar) bar.StartRoutine(bar.SetProgressBar(true));
    }

    /// <summary>The coin fly effect toward the screen centre.</summary>
    private static void CollectCoinsToCentre() => ParticleManager.ins?.CollectCoins(ENUM_coinParticleMode.centerPos);
}

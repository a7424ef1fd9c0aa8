using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;

namespace Zelkor.Game;

/// <summary>The HUD quick-buy button: offers the order table's button vehicle for coins.</summary>
public sealed class currentCarButtonController : Component
{
    public static currentCarButtonController? ins;

    /// <summary>The 1-based level offered.</summary>
    public int carIndex;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Shows the button vehicle 0.1 s later (run on the caller's component).</summary>
    public IEnumerator InitButton()
    {
        yield return new WaitForSeconds(0.1f);
        if (CarRepository.carsLength > 0 && CarRepository.lastFreeCar >= 1) carIndex = CarRepository.GetButtonCar().index + 1;
    }
}

/// <summary>The HUD free-car button: gives a vehicle for a rewarded ad once a minute.</summary>
public sealed class VideoCarButtonController : Component
{
    public static VideoCarButtonController? ins;

    /// <summary>The 1-based level shown.</summary>
    public int carIndex;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Picks the offered vehicle once the vehicle table is loaded (run on the caller's component).</summary>
    public IEnumerator InitButton()
    {
        do yield return new WaitForSeconds(0.1f);
        while (CarRepository.carsLength == 0);
        var row = CarRepository.GetVideoButtonCar();
        if (row.index < 0) throw new InvalidOperationException("Video Car index is not valid");
        carIndex = row.index + 1;
    }
}

/// <summary>The two HUD buy buttons' refresh after a merge unlocked a new level.</summary>
public static class ShopButtons
{
    public static void RefreshAfterUnlock(Component host)
    {
        if (!host.isActiveAndEnabled) return;
        if (currentCarButtonController.ins.IsLive()) host.StartRoutine(currentCarButtonController.ins!.InitButton());
        if (VideoCarButtonController.ins.IsLive()) host.StartRoutine(VideoCarButtonController.ins!.InitButton());
    }
}

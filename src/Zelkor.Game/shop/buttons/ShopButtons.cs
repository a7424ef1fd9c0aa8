using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Shop;

/// <summary>
/// The HUD quick-buy button: offers the order table's button vehicle for coins and places it at once in
/// a free slot, without a box.
/// </summary>
public sealed class currentCarButtonController : Component
{
    public const string LotFullMessage = "No More Empty Parking";

    public static currentCarButtonController? ins;

    public Image? carImg;
    public Text? carIndexTxt;
    public Text? coinText;
    public Button? buyButton;
    /// <summary>The 1-based level offered.</summary>
    public int carIndex;
    /// <summary>Its coin price.</summary>
    public double latestCostDouble;
    /// <summary>The free-list position a tap buys into; outside the list a random free slot.</summary>
    public int slotPosition = -1;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        CoinManager.Changed += UpdateCarBuyablePossibility;
    }

    protected override void Start() => StartRoutine(InitButton());

    protected override void OnDestroy()
    {
        CoinManager.Changed -= UpdateCarBuyablePossibility;
        Singleton.Release(ref ins, this);
    }

    /// <summary>Shows the button vehicle 0.1 s later (run on the caller's component).</summary>
    public IEnumerator InitButton()
    {
        yield return new WaitForSeconds(0.1f);
        if (CarRepository.carsLength == 0 || CarRepository.lastFreeCar < 1) yield break;
        var row = CarRepository.GetButtonCar();
        SetButton(row.index + 1, SpriteNames.Car(row.index + 1), ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity));
    }

    public void SetButton(int level, string sprite, double price)
    {
        carIndex = level;
        latestCostDouble = price;
        if (carImg is not null) carImg.sprite = sprite;
        if (coinText is not null) coinText.text = CommonFunctions.GetShowableCoinWithUnit(price);
        if (carIndexTxt is not null) carIndexTxt.text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        UpdateCarBuyablePossibility();
    }

    public bool AbilityToBuyCar() => carIndex >= 1 && latestCostDouble <= CoinManager.quantity;

    public void UpdateCarBuyablePossibility()
    {
        if (buyButton is null || !buyButton.IsAlive) return;
        buyButton.interactable = AbilityToBuyCar();
    }

    public void UpdateCarCostAfterBuying()
    {
        var row = CarRepository.GetCarByIndex(carIndex);
        latestCostDouble = ShopManager.CalculateCarPrice(row.initialCost, row.beingBoughtQuantity);
        if (coinText is not null) coinText.text = CommonFunctions.GetShowableCoinWithUnit(latestCostDouble);
        UpdateCarBuyablePossibility();
    }

    /// <summary>Buys the offered vehicle into the free slot at <paramref name="slotIndex"/> of the free list.</summary>
    public void BuyCar(int slotIndex)
    {
        var lot = ParkingLotManager.ins;
        if (lot is null || lot.IsParkingFull())
        {
            HudMessages.Show(Runtime, LotFullMessage);
            return;
        }
        if (!AbilityToBuyCar()) return;
        CoinManager.Reduce(latestCostDouble);
        CarRepository.AddToBeingBought(carIndex);
        UpdateCarCostAfterBuying();
        lot.GenerateButtonCar(carIndex, slotIndex);
        ShoppingSoundFxController.ins?.playSoundFx();
    }
}

/// <summary>The HUD free-car button: gives a vehicle for a rewarded ad once a minute.</summary>
public sealed class VideoCarButtonController : Component
{
    public static VideoCarButtonController? ins;

    /// <summary>The 1-based level shown.</summary>
    public int carIndex;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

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

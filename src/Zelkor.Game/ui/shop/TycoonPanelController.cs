using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// One tycoon upgrade's panel on the boosters tab: what the next level needs and gives, and the trade of
/// three vehicles for it.
/// </summary>
public sealed class TycoonPanelController : Component
{
    public TycoonUpgrade upgrade = TycoonUpgrade.AllJetsSpeed;
    public Text? previousPercentage;
    public Text? nextPercentage;
    public Text? QuantityNeeded;
    public Text? level;
    public Text? carLevel;
    public Text? description;
    public Button? BuyButton;
    public Image? carImage;
    public GameObject? TopLevelImage;
    public GameObject? rightPart;
    public GameObject? Arrow;
    /// <summary>The description with its two "?" marks: the traded level and the next bonus.</summary>
    public string descriptionTemplate = "";

    public float increaseValue
    {
        get => upgrade.Step;
        set => upgrade = upgrade with { Step = value };
    }

    protected override void OnEnable() => UpdateStats();

    private static TycoonBoosterManager? Manager => TycoonBoosterManager.ins.IsLive() ? TycoonBoosterManager.ins : null;

    public int CurrentLevel => Manager is { } m ? upgrade.Type switch
    {
        ENUM_tycoonBoosterType.allplanesSpeed => m.allJetsSpeedCurrentLevel,
        ENUM_tycoonBoosterType.exchangeRate => m.exchangeRateCurrentLevel,
        _ => m.offlineEarningCurrentLevel,
    } : 0;

    /// <summary>Vehicles of a level in the lot; the lot's records hold the racing ones too, so each counts once.</summary>
    private static int Have(int carIndex) => ParkingLotManager.ins.IsLive() ? ParkingLotManager.ins!.GetCarQuantityInParkingByIndex(carIndex) : 0;

    public void UpdateStats()
    {
        var l = CurrentLevel;
        var traded = TycoonBoosterManager.CalculateThisNeededCarIndex(l, upgrade.FirstCarIndex);
        var look = TycoonPanels.Look(upgrade, l, Have(traded), descriptionTemplate);
        if (look.LastLevel)
        {
            SetInfoForLastLevelNow(look);
            return;
        }
        Set(previousPercentage, look.Previous);
        Set(nextPercentage, look.Next);
        Set(level, look.Level);
        Set(carLevel, look.CarLevel);
        Set(QuantityNeeded, look.Quantity);
        Set(description, look.Description);
        // A level beyond the table shows its first vehicle, as the table answers for any level outside it.
        if (carImage is not null) carImage.sprite = SpriteNames.Car(traded >= 1 && traded <= CarRepository.carsLength ? traded : 1);
        Show(description?.gameObject, true);
        Show(nextPercentage?.gameObject, true);
        Show(Arrow, true);
        Show(rightPart, true);
        Show(TopLevelImage, false);
        if (BuyButton is not null) BuyButton.interactable = look.CanBuy;
    }

    private void SetInfoForLastLevelNow(TycoonPanelLook look)
    {
        Show(description?.gameObject, false);
        Show(nextPercentage?.gameObject, false);
        if (BuyButton is not null) BuyButton.interactable = false;
        Set(previousPercentage, look.Previous);
        Set(level, look.Level);
        Show(Arrow, false);
        Show(rightPart, false);
        Show(TopLevelImage, true);
    }

    /// <summary>Trades three vehicles of the needed level (racing ones too) for the next level and applies it.</summary>
    public void OnBuyClick()
    {
        var manager = Manager;
        var l = CurrentLevel;
        if (manager is null || l >= upgrade.LastLevel) return;
        var traded = TycoonBoosterManager.CalculateThisNeededCarIndex(l, upgrade.FirstCarIndex);
        if (Have(traded) < TycoonPanels.Needed) return;
        ParkingLotManager.ins?.RemoveThreeOrLessForBooster(traded);
        manager.AddToThisLevel(upgrade.Type);
        var now = CurrentLevel;
        switch (upgrade.Type)
        {
            case ENUM_tycoonBoosterType.allplanesSpeed:
                var percentage = (int)TycoonBoosterManager.CalPercentage(now, 2.2f)[1];
                if (RacePathManager.ins.IsLive())
                    foreach (var (_, racer) in RacePathManager.ins!.carsInRace)
                        if (racer.IsLive()) racer.MakeCarsSpeedFaster(percentage);
                CarRepository.UpdateCarsSpeed();
                break;
            case ENUM_tycoonBoosterType.exchangeRate:
                GoldManager.ins?.SetExchangeRate();
                break;
        }
        ShoppingSoundFxController.ins?.playSoundFx();
        UpdateStats();
        if (upgrade.Type != ENUM_tycoonBoosterType.allplanesSpeed) return;
        // Faster laps earn more a second: the list's figures and the income follow, the last level too.
        ShopGuiController.ins?.ClearShopList();
        ShopGuiController.ins?.FillCarShopItems();
        RacePathManager.ins?.CalculateCoinPerSec();
    }

    private static void Set(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go.IsLive()) go!.SetActive(on);
    }
}

using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// Owns the vehicle and order tables of the running world, the highest unlocked vehicle level, the shop
/// state of every level and the coin purchase counts, and recomputes speeds and earnings when the
/// upgrades or the membership change them. The tables and counts are static and survive scene changes.
/// </summary>
[WakeOrder(WakeOrders.Tables)]
public sealed class CarRepository : Component
{
    public static CarRepository? ins;
    /// <summary>The vehicle table of the running world (shared for reading).</summary>
    public static STRUCT_car[] cars = [];
    /// <summary>The order table: row r applies while <see cref="lastFreeCar"/> is r+1.</summary>
    public static STRUCT_order[] carOrder = [];
    /// <summary>The highest unlocked vehicle level, 1-based.</summary>
    public static int lastFreeCar;
    public static int carsLength;
    // The rows as read, so a repeated load recomputes the boosts from the table instead of compounding them.
    private static STRUCT_car[] _tableRows = [];

    public GameObject? plate;
    public bool checkedCarsState;
    public string carAssetsUrl = "Jsons/REPO_car";
    public string carOrderAssetsUrl = "Jsons/REPO_carOrder";
    /// <summary>Read by the sibling tables on this object to choose built-in or bundle tables.</summary>
    public ENUM_raceType gameType = ENUM_raceType.central;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        cars = [];
        carOrder = [];
        _tableRows = [];
        lastFreeCar = 0;
        carsLength = 0;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        LoadTables();
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    private void LoadTables()
    {
        var builtIn = GameTables.UseBuiltIn;
        var rows = GameTables.ReadRows<STRUCT_car>(GameTables.ReadTableText(Runtime, carAssetsUrl, !builtIn), carAssetsUrl);
        var order = GameTables.ReadRows<STRUCT_order>(GameTables.ReadTableText(Runtime, carOrderAssetsUrl, !builtIn), carOrderAssetsUrl);
        CarTableCheck.Validate(rows, carAssetsUrl);
        CarTableCheck.ValidateOrder(order, rows.Length, carOrderAssetsUrl);
        // The event world played on the built-in tables shows its own vehicles.
        var motors = !GameManager.IsMainWorld;
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].index = i;
            if (builtIn)
            {
                rows[i].initialSpeed = rows[i].movementSpeed;
                rows[i].topDownView = Runtime.Resources.LoadTemplate(TemplatePath(i + 1, motors, "topDown"));
                rows[i].isometricView = Runtime.Resources.LoadTemplate(TemplatePath(i + 1, motors, "isometric"));
            }
            else
            {
                // The downloaded views; a level the "motors" bundle leaves out shows the built-in vehicle.
                rows[i].topDownView = Runtime.Resources.LoadTemplate(BundleAssets.View(i + 1, "topDown"));
                rows[i].isometricView = Runtime.Resources.LoadTemplate(BundleAssets.View(i + 1, "isometric"));
            }
        }
        _tableRows = (STRUCT_car[])rows.Clone();
        cars = rows;
        carOrder = order;
        carsLength = rows.Length;
    }

    /// <summary>Resource path of a vehicle view, e.g. "Prefabs/Cars/car7/topDown".</summary>
    public static string TemplatePath(int level, bool motors, string view) =>
        motors
            ? "Prefabs/Motors/motor" + level.ToString(CultureInfo.InvariantCulture) + "/" + view
            : "Prefabs/Cars/car" + level.ToString(CultureInfo.InvariantCulture) + "/" + view;

    // ---- queries ----

    /// <summary>A copy of level <paramref name="carIndex"/>'s row; any level outside the table gives row 0.</summary>
    public static STRUCT_car GetCarByIndex(int carIndex) =>
        carIndex >= 1 && carIndex <= carsLength ? cars[carIndex - 1] : cars[0];

    public static STRUCT_car[] GetAllCars() => cars;
    public static int GetCarsLength() => carsLength;
    public static int GetLastFreeCar() => lastFreeCar;

    public static void SetLastFreeCar(int i)
    {
        lastFreeCar = i;
        if (i > 7 && GameManager.IsMainWorld && ins.IsLive() && ins!.isActiveAndEnabled)
            ins.StartRoutine(NewOneTimeOfferManager.CheckAndShowPopupCoroutine());
    }

    public static STRUCT_order GetGift() => carOrder[lastFreeCar - 1];

    public static STRUCT_car GetButtonCar() => GetCarByIndex(carOrder[lastFreeCar - 1].button);

    public static STRUCT_car GetVideoButtonCar()
    {
        if (GameManager.IsMainWorld && GameConfig.Ins.IsLive() && GameConfig.Ins!.isGetCarbuttonByGem) return GetLastByDiamondCar();
        var r = lastFreeCar < 2 ? 0 : lastFreeCar - 2;
        return GetCarByIndex(carOrder[r].button);
    }

    /// <summary>The highest level sold for diamonds, or a row with index -1 when none is.</summary>
    public static STRUCT_car GetLastByDiamondCar()
    {
        for (var i = carsLength - 1; i >= 0; i--)
            if (cars[i].enumItemState == ENUM_itemState.byDiamond) return cars[i];
        return new STRUCT_car { index = -1, name = "", hexColor = "" };
    }

    public static void AddToBeingBought(int carIndex) => cars[carIndex - 1].beingBoughtQuantity++;

    // ---- shop states ----

    public static void SetItemState()
    {
        for (var i = 0; i < carsLength; i++)
        {
            cars[i].enumItemState = CarRules.ItemState(i, lastFreeCar, carsLength);
            if (cars[i].enumItemState == ENUM_itemState.byWatchingAd
                && ShopManager.ins.IsLive() && ShopManager.ins!.ShowAdsTimer() && ServerApi.CheckInternetConnection())
                InGameNotification.ins?.ShowShopFreeTag();
        }
        if (ins.IsLive()) ins!.checkedCarsState = true;
    }

    /// <summary>Waits until the shop states were computed once.</summary>
    public IEnumerator CheckForCarShopTag()
    {
        yield return new Zelkor.Engine.Routines.WaitUntil(() => checkedCarsState);
    }

    // ---- boosts ----

    /// <summary>Earnings after a race-earning purchase.</summary>
    public static void IncreaseCurrentCarsEarning()
    {
        var p = RaceEarningPercentage();
        for (var i = 0; i < carsLength; i++)
            cars[i].coinEarning = CarRules.Earning(cars[i].initialCoinEarning, p);
    }

    /// <summary>Speeds after a tycoon speed upgrade.</summary>
    public static void UpdateCarsSpeed()
    {
        var level = SpeedLevel();
        var member = IsMember();
        for (var i = 0; i < carsLength; i++)
            cars[i].movementSpeed = CarRules.SpeedAfterUpgrade(cars[i].initialSpeed, level, member);
    }

    /// <summary>The membership starts: every vehicle runs half again as fast.</summary>
    public static void MemberShipCarsSpeed()
    {
        for (var i = 0; i < carsLength; i++) cars[i].movementSpeed *= 1.5f;
    }

    // ---- saved state ----

    /// <summary>Loads the unlocked level and the purchase counts of the running world and applies the boosts.</summary>
    public void LoadCarLatestCosts()
    {
        lastFreeCar = UplayerPrefs.GetInt(LastFreeCarKey, -1);
        var countText = UplayerPrefs.GetString(CountsKey, "-1");
        if (lastFreeCar == -1) lastFreeCar = 1;
        // A level the tables do not hold (an old save, a smaller event table) would index past the order table.
        var highest = Math.Min(carsLength, carOrder.Length);
        if (highest > 0 && (lastFreeCar < 1 || lastFreeCar > highest))
        {
            Runtime.Log.Warning($"Saved highest vehicle level {lastFreeCar} is outside the tables; using {Math.Clamp(lastFreeCar, 1, highest)}.");
            lastFreeCar = Math.Clamp(lastFreeCar, 1, highest);
        }

        for (var i = 0; i < carsLength; i++) cars[i].beingBoughtQuantity = _tableRows[i].beingBoughtQuantity;
        if (countText != "-1")
        {
            if (SavedJson.TryReadInts(countText, out var counts))
                for (var j = 0; j < carsLength && j < counts.Length; j++) cars[j].beingBoughtQuantity = counts[j];
            else
                Runtime.Log.Warning($"Saved vehicle purchase counts are damaged and were ignored: {countText}");
        }

        var p = RaceEarningPercentage();
        var level = SpeedLevel();
        var member = IsMember();
        for (var i = 0; i < carsLength; i++)
        {
            var table = _tableRows[i];
            cars[i].initialSpeed = table.movementSpeed;
            cars[i].coinEarning = CarRules.Earning(table.coinEarning, p);
            cars[i].movementSpeed = CarRules.SpeedAtLoad(table.movementSpeed, level, member);
        }
        SetItemState();
    }

    /// <summary>Saves the purchase counts, then the unlocked level.</summary>
    public void SaveCarLatestCosts()
    {
        // The purchase counts as a JSON array, in row order.
        SavedJson.Save(CountsKey, cars, static c => c.beingBoughtQuantity);
        UplayerPrefs.SetInt(LastFreeCarKey, lastFreeCar);
    }

    private static string LastFreeCarKey => WorldKeys.Pick(ENUM_prefsKeys.LastFreeCar, ENUM_eventPrefsKeys.LastFreeCar_e);
    private static string CountsKey => WorldKeys.Pick(ENUM_prefsKeys.carBeingBaughtQuantity, ENUM_eventPrefsKeys.carBeingBaughtQuantity_e);

    private static int RaceEarningPercentage() =>
        RaceEarningIncreaseRepository.ins.IsLive() ? RaceEarningIncreaseRepository.ins!.GetCurrenItem().percentage : 0;

    private static int SpeedLevel() =>
        Tycoon.AllJetsSpeedLevel;

    private static bool IsMember() => Membership.IsMember;
}

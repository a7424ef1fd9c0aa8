// LOCAL ONLY: shapes of classes other developers are landing right now. Never landed; each goes as soon
// as the real class is in main.
#pragma warning disable
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

public struct STRUCT_level { public int index; public int parking_slots; public int signs; public int reward_diamond; public double reward_coin; public double xpNeededToNewLevel; }

public struct STRUCT_car { public int index; public string name; public int xpEarning; public double initialCost; public ObjectTemplate? isometricView; public ObjectTemplate? topDownView; }

public sealed class LevelManager : Component
{
    public static LevelManager? ins;
    [StaticReset] private static void R() => ins = null;
    public STRUCT_level currentLevel = new() { index = 1, parking_slots = 4, signs = 2, xpNeededToNewLevel = 10 };
    public double currentXp;
    protected override void Awake() => ins = this;
    public void AddXp(int xpValue) { currentXp += xpValue; }
}

public sealed class CarRepository : Component
{
    public static CarRepository? ins;
    public static STRUCT_car[] cars = [];
    public static int lastFreeCar;
    public static int carsLength;
    [StaticReset] private static void R() { ins = null; cars = []; lastFreeCar = 0; carsLength = 0; }
    public static STRUCT_car GetCarByIndex(int carIndex) => carIndex >= 1 && carIndex <= carsLength ? cars[carIndex - 1] : cars[0];
    public static void SetLastFreeCar(int i) => lastFreeCar = i;
    public static void SetItemState() { }
    public static STRUCT_car GetButtonCar() => GetCarByIndex(lastFreeCar);
    public static STRUCT_car GetVideoButtonCar() => GetCarByIndex(Math.Max(1, lastFreeCar - 1));
}

public sealed class CoinManager : Component
{
    public static CoinManager? ins;
    public static double quantity;
    [StaticReset] private static void R() { ins = null; quantity = 0; }
    public static void Add(double amount) => quantity += amount;
}

public sealed class UIPagePriorityManager : Component
{
    public static UIPagePriorityManager? ins;
    public static bool isLevelUp;
    [StaticReset] private static void R() { ins = null; isLevelUp = false; }
    protected override void Awake() => ins = this;
    public void ShowUnlockedPage(int carIndex) { }
}

public sealed partial class HudEvenetHandler
{
    public void OpenMemberWindow() { }
}

public static class SpriteNames
{
    public static string Car(int level) => "car_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public const string SlotEmpty = "slot";
    public const string SlotVip = "slot_vip";
    public const string Shadow = "shadow";
    public const string TrashBin = "trash_bin";
    public const string FxGlow = "fx_glow";
    public const string FxSpark = "fx_spark";
    public const string FxRing = "fx_ring";
    public const string FxSmoke = "fx_smoke";
    public const string FxDot = "fx_dot";
    public const string Coin = "coin";
    public const string BoxRandom = "box_random";
    public const string BoxBonus = "box_bonus";
    public const string BoxShop = "box_shop";
    public const string BoxUltimate = "box_ultimate";
    public const string BoxReward = "box_reward";
    public const string BoxFirstCross = "box_cross_1";
    public const string BoxOneTimeOffer = "box_one_time_offer";
    public const string BoxVip = "box_vip";
    public const string GroundLot = "ground_lot";
    public const string PanelInset = "ui_panel_inset";
}

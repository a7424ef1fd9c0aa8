// LOCAL ONLY: minimal shapes of classes other developers are building right now. Never landed;
// each goes as soon as the real class is in main.
#pragma warning disable
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>
/// Gives game code static access to level, coin, diamond, car, parking and effect components
/// through a nullable `ins` on each class. LevelManager and CoinManager fill theirs in Awake, so it
/// is null before that and callers need a null check. The StaticReset methods clear `ins` together
/// with the static totals, which belong to no instance.
/// </summary>
public struct STRUCT_level { public int index; public double xpNeededToNewLevel; public int parking_slots; public int signs; public int reward_diamond; public double reward_coin; }

public sealed class LevelManager : Component
{
    public static LevelManager? ins;
    [StaticReset] private static void R() => ins = null;
    public STRUCT_level currentLevel;
    public double currentXp;
    /// <summary>
    /// The last instance to awake wins: a second one silently replaces the first.
    /// </summary>
    protected override void Awake() => ins = this;
    public void SaveCurrentLevelIndexAndXp() { }
}

public sealed class CoinManager : Component
{
    public static CoinManager? ins;
    public static double quantity;
    /// <summary>
    /// The balance is static and would outlive its component, so it is zeroed together with `ins`.
    /// </summary>
    [StaticReset] private static void R() { ins = null; quantity = 0; }
    protected override void Awake() => ins = this;
    /// <summary>
    /// Runs as a routine: calling it alone adds nothing. With quantity 100 and prize 50, the
    /// balance stays 100 through the 1.2-second wait, then becomes 150. The sum uses the balance at
    /// that moment, so changes made during the wait are kept.
    /// </summary>
    public IEnumerator AddCoinDelay(double prize) { yield return new Zelkor.Engine.Routines.WaitForSeconds(1.2f); quantity += prize; }
}

public sealed class DiamondManager : Component
{
    public static DiamondManager? ins;
    public static double quantity;
    [StaticReset] private static void R() { ins = null; quantity = 0; }
    public void SaveDiamondQuantity() { }
}

public sealed class CarRepository : Component
{
    public static CarRepository? ins;
    public static int lastFreeCar;
    [StaticReset] private static void R() { ins = null; lastFreeCar = 0; }
}





public sealed class ParkingLotManager : Component
{
    public static ParkingLotManager? ins;
    [StaticReset] private static void R() => ins = null;
    public void SaveDraggableAndUndraggableCarsInTheParking() { }
}

public sealed class BoxManager : Component
{
    public static BoxManager? ins;
    [StaticReset] private static void R() => ins = null;
    public void PlayAnimaitionAndSoundAfterBonusBox() { }
}

public sealed class CarProgressManager : Component
{
    public static CarProgressManager? ins;
    [StaticReset] private static void R() => ins = null;
    public void SetProgressBar(bool state) { }
}

public sealed class ParticleManager : Component
{
    public static ParticleManager? ins;
    [StaticReset] private static void R() => ins = null;
    /// <summary>
    /// Static, so it can be read while `ins` is null; the default vector is (0, 0, 0).
    /// </summary>
    public static System.Numerics.Vector3 CenterPos => default;
    public void CollectCoins(System.Numerics.Vector3 from) { }
}

public sealed class LevelUpSoundFxController : Component
{
    public static LevelUpSoundFxController? ins;
    [StaticReset] private static void R() => ins = null;
    public void playSoundFx() { }
}

public sealed class ClickSoundFxController : Component
{
    public static ClickSoundFxController? ins;
    [StaticReset] private static void R() => ins = null;
    public void playSoundFx() { }
    /// <summary>
    /// Lets callers skip the null check: with no `ins` set, the click does nothing.
    /// </summary>
    public static void PlayClick() => ins?.playSoundFx();
}


using Zelkor.Game.Rewards;

namespace Zelkor.Game.Core;

/// <summary>The vehicle table's pure rules: shop states and the speed and earning boosts.</summary>
public static class CarRules
{
    /// <summary>
    /// Shop state of row <paramref name="row"/> (level row+1) with highest unlocked level
    /// <paramref name="lastFreeCar"/> in a table of <paramref name="carsLength"/> rows.
    /// </summary>
    public static ENUM_itemState ItemState(int row, int lastFreeCar, int carsLength)
    {
        if (row >= lastFreeCar) return ENUM_itemState.lockedUnknown;
        var k = lastFreeCar - row; // 1 = the highest unlocked level
        return lastFreeCar switch
        {
            1 => ENUM_itemState.interactable,
            2 => k == 1 ? ENUM_itemState.byDiamond : ENUM_itemState.interactable,
            3 => k <= 2 ? ENUM_itemState.byDiamond : ENUM_itemState.interactable,
            4 => k switch
            {
                1 => ENUM_itemState.lockedByInfo,
                2 or 3 => ENUM_itemState.byDiamond,
                _ => ENUM_itemState.interactable,
            },
            _ when lastFreeCar == carsLength => k switch
            {
                1 or 2 => ENUM_itemState.byDiamond,
                3 => ENUM_itemState.byWatchingAd,
                _ => ENUM_itemState.interactable,
            },
            <= 7 => k switch
            {
                1 or 2 => ENUM_itemState.lockedByInfo,
                3 or 4 => ENUM_itemState.byDiamond,
                _ => ENUM_itemState.interactable,
            },
            _ => k switch
            {
                1 or 2 => ENUM_itemState.lockedByInfo,
                3 or 4 => ENUM_itemState.byDiamond,
                5 => ENUM_itemState.byWatchingAd,
                _ => ENUM_itemState.interactable,
            },
        };
    }

    /// <summary>Speed at load: 3 % per tycoon speed level in single precision, then x1.5 for a member.</summary>
    public static float SpeedAtLoad(float baseSpeed, int speedLevel, bool member)
    {
        var speed = baseSpeed + baseSpeed * speedLevel * 3 / 100f;
        return member ? speed * 1.5f : speed;
    }

    /// <summary>Speed after a speed upgrade: (level + 1) x 2.1 % over the base, then x1.5 for a member.</summary>
    public static float SpeedAfterUpgrade(float initialSpeed, int speedLevel, bool member)
    {
        var q = Tycoon.CalPercentage(speedLevel, 2.1f)[1];
        var speed = initialSpeed + initialSpeed * q / 100f;
        return member ? speed * 1.5f : speed;
    }

    /// <summary>Per-lap coins raised by a race-earning percentage.</summary>
    public static double Earning(double baseEarning, int percentage) => baseEarning + baseEarning * percentage / 100;
}

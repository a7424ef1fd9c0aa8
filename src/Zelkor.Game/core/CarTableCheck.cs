/*
 * Stops a bad table before the game runs on it, by throwing at the first field out of range, row
 * by row. CarRepository.LoadTables calls Validate and then ValidateOrder, which needs the vehicle
 * row count, and only afterwards publishes the rows, so a throw leaves its static tables as they
 * were. The checks only read the rows; they correct nothing.
 */
namespace Zelkor.Game.Core;

/// <summary>Load-time checks of the vehicle, order and level tables; a failure names the file, row and field.</summary>
public static class CarTableCheck
{
    public static void Validate(STRUCT_car[] rows, string source)
    {
        // At least one row must exist because CarRepository.GetCarByIndex falls back to cars[0]
        // for a level outside the table.
        if (rows.Length == 0) throw new GameTableException($"{source}: the vehicle table has no rows.");
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            if (string.IsNullOrWhiteSpace(r.name)) throw GameTableException.At(source, i, "name", "empty");
            // Written as a negated comparison so that NaN, which compares false with everything,
            // fails too; IsFinite then stops infinity. The other floating-point checks work the
            // same way.
            if (!(r.movementSpeed > 0) || !float.IsFinite(r.movementSpeed))
                throw GameTableException.At(source, i, "movementSpeed", "must be above 0");
            if (!(r.coinEarning >= 0) || !double.IsFinite(r.coinEarning))
                throw GameTableException.At(source, i, "coinEarning", "must be 0 or more");
            // Checked apart from coinEarning because both serve as a base: loading boosts
            // coinEarning, a race-earning purchase boosts initialCoinEarning.
            if (!(r.initialCoinEarning >= 0) || !double.IsFinite(r.initialCoinEarning))
                throw GameTableException.At(source, i, "initialCoinEarning", "must be 0 or more");
            if (!(r.initialCost >= 0) || !double.IsFinite(r.initialCost))
                throw GameTableException.At(source, i, "initialCost", "must be 0 or more");
            if (r.beingBoughtQuantity < 0) throw GameTableException.At(source, i, "beingBoughtQuantity", "must be 0 or more");
            if (!IsHexColor(r.hexColor)) throw GameTableException.At(source, i, "hexColor", $"'{r.hexColor}' is not RRGGBB or RGB hex");
        }
    }

    /// <summary>Every gift and button level must name a vehicle of the table.</summary>
    public static void ValidateOrder(STRUCT_order[] rows, int carsLength, string source)
    {
        // The row count need not match the vehicle table: with 30 vehicles and 25 order rows,
        // LoadCarLatestCosts clamps the unlocked level to 25.
        if (rows.Length == 0) throw new GameTableException($"{source}: the order table has no rows.");
        for (var i = 0; i < rows.Length; i++)
        {
            if (rows[i].gift < 1 || rows[i].gift > carsLength)
                throw GameTableException.At(source, i, "gift", $"level {rows[i].gift} is not in the vehicle table (1..{carsLength})");
            // GetCarByIndex would quietly turn a level outside the table into row 0, so a wrong
            // button level has to be caught here.
            if (rows[i].button < 1 || rows[i].button > carsLength)
                throw GameTableException.At(source, i, "button", $"level {rows[i].button} is not in the vehicle table (1..{carsLength})");
        }
    }

    /// <summary>
    /// Each row is judged alone; nothing requires needs or rewards to rise from level to level.
    /// </summary>
    public static void ValidateLevels(STRUCT_level[] rows, string source)
    {
        if (rows.Length == 0) throw new GameTableException($"{source}: the level table has no rows.");
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            // A need of 0 would level up forever on the first merge.
            if (!(r.xpNeededToNewLevel > 0) || !double.IsFinite(r.xpNeededToNewLevel))
                throw GameTableException.At(source, i, "xpNeededToNewLevel", "must be above 0");
            if (r.parking_slots < 1) throw GameTableException.At(source, i, "parking_slots", "must be at least 1");
            if (r.signs < 0 || r.signs > 255) throw GameTableException.At(source, i, "signs", "must be 0 to 255");
            if (r.reward_diamond < 0) throw GameTableException.At(source, i, "reward_diamond", "must be 0 or more");
            if (!(r.reward_coin >= 0) || !double.IsFinite(r.reward_coin))
                throw GameTableException.At(source, i, "reward_coin", "must be 0 or more");
        }
    }

    /// <summary>What the colour reader accepts: three or six hex digits, no '#'.</summary>
    public static bool IsHexColor(string? hex) =>
        hex is { Length: 3 or 6 } && hex.All(Uri.IsHexDigit);
}

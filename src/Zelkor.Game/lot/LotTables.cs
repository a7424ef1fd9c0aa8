using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>What the lot reads of the vehicle table.</summary>
public static class LotTables
{
    public static int CarsLength => CarRepository.carsLength;
    public static int LastFreeCar => CarRepository.lastFreeCar;

    /// <summary>The row of a level; a default row when no table is loaded.</summary>
    public static STRUCT_car CarRow(int level) => CarRepository.carsLength > 0 ? CarRepository.GetCarByIndex(level) : default;

    /// <summary>The level's parked template when the table carries one (a downloaded event bundle).</summary>
    public static ObjectTemplate? IsometricView(int level) =>
        level >= 1 && level <= CarRepository.carsLength ? CarRepository.GetCarByIndex(level).isometricView : null;

    public static void SetLastFreeCar(int level) => CarRepository.SetLastFreeCar(level);

    public static void SetItemState()
    {
        if (CarRepository.carsLength > 0) CarRepository.SetItemState();
    }
}

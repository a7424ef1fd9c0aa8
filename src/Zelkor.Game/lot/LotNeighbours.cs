using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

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

/// <summary>Pays a sale into the coin wallet and shows the new balance on the HUD.</summary>
public static class LotWallet
{
    public static void AddCoins(double amount)
    {
        CoinManager.Add(amount);
        GameHudController.ins?.SetCoinText(CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity));
    }
}

/// <summary>The box pictures by kind, in the index order of the box manager's picture list.</summary>
public static class BoxPictures
{
    /// <summary>The picture of a kind from <see cref="BoxManager.boxSprite"/>, none for an unknown kind.</summary>
    public static string? ForKind(ENUM_boxMode kind)
    {
        var index = BoxRules.IsKnown((int)kind) ? BoxRules.PictureIndex(kind) : -1;
        var pictures = BoxManager.ins.IsLive() ? BoxManager.ins!.boxSprite : BoxManager.DefaultBoxSprites;
        return index >= 0 && index < pictures.Length ? pictures[index] : null;
    }
}

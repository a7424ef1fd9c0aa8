
/*
 * Checks the quick-buy price formula and then the button in a built lot, from the first purchase
 * to the refusal when no slot is free.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

[Collection("Scene")]
public sealed class QuickBuyTests
{
    /// <summary>
    /// The rise compounds: four copies give 100 * 1.07^4 = 131.08, so 131.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 1, 107)]
    [InlineData(100, 4, 131)]
    [InlineData(150, 1, 160)]   // 160.5 goes to the even neighbour
    [InlineData(50, 1, 54)]     // 53.5 goes to the even neighbour
    public void PriceRisesSevenPercentPerCopyRoundedHalfToEven(double cost, int bought, double expected)
    {
        Zelkor.Tests.Support.TestHost.ResetStatics();
        Assert.Equal(expected, ShopManager.CalculateCarPrice(cost, bought));
    }

    [Fact]
    public void TheQuickBuyButtonPlacesItsVehicleAtOnceUntilTheLotIsFull()
    {
        using var rig = new LotRig();
        var button = currentCarButtonController.ins!;
        rig.Host.Step(10);
        Assert.Equal(CarRepository.GetButtonCar().index + 1, button.carIndex);
        var price = button.latestCostDouble;
        var coins = CoinManager.quantity;
        // Four purchases fill the four slots of the default lot.
        for (var i = 0; i < 4; i++) button.BuyCar(-1);
        rig.Host.Step();
        Assert.Equal(4, rig.Lot.usedParkingLot.Count);
        Assert.True(rig.Lot.IsParkingFull());
        // The price rises with each copy, so four cost more than four times the first price; 1e-6
        // allows for rounding in doubles.
        Assert.True(CoinManager.quantity < coins - 4 * price + 1e-6);
        Assert.True(button.latestCostDouble > price);
        // A fifth purchase adds no vehicle and shows the lot-full message instead.
        button.BuyCar(-1);
        Assert.Equal(4, rig.Lot.usedParkingLot.Count);
        Assert.Equal(currentCarButtonController.LotFullMessage, GameHudController.ins!.messageText!.text);
        rig.AssertConsistent();
    }
}

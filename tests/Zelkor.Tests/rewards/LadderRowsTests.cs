/*
 * Checks how the shop lists its two step ladders: the order of the rows, the state of a row and
 * its texts. Rows turns the result of LadderRows.Order into one short string, so RowOrder can
 * compare a whole ordering at once, while the other tests call State, Description and OffBadge
 * directly. No scene is started.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Tests.Rewards;

public sealed class LadderRowsTests
{
    private const ENUM_OtherShopItemType E = ENUM_OtherShopItemType.raceEarningIncreasement;
    private const ENUM_OtherShopItemType D = ENUM_OtherShopItemType.carDiscount;

    /// <summary>
    /// Both ladders get the same number of steps, and -1 means that no step is owned. With 1 and 0
    /// owned the string starts "e2 d1", the step after each owned one.
    /// </summary>
    private static string Rows(int earningOwned, int discountOwned, int steps = 4) =>
        string.Join(" ", LadderRows.Order(steps, earningOwned, steps, discountOwned).Select(r => (r.Ladder == E ? "e" : "d") + r.Step));

    // The next race-earning step, the next discount step, the owned steps of each, then the locked ones.
    [Theory]
    [InlineData(-1, -1, "e0 d0 e1 e2 e3 d1 d2 d3")]
    [InlineData(0, -1, "e1 d0 e0 e2 e3 d1 d2 d3")]
    [InlineData(1, 0, "e2 d1 e0 e1 d0 e3 d2 d3")]
    [InlineData(3, 0, "d1 e0 e1 e2 e3 d0 d2 d3")]     // a ladder bought to its top offers nothing further
    [InlineData(3, 3, "e0 e1 e2 e3 d0 d1 d2 d3")]
    public void RowOrder(int earningOwned, int discountOwned, string order) => Assert.Equal(order, Rows(earningOwned, discountOwned));

    /// <summary>
    /// Steps up to the owned index are Owned, the one right after it is Next and later ones are
    /// Locked. With -1 owned, step 0 is Next and step 1 already Locked.
    /// </summary>
    [Theory]
    [InlineData(0, -1, LadderRowState.Next)]
    [InlineData(1, -1, LadderRowState.Locked)]
    [InlineData(2, 2, LadderRowState.Owned)]
    [InlineData(3, 2, LadderRowState.Next)]
    public void RowState(int step, int owned, LadderRowState state) => Assert.Equal(state, LadderRows.State(step, owned));

    [Fact]
    public void RowTexts()
    {
        Assert.Equal("All Planes 15% off", LadderRows.Description(D, "Planes", 15));
        Assert.Equal("Cars race earning increase 110%", LadderRows.Description(E, "Cars", 110));
        Assert.Equal("85%  off", LadderRows.OffBadge(85));
    }
}

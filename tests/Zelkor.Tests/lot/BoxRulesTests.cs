
/*
 * Checks the rules for lot boxes on plain values, with no scene built. BoxQueueText turns the list
 * of waiting boxes into JSON text and back, so its tests compare exact text and then read it
 * again. BoxRules is asked for pictures, levels, the next box of the random cycle and the boxes
 * due after an absence. The tests share no changing state and can run in any order.
 */
using Zelkor.Game.Core;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class BoxRulesTests
{
    [Fact]
    public void QueueTextRoundTripsInOrderWithoutSpaces()
    {
        // The first and last entries are equal: a queue may hold the same box twice, and both must
        // come back in their places. Comparing the lists relies on boxQueue comparing by value.
        var queue = new List<boxQueue> { new(ENUM_boxMode._bonusBox, 5), new(ENUM_boxMode._ultimateBox, 9), new(ENUM_boxMode._bonusBox, 5) };
        var text = BoxQueueText.Write(queue);
        Assert.Equal("[{\"boxMode\":1,\"carIndex\":5},{\"boxMode\":3,\"carIndex\":9},{\"boxMode\":1,\"carIndex\":5}]", text);
        Assert.Equal(queue, BoxQueueText.Read(text));
        Assert.Equal("[]", BoxQueueText.Write([]));
        Assert.Empty(BoxQueueText.Read("[]"));
    }

    [Fact]
    public void DamagedQueueElementsAreSkippedAndReported()
    {
        var skipped = new List<string>();
        // Of six elements the first and last are usable. The four between fail in different ways:
        // a mode of 42, a missing mode, a bare number and a text carIndex. Each costs one report
        // and does not stop the reading.
        var queue = BoxQueueText.Read("[{\"boxMode\":2,\"carIndex\":4},{\"boxMode\":42,\"carIndex\":1},{\"carIndex\":3},7,{\"boxMode\":0,\"carIndex\":\"x\"},{\"boxMode\":0,\"carIndex\":2}]", skipped.Add);
        Assert.Equal([new boxQueue(ENUM_boxMode._shopBox, 4), new boxQueue(ENUM_boxMode._randomBox, 2)], queue);
        Assert.Equal(4, skipped.Count);
    }

    [Theory]
    [InlineData("{\"boxMode\":1}")]
    [InlineData("not json")]
    [InlineData("")]
    public void QueueTextThatIsNoArrayIsAFormatError(string text)
    {
        // Throws accepts exactly this exception type, so a JSON parser's own error must not come
        // through as it is.
        Assert.Throws<FormatException>(() => BoxQueueText.Read(text));
    }

    [Theory]
    [InlineData(ENUM_boxMode._randomBox, 0, false)]
    [InlineData(ENUM_boxMode._bonusBox, 2, false)]
    [InlineData(ENUM_boxMode._shopBox, 1, false)]
    [InlineData(ENUM_boxMode._ultimateBox, 3, false)]
    [InlineData(ENUM_boxMode._rewardBox, 5, true)]
    [InlineData(ENUM_boxMode._firstCross, 4, true)]
    [InlineData(ENUM_boxMode._secondCross, 4, true)]
    [InlineData(ENUM_boxMode._oneTimeOffer, 6, true)]
    [InlineData(ENUM_boxMode._vip, 7, true)]
    public void KindsHaveTheirPictureAndRole(ENUM_boxMode mode, int picture, bool page)
    {
        Assert.Equal(picture, BoxRules.PictureIndex(mode));
        Assert.Equal(page, BoxRules.IsPageBox(mode));
    }

    [Theory]
    [InlineData(0, 6, 6, 10)]    // no level asked: the gift level; daily rewards four up
    [InlineData(-3, 6, 6, 10)]
    [InlineData(3, 6, 3, 7)]
    public void GrantLevels(int asked, int gift, int plain, int daily)
    {
        // A level asked above zero wins over the gift level, otherwise the gift level counts. The
        // daily level adds four to that result: 3 gives 7, and 6 gives 10.
        Assert.Equal(plain, BoxRules.GrantLevel(asked, gift));
        Assert.Equal(daily, BoxRules.DailyRewardLevel(asked, gift));
    }

    [Theory]
    [InlineData(35, 30, 30)]
    [InlineData(0, 30, 1)]
    [InlineData(12, 30, 12)]
    public void LevelsAreKeptWithinTheTable(int level, int table, int expected) =>
        Assert.Equal(expected, BoxRules.ClampLevel(level, table));

    public static TheoryData<RandomBoxFlags, RandomBoxChoice, RandomBoxFlags> Cycles => new()
    {
        // nothing due: a random box
        { new RandomBoxFlags(), RandomBoxChoice.Random, new RandomBoxFlags() },
        // the event world ignores every page box
        { new RandomBoxFlags { eventWorld = true, crossDue = true, firstCross = true, rewardDue = true },
          RandomBoxChoice.Random, new RandomBoxFlags { eventWorld = true, crossDue = true, firstCross = true, rewardDue = true } },
        // cross-promotion before the reward box
        { new RandomBoxFlags { crossDue = true, secondCross = true, rewardDue = true },
          RandomBoxChoice.SecondCross, new RandomBoxFlags { crossInLot = true, rewardDue = true } },
        { new RandomBoxFlags { crossDue = true, firstCross = true, secondCross = true },
          RandomBoxChoice.FirstCross, new RandomBoxFlags { crossInLot = true, secondCross = true } },
        // a cross box already in the lot: the reward box comes
        { new RandomBoxFlags { crossDue = true, firstCross = true, crossInLot = true, rewardDue = true },
          RandomBoxChoice.Reward, new RandomBoxFlags { crossDue = true, firstCross = true, crossInLot = true, rewardDue = true, rewardInLot = true } },
        // a reward box already in the lot: a random box
        { new RandomBoxFlags { rewardDue = true, rewardInLot = true }, RandomBoxChoice.Random, new RandomBoxFlags { rewardDue = true, rewardInLot = true } },
        // due without a game named: the due mark goes, nothing blocks later cross boxes
        { new RandomBoxFlags { crossDue = true }, RandomBoxChoice.Random, new RandomBoxFlags() },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void CycleChoosesTheFirstCaseThatApplies(RandomBoxFlags before, RandomBoxChoice expected, RandomBoxFlags after)
    {
        // ChooseCycleBox changes the flags it is given by reference, so it works on a copy. The
        // whole result is compared, so a wrongly changed flag fails the row even when the right
        // box was chosen.
        var flags = before;
        Assert.Equal(expected, BoxRules.ChooseCycleBox(ref flags));
        Assert.Equal(after, flags);
    }

    [Theory]
    [InlineData(130, 1, 2, 6, 2)]      // six due, two free slots
    [InlineData(130, 0, 2, 0, 0)]      // no racer: none
    [InlineData(19, 3, 5, 0, 0)]
    [InlineData(7200, 2, 20, 360, 20)]
    [InlineData(-40, 2, 20, 0, 0)]
    public void OfflineCatchUp(int absence, int racers, int free, int due, int placed)
    {
        // One box is due per full 20 seconds: 130 gives 6, 19 gives none, and a negative absence
        // counts as none. More racers do not add boxes: two racers over 7200 seconds still give
        // 360. What is placed is then cut to the free slots.
        Assert.Equal(due, BoxRules.CatchUpDue(absence, racers));
        Assert.Equal(placed, BoxRules.CatchUpPlaced(absence, racers, free));
    }
}

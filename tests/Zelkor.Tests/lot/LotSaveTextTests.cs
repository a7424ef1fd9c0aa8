
/*
 * Tests the saved text of the lot's records and marks in both directions, from model to text and
 * from text to map. Member order counts each way, because the map's order is what gets written and
 * the text's order is what comes back.
 */
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class LotSaveTextTests
{
    [Fact]
    public void WritesRecordsAndMarksInMapOrderAfterRemovesAndAdds()
    {
        var model = new ParkingLotModel { freeParkingLotIndexes = [1, 2, 3, 4, 5, 6, 7] };
        model.AddUsed(1, 3);
        model.AddUsed(4, 3);
        model.AddUsed(7, 5);
        Assert.Equal("{\"1\":3,\"4\":3,\"7\":5}", model.RecordsText());

        model.RemoveUsed(1);
        model.RemoveUsed(7);
        model.AddUsed(2, 4);   // into 7's place
        model.AddUsed(6, 1);   // into 1's place
        model.AddUsed(3, 2);   // the end
        Assert.Equal("{\"6\":1,\"4\":3,\"2\":4,\"3\":2}", model.RecordsText());
        // Freed slots join the end of the free list, so it shows 5, never used, followed by 1 and
        // 7 in the order they were removed.
        Assert.Equal([5, 1, 7], model.freeParkingLotIndexes);

        model.AddUndraggable(4, true);
        Assert.Equal("{\"4\":true}", model.MarksText());
        Assert.Equal("{}", new ParkingLotModel().MarksText());
    }

    [Fact]
    public void ReadKeepsTheTextsOrderAndSkipsMalformedMembers()
    {
        var skipped = new List<string>();
        var map = LotSaveText.ReadRecords("{\"7\":5,\"x\":1,\"1\":3,\"2\":2.5,\"-1\":2,\"4\":\"3\"}", skipped.Add);
        Assert.Equal([7, 1, -1], map.Keys);
        Assert.Equal(3, skipped.Count);
        Assert.Equal("{\"4\":true,\"2\":false}", LotSaveText.Write(LotSaveText.ReadMarks(" { \"4\" : true , \"2\":false } ")));
        // The text -1 reads as an empty lot, while another bare number, such as 3 below, is a
        // format error.
        Assert.Empty(LotSaveText.ReadRecords("-1"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"1\":3")]
    [InlineData("{\"1\":3} {}")]
    [InlineData("3")]
    public void TextThatIsNotAnObjectIsAFormatError(string text)
    {
        Assert.Throws<FormatException>(() => LotSaveText.ReadRecords(text));
    }
}

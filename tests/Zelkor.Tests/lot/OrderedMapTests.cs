
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class OrderedMapTests
{
    [Fact]
    public void NewEntryTakesTheMostRecentlyEmptiedPlaceStillEmpty()
    {
        var map = new OrderedMap<int, int> { };
        foreach (var k in new[] { 1, 2, 3, 4 }) map[k] = k * 10;
        map.Remove(2);
        map.Remove(4);
        map[7] = 70;   // takes 4's place (emptied last)
        map[8] = 80;   // takes 2's place
        map[9] = 90;   // no empty place: the end
        map[1] = 11;   // an existing key keeps its place
        Assert.Equal([1, 8, 3, 7, 9], map.Keys);
        Assert.Equal(11, map[1]);
    }

    [Fact]
    public void ClearForgetsEmptiedPlaces()
    {
        var map = new OrderedMap<int, bool>();
        map[1] = true;
        map[2] = true;
        map.Remove(1);
        map.Clear();
        map[5] = true;
        map[6] = false;
        Assert.Equal([5, 6], map.Keys);
        Assert.False(map.TryAdd(5, false));
    }
}

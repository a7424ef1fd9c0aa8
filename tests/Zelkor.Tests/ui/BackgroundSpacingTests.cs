/*
 * Checks the pattern's spacing around the widths where it starts to grow; the rows fit 150 plus a
 * quarter of the width beyond 1350, and 250 plus a sixth beyond 2750, rounded down.
 */
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

public sealed class BackgroundSpacingTests
{
    [Theory]
    [InlineData(1080, true, 150)]
    [InlineData(1350, true, 150)]
    [InlineData(1351, true, 150)]
    [InlineData(1353, true, 150)]
    [InlineData(1354, true, 151)]
    [InlineData(2000, true, 312)]
    [InlineData(2749, false, 250)]
    [InlineData(2750, false, 250)]
    [InlineData(3000, false, 291)]
    public void SpacingFollowsTheScreenWidth(int width, bool mainWorld, int spacing) =>
        Assert.Equal(spacing, BackgroundFadeManager.Spacing(width, mainWorld));
}

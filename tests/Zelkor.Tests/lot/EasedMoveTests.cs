/*
 * Checks that EasedMove follows a smooth curve, lands exactly on its target and takes the expected
 * number of frames.
 */
using System.Numerics;
using Zelkor.Game.Lot;

namespace Zelkor.Tests.Lot;

public sealed class EasedMoveTests
{
    [Fact]
    public void FlyBackEasesOverAQuarterSecondAndEndsOnTheFirstFrameAtOne()
    {
        var move = new EasedMove(new Vector3(0, 0, -1), new Vector3(2, 4, -0.3f), EasedMove.FlyBackRate);
        var frames = new List<Vector3>();
        while (!move.IsDone) frames.Add(move.Step(1f / 60));
        // A quarter second at 60 frames a second is 15 steps.
        Assert.Equal(15, frames.Count);
        Assert.Equal(new Vector3(2, 4, -0.3f), frames[^1]);
        var halfway = new EasedMove(Vector3.Zero, new Vector3(10, 0, 0), EasedMove.SlotChangeRate).At(0.5f);
        Assert.Equal(5f, halfway.X, 5);
        Assert.Equal(0.104f, EasedMove.Ease(0.2f), 5);  // 3t² - 2t³
        // Progress past 1 is held at 1, so a long last frame cannot overshoot.
        Assert.Equal(1f, EasedMove.Ease(1.7f));
    }
}

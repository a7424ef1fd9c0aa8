using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>One prize of the wheel: the draws that give it, its wheel state and where that state starts (null: always from its start).</summary>
public sealed record SpinPrize(ENUM_luckyBonus prize, int lowest, int highest, string state, float? startOffset);

/// <summary>The lucky spin's odds: a draw of 1 to 99 and the prize it gives, and where the prizes sit on the wheel.</summary>
public static class LuckySpinTable
{
    public const int LowestDraw = 1;
    public const int HighestDraw = 99;

    public static readonly IReadOnlyList<SpinPrize> Prizes =
    [
        new(ENUM_luckyBonus._20Diamond, 1, 6, "20xDiamond", 0.10948905f),
        new(ENUM_luckyBonus._1Day, 7, 8, "5-x1Day", 0.1569343f),
        new(ENUM_luckyBonus._4h, 9, 11, "1-x4h", null),
        new(ENUM_luckyBonus._earning5x, 12, 30, "Earning5X", 0.13138686f),
        new(ENUM_luckyBonus._150s, 31, 65, "6-x150s", 0.17518248f),
        new(ENUM_luckyBonus._x4Cars, 66, 99, "x4Cars", 0.21167883f),
    ];

    /// <summary>The wheel's segments clockwise from the top; each is 60 degrees wide.</summary>
    public static readonly IReadOnlyList<ENUM_luckyBonus> Segments =
    [
        ENUM_luckyBonus._20Diamond, ENUM_luckyBonus._150s, ENUM_luckyBonus._4h,
        ENUM_luckyBonus._x4Cars, ENUM_luckyBonus._1Day, ENUM_luckyBonus._earning5x,
    ];

    public const float SegmentDegrees = 360f / 6;

    /// <summary>The prize of draw <paramref name="draw"/>; a draw outside 1..99 is taken as the nearest end.</summary>
    public static SpinPrize Pick(int draw)
    {
        draw = Math.Clamp(draw, LowestDraw, HighestDraw);
        foreach (var p in Prizes)
            if (draw <= p.highest) return p;
        return Prizes[^1];
    }

    /// <summary>
    /// The normalized time the wheel's state starts at: from its start after a 4-hour prize (always the case for
    /// the first spin after the window shows) and for the 4-hour state itself, otherwise from its offset.
    /// </summary>
    public static float StartTime(ENUM_luckyBonus previous, SpinPrize next) =>
        previous == ENUM_luckyBonus._4h || next.startOffset is not { } offset ? 0f : offset;

    /// <summary>The segment a prize sits in, clockwise from the top.</summary>
    public static int SegmentOf(ENUM_luckyBonus prize)
    {
        for (var i = 0; i < Segments.Count; i++)
            if (Segments[i] == prize) return i;
        return 0;
    }
}

using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The helicopter bonus's rules that need no scene: the draw, the box level, the countdown.</summary>
public static class UfoRules
{
    public const int Countdown = 60;
    public const int TestCountdown = 30;
    public const int DiamondPrice = 3;
    public const int Boxes = 4;
    public const int EarningSeconds = 120;
    /// <summary>From this highest unlocked vehicle level on the boxes hold three levels above the gift level.</summary>
    public const int BetterBoxesFrom = 6;
    public const int BetterBoxLevels = 3;
    /// <summary>The tour's first helicopter step; before it the tour brings the first flyer.</summary>
    public const int TourFirstStep = 20;

    /// <summary>The bonus of a draw of 1 to 9: 1 to 5 the earnings boost, 6 to 9 the boxes.</summary>
    public static ENUM_luckyBonus BonusOf(int draw) => draw <= 5 ? ENUM_luckyBonus._earning5x : ENUM_luckyBonus._x4Cars;

    /// <summary>The level the boxes hold.</summary>
    public static int BoxLevel(int giftLevel, int lastFreeCar) => lastFreeCar >= BetterBoxesFrom ? giftLevel + BetterBoxLevels : giftLevel;

    /// <summary>Tour steps at which a due flyer waits another countdown.</summary>
    public static bool HeldByTour(int tourStep) => tourStep is 22 or 23;

    /// <summary>Whether the countdown starts by itself: in an event world, with no tour, or from the tour's helicopter step on.</summary>
    public static bool StartsAlone(bool mainWorld, int tourStep) => !mainWorld || tourStep == 0 || tourStep >= TourFirstStep;

    /// <summary>The page's two texts for a bonus.</summary>
    public static (string bonus, string brooch) Texts(ENUM_luckyBonus bonus) => bonus == ENUM_luckyBonus._x4Cars
        ? ("Golden Box!", "X4")
        : ("Earning x5coin for 120seconds!", "EARNINGS X5");
}

using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>What a random-box cycle puts into the lot.</summary>
public enum RandomBoxChoice
{
    Random,
    FirstCross,
    SecondCross,
    Reward,
}

/// <summary>The flags a random-box cycle reads and clears.</summary>
public struct RandomBoxFlags
{
    public bool eventWorld;
    public bool crossDue;
    public bool firstCross;
    public bool secondCross;
    public bool crossInLot;
    public bool rewardDue;
    public bool rewardInLot;
}

/// <summary>The box rules that need no scene: kinds, pictures, levels of granted boxes, a cycle's choice, the catch-up count.</summary>
public static class BoxRules
{
    /// <summary>Seconds between two random boxes, and seconds of absence per catch-up box.</summary>
    public const int MakingTime = 20;
    public const float VipSeconds = 195f;
    public const float SelfOpenSeconds = 7f;
    public const float LoopStartSeconds = 3f;
    /// <summary>The tour step from which the box loops start by themselves.</summary>
    public const int LoopTourStep = 10;
    /// <summary>Levels added to the gift level by the daily-reward and offer grants.</summary>
    public const int DailyRewardLevels = 4;

    public static bool IsPageBox(ENUM_boxMode mode) => (int)mode >= (int)ENUM_boxMode._rewardBox;

    public static bool IsKnown(int mode) => mode >= 0 && mode <= (int)ENUM_boxMode._vip;

    /// <summary>The index of a kind's picture among the eight box pictures.</summary>
    public static int PictureIndex(ENUM_boxMode mode) => mode switch
    {
        ENUM_boxMode._randomBox => 0,
        ENUM_boxMode._bonusBox => 2,
        ENUM_boxMode._shopBox => 1,
        ENUM_boxMode._ultimateBox => 3,
        ENUM_boxMode._rewardBox => 5,
        ENUM_boxMode._firstCross or ENUM_boxMode._secondCross => 4,
        ENUM_boxMode._oneTimeOffer => 6,
        ENUM_boxMode._vip => 7,
        _ => 0,
    };

    /// <summary>
    /// A box's level kept within the vehicle table (1 to <paramref name="tableLength"/>): the table
    /// answers a level outside it with its first row, so an unclamped record would hold one level and
    /// show another.
    /// </summary>
    public static int ClampLevel(int level, int tableLength) =>
        tableLength <= 0 ? Math.Max(1, level) : Math.Clamp(level, 1, tableLength);

    /// <summary>The level a plain grant holds: the asked level, or the gift level when 0 or less.</summary>
    public static int GrantLevel(int carIndex, int giftLevel) => carIndex > 0 ? carIndex : giftLevel;

    /// <summary>The level a daily-reward or offer grant holds: as <see cref="GrantLevel"/>, four levels up.</summary>
    public static int DailyRewardLevel(int carIndex, int giftLevel) => GrantLevel(carIndex, giftLevel) + DailyRewardLevels;

    /// <summary>
    /// The kind a cycle places, clearing the flags it consumes: in an event world always a random box;
    /// else a due cross-promotion box first (when none stands in the lot), then a due reward box (when
    /// none stands in the lot), else a random box.
    /// </summary>
    public static RandomBoxChoice ChooseCycleBox(ref RandomBoxFlags f)
    {
        if (f.eventWorld) return RandomBoxChoice.Random;
        if (f.crossDue && !f.crossInLot)
        {
            f.crossDue = false;
            // Due with neither game named would mark a box in the lot that never fell and block the
            // next ones; such a due mark is only dropped.
            if (f.firstCross || f.secondCross)
            {
                f.crossInLot = true;
                if (f.firstCross) { f.firstCross = false; return RandomBoxChoice.FirstCross; }
                f.secondCross = false;
                return RandomBoxChoice.SecondCross;
            }
        }
        if (f.rewardDue && !f.rewardInLot)
        {
            f.rewardInLot = true;
            return RandomBoxChoice.Reward;
        }
        return RandomBoxChoice.Random;
    }

    public static ENUM_boxMode ModeOf(RandomBoxChoice choice) => choice switch
    {
        RandomBoxChoice.FirstCross => ENUM_boxMode._firstCross,
        RandomBoxChoice.SecondCross => ENUM_boxMode._secondCross,
        RandomBoxChoice.Reward => ENUM_boxMode._rewardBox,
        _ => ENUM_boxMode._randomBox,
    };

    /// <summary>Catch-up boxes due for <paramref name="absenceSeconds"/> away: one per <see cref="MakingTime"/>, none without a racer.</summary>
    public static int CatchUpDue(int absenceSeconds, int racers, int makingTime = MakingTime) =>
        racers < 1 || absenceSeconds <= 0 || makingTime <= 0 ? 0 : absenceSeconds / makingTime;

    /// <summary>Catch-up boxes that are placed: the due ones that find a free slot; the rest are dropped.</summary>
    public static int CatchUpPlaced(int absenceSeconds, int racers, int freeSlots, int makingTime = MakingTime) =>
        Math.Min(CatchUpDue(absenceSeconds, racers, makingTime), Math.Max(0, freeSlots));
}

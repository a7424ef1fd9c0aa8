namespace Zelkor.Game.Ui;

/// <summary>
/// The step ids the game gives a meaning (rows of the step table are numbered by position, so the table
/// keeps this order) and the plain rules over them.
/// </summary>
public static class TourSteps
{
    public const int FirstMerge = 6;
    public const int FirstRace = 8;
    public const int FirstBox = 9;
    public const int Recall = 11;
    public const int SecondMerge = 12;
    public const int SecondRace = 13;
    public const int CloseSpeedWindow = 17;
    public const int DiamondReward = 18;
    public const int Helicopter = 21;
    /// <summary>A returning player above level 15 is placed here.</summary>
    public const int Veteran = 43;

    /// <summary>Guide types: how a step is shown.</summary>
    public const int Dialog = 0, HudControl = 1, WorldObject = 2, UnlockWindow = 4, PassThrough = 5;

    /// <summary>Trigger type of a step shown as soon as it becomes current.</summary>
    public const int ShowAtOnce = 4;

    /// <summary>
    /// The step a saved step resumes on. Steps in the middle of a window's sequence go back to where that
    /// sequence starts (or past its reward, for the speed window's close); at level 16 or above the tour
    /// rests on its last row. Nothing saved (or a value no step can have) is 0: the caller decides.
    /// </summary>
    public static int ResumeStep(int saved, int level, int tableLength)
    {
        if (saved <= 0) return 0;
        var v = saved switch
        {
            15 or 16 => 14,
            17 => 18,
            21 or 22 => 20,
            31 => 30,
            >= 32 and <= 36 => 34,
            37 => 38,
            _ => saved,
        };
        return level >= 16 ? tableLength : v;
    }

    /// <summary>The first and last step of the chapter a level belongs to; the event announcement waits outside it.</summary>
    public static int[] Chapter(int level) => level switch
    {
        6 => [23, 24],
        7 => [25, 26],
        8 => [27, 28],
        10 => [30, 38],
        16 => [40, 41],
        _ => [20, 22],
    };
}

namespace Zelkor.Game.Lot;

/// <summary>Sorting orders of the race's world pictures, on the lot's sorting layer.</summary>
public static class RaceSorting
{
    public const int Ground = -20;
    public const int Track = -10;
    public const int TrackMarks = -9;
    public const int Sign = 3;
    public const int Flag = 6;
    public const int Exhaust = 20;
    public const int RacerShadow = 23;
    public const int Racer = 24;
    public const int Effects = 35;
    public const int Label = 40;
}

namespace Zelkor.Game.Lot;

public enum MergeDecision
{
    /// <summary>A partner is not draggable or the levels differ: the dragged vehicle flies back.</summary>
    Refused,
    /// <summary>Both are of the last level of the table: a message, and the dragged vehicle flies back.</summary>
    TopLevel,
    Start,
}

/// <summary>The plain rules of merging and selling.</summary>
public static class MergeRules
{
    public const string TopLevelMessage = "Congratulations. You have unlocked the last available plane.";

    public static MergeDecision Decide(bool firstDraggable, bool secondDraggable, int firstLevel, int secondLevel, int carsLength)
    {
        if (!firstDraggable || !secondDraggable || firstLevel != secondLevel) return MergeDecision.Refused;
        return firstLevel == carsLength ? MergeDecision.TopLevel : MergeDecision.Start;
    }

    /// <summary>The level whose experience a merge of level <paramref name="merged"/> pays: at most the highest unlocked one.</summary>
    public static int ExperienceLevel(int merged, int lastFreeCar) => merged > lastFreeCar ? lastFreeCar : merged;

    /// <summary>A merge of the highest unlocked level unlocks the next one.</summary>
    public static bool Unlocks(int merged, int lastFreeCar) => merged == lastFreeCar;

    /// <summary>The sale price: the level's initial cost in the main world, a fiftieth of it in an event world.</summary>
    public static double SellPrice(double initialCost, bool mainWorld) => mainWorld ? initialCost : initialCost / 50.0;
}

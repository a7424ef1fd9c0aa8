using System.Globalization;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>One achievement the game reports: its id, what it asks of the player and the steps that complete it (0: unlocked outright).</summary>
public sealed record AchievementEntry(string Id, string Title, int Steps);

/// <summary>The achievements the game reports, in the order the list shows them.</summary>
public static class AchievementCatalogue
{
    public static readonly IReadOnlyList<AchievementEntry> All =
    [
        .. new[] { 5, 10, 20, 30, 40, 50, 60 }.Select(l => new AchievementEntry(
            string.Create(CultureInfo.InvariantCulture, $"level_{l}_unlock"), string.Create(CultureInfo.InvariantCulture, $"Reach level {l}"), 0)),
        new("Lucky_Spin", "Unlock the lucky spin", 0),
        new("Tornament", "Join the leaderboard", 0),
        new("Currency_exchange", "Unlock the gold exchange", 0),
        new("Event", "Fly in an event", 0),
        new("Get_20_cars_in_level_7", "Own 20 aircraft of level 7", 20),
        new("Get_50_cars_7", "Own 50 aircraft of level 7", 2),
        new("Get_100_cars_in_level_7", "Own 100 aircraft of level 7", 50),
        new("Get_20_Cars_11", "Own 20 aircraft of level 11", 2),
        new("Get_100_cars_in_level_11", "Own 100 aircraft of level 11", 50),
        new("Get_5_cars_in_level_15", "Own 5 aircraft of level 15", 5),
        new("Get_100_cars_in_level_15", "Own 100 aircraft of level 15", 50),
        new("Get_5_cars_in_level_19", "Own 5 aircraft of level 19", 5),
        new("Get_100_cars_in_level_19", "Own 100 aircraft of level 19", 50),
        new("Get_100_cars_in_level_23", "Own 100 aircraft of level 23", 50),
        new("Get_100_cars_in_level_27", "Own 100 aircraft of level 27", 50),
        new("Reach_top_5000", "Reach the top 5000", 1),
    ];

    /// <summary>Whether the account's state completes the entry, and its progress text ("Done", "3/5" or "").</summary>
    public static (bool Done, string Progress) Shown(AchievementEntry entry, AchievementState? held)
    {
        if (entry.Steps == 0)
        {
            var unlocked = held is { Progress: >= 100 };
            return (unlocked, unlocked ? "Done" : "");
        }
        var steps = Math.Clamp(held?.Steps ?? 0, 0, entry.Steps);
        return steps >= entry.Steps ? (true, "Done") : (false, string.Create(CultureInfo.InvariantCulture, $"{steps}/{entry.Steps}"));
    }
}

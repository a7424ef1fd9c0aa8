using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>One wording of the daily-reward reminder.</summary>
public readonly record struct NotificationText(string subject, string message);

/// <summary>
/// Turns the daily-reward reminder's wording on after each claim, through a list of wordings; the place in
/// the list is a plain preference so the rotation goes on across starts.
/// </summary>
public sealed class LocalNotificationManager : Component
{
    public static LocalNotificationManager? ins;

    /// <summary>Steps the rotation takes for one claim.</summary>
    public const int StepsPerClaim = 8;

    public List<NotificationText> notifMessage =
    [
        new("Your daily gift is waiting!", "Tap to collect today's reward before it slips away."),
        new("Fresh prizes on the runway", "Today's daily reward is ready for you."),
        new("Diamonds, boosts and more", "Come back and claim your daily reward."),
        new("Your hangar misses you", "A new daily reward has just landed."),
        new("Don't break your streak!", "Claim today's reward to keep the calendar going."),
        new("Captain, a reward is ready", "Open the game and collect your daily prize."),
        new("Another day, another prize", "Your daily reward is waiting in the calendar."),
        new("Seventh-day treasure ahead", "Keep claiming daily rewards to reach the big one."),
    ];
    public string subject = "";
    public string message = "";

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Moves the wording on, eight steps, wrapping after the last; a place past the list's end changes nothing.</summary>
    public void SetDaillyRewardNotification()
    {
        var prefs = Runtime.Prefs;
        for (var step = 0; step < StepsPerClaim; step++)
        {
            var index = prefs.GetInt(PlainPrefsKeys.notifIndexNew, 0);
            if (index < 0 || index >= notifMessage.Count) return;
            (subject, message) = (notifMessage[index].subject, notifMessage[index].message);
            prefs.SetInt(PlainPrefsKeys.notifIndexNew, index + 1 >= notifMessage.Count ? 0 : index + 1);
        }
        prefs.Flush();
    }
}

namespace Zelkor.Game.Core;

/// <summary>A local notification channel.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>
/// One scheduled reminder. <see cref="FireTime"/> is UTC. <see cref="Extras"/> travel with it and come back
/// to the game when this notification opens it (type, reward id, gift type, count and index).
/// </summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime,
    IReadOnlyDictionary<string, string>? Extras = null);

/// <summary>The status of a sent notification.</summary>
public enum NotificationStatus { Unknown = 0, Scheduled = 1, Delivered = 2 }

/// <summary>The names of the extras a notification carries back to the game.</summary>
public static class NotificationExtras
{
    public const string Type = "type";
    public const string RewardId = "rewardId";
    public const string GiftType = "giftType";
    public const string GiftCount = "giftCount";
    public const string GiftIndex = "giftIndex";
}

/// <summary>Local reminder notifications on named channels. Implementations never throw into the game.</summary>
public interface ILocalNotifications
{
    /// <summary>Asks the system once for the right to show notifications (the answer is not needed).</summary>
    void RequestPermission();
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Schedules a notification; answers its id.</summary>
    int Send(LocalNotification notification, string channelId);
    NotificationStatus Status(int id);
    void Update(int id, LocalNotification notification, string channelId);
    void Cancel(int id);
    void CancelAllDisplayed();
    void CancelAllScheduled();
    /// <summary>The extras of the notification that opened the app, or null when none did; answered once.</summary>
    IReadOnlyDictionary<string, string>? TakeOpeningExtras();
}

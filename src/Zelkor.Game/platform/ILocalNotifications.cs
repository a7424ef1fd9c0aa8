/*
 * Defines a contract for local reminders and a desktop version that holds them in two
 * dictionaries. Send stores a reminder under a new id, and that id is the key Status, Update and
 * Cancel work by. An entry stays until it is cancelled singly or all are cleared.
 */
namespace Zelkor.Game;

/// <summary>A local notification channel.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>One scheduled reminder.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

/// <summary>The status of a sent notification.</summary>
public enum NotificationStatus { Unknown = 0, Scheduled = 1, Delivered = 2 }

/// <summary>Local reminder notifications on named channels.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(NotificationChannel channel);
    int Send(LocalNotification notification, string channelId);
    NotificationStatus Status(int id);
    void Update(int id, LocalNotification notification, string channelId);
    void Cancel(int id);
    void CancelAllDisplayed();
    void CancelAllScheduled();
}

/// <summary>The desktop's reminders: kept in memory for the running session.</summary>
public sealed class DesktopLocalNotifications : ILocalNotifications
{
    private readonly Dictionary<string, NotificationChannel> _channels = [];
    private readonly Dictionary<int, (LocalNotification Notification, string Channel)> _scheduled = [];
    /// <summary>
    /// Incremented before use, so the first id is 1. Clearing the reminders does not reset it, so a
    /// later Send does not reuse an old id.
    /// </summary>
    private int _nextId;

    public IReadOnlyDictionary<string, NotificationChannel> Channels => _channels;
    /// <summary>
    /// A live view: calling Send while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<(LocalNotification Notification, string Channel)> Scheduled => _scheduled.Values;

    /// <summary>
    /// Registering an id again replaces its channel instead of throwing.
    /// </summary>
    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;

    public int Send(LocalNotification notification, string channelId)
    {
        var id = ++_nextId;
        _scheduled[id] = (notification, channelId);
        return id;
    }

    /// <summary>
    /// A cancelled id reads Unknown, the same as one never issued.
    /// </summary>
    public NotificationStatus Status(int id) => _scheduled.ContainsKey(id) ? NotificationStatus.Scheduled : NotificationStatus.Unknown;

    public void Update(int id, LocalNotification notification, string channelId)
    {
        // Without this check the indexer would add an entry, bringing a cancelled reminder back.
        if (_scheduled.ContainsKey(id)) _scheduled[id] = (notification, channelId);
    }

    public void Cancel(int id) => _scheduled.Remove(id);

    public void CancelAllDisplayed() { }

    public void CancelAllScheduled() => _scheduled.Clear();
}

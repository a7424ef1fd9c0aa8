using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>
/// Registers the two reminder channels and schedules one reminder on request. A newer instance replaces
/// the older one.
/// </summary>
public sealed class GameNotificationsManager : Component
{
    public static GameNotificationsManager? ins;

    public NotificationChannel DailyChanel = new("DailyReward_Id", "Daily Reward", "Remember to get Daily Reward!", 4);
    public NotificationChannel offlineChannel = new("Offline_id", "Offline Channel", "Remember to claim Offline earnings.", 4);

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        Singleton.Replace(ref ins, this);
        var service = Runtime.TryGet<ILocalNotifications>();
        if (service is null) return;
        try
        {
            service.RegisterChannel(DailyChanel);
            service.RegisterChannel(offlineChannel);
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Notification channels not registered: {e.Message}");
        }
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    // The reminder last scheduled on each channel, so a new one on that channel updates it.
    private readonly Dictionary<string, int> _lastOnChannel = new(StringComparer.Ordinal);

    /// <summary>
    /// Schedules one reminder <paramref name="minuteToFire"/> minutes from now on the channel; a reminder of
    /// that channel still waiting is updated instead. Errors are swallowed.
    /// </summary>
    public void SendOfflineNotifAndroid(string Title, string Text, string SmallIcon, string LargeIcon, int minuteToFire, string categoryID)
    {
        var service = Runtime.TryGet<ILocalNotifications>();
        if (service is null) return;
        try
        {
            var extras = new Dictionary<string, string> { [NotificationExtras.Type] = categoryID };
            var notification = new LocalNotification(Title, Text, SmallIcon, LargeIcon, Runtime.Clock.UtcNow.AddMinutes(minuteToFire), extras);
            if (_lastOnChannel.TryGetValue(categoryID, out var id) && service.Status(id) == NotificationStatus.Scheduled)
                service.Update(id, notification, categoryID);
            else
                _lastOnChannel[categoryID] = service.Send(notification, categoryID);
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Reminder not scheduled: {e.Message}");
        }
    }
}

/// <summary>The push-message side: the game receives no push message, so the ids keep their start values.</summary>
public sealed class PushMessageHandler : Component
{
    public static string rewardId = "-1";
    public static bool oneTimeCheck;

    [StaticReset]
    private static void ResetStatics()
    {
        rewardId = "-1";
        oneTimeCheck = false;
    }

    public static void ResetRewardId() => rewardId = "-1";
    public static string GetRewardId() => rewardId;
    public static bool OneTimeOfferCheck() => oneTimeCheck;
}

/// <summary>The bridge that receives the extras of the notification that opened the game.</summary>
public sealed class CustomNotificationManager : Component
{
    public static CustomNotificationManager? ins;
    public static string? type;
    public static string rewardId = "-1";
    public static string? giftType;
    public static int giftCount;
    public static int giftIndex = -1;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        type = null;
        rewardId = "-1";
        giftType = null;
        giftCount = 0;
        giftIndex = -1;
    }

    // The extras of the notification that opened the game, handed over once per start.
    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        IReadOnlyDictionary<string, string>? extras;
        try { extras = Runtime.TryGet<ILocalNotifications>()?.TakeOpeningExtras(); }
        catch (Exception e)
        {
            Runtime.Log.Warning($"The opening notification could not be read: {e.Message}");
            return;
        }
        if (extras is null) return;
        if (extras.TryGetValue(NotificationExtras.Type, out var t)) GetIntetType(t);
        if (extras.TryGetValue(NotificationExtras.RewardId, out var r)) GetIntentRewardId(r);
        if (extras.TryGetValue(NotificationExtras.GiftType, out var g)) GetIntentGiftType(g);
        if (extras.TryGetValue(NotificationExtras.GiftCount, out var c)) GetIntentGiftCount(c);
        if (extras.TryGetValue(NotificationExtras.GiftIndex, out var i)) GetIntentGiftIndex(i);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void GetIntetType(string value) => type = value;

    // An id that could not be a reward id stays "none": it would go into a request path.
    public void GetIntentRewardId(string value)
    {
        if (NotificationRewardIds.IsValid(value)) rewardId = value;
        else if (value != "-1") Runtime.Log.Warning("A notification carried a malformed reward id; it is ignored.");
    }

    public void GetIntentGiftType(string value) => giftType = value;

    // A value that is no 16-bit number leaves the previous one.
    public void GetIntentGiftCount(string value)
    {
        if (short.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) giftCount = v;
    }

    public void GetIntentGiftIndex(string value)
    {
        if (short.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) giftIndex = v;
    }

    public static string? GetNotificationType() => type;
    public static string GetNotificationRewardId() => rewardId;
    public static string? GetNotificationGiftType() => giftType;
    public static int GetNotificationGiftCount() => giftCount;
    public static int GetNotificationGiftIndex() => giftIndex;
    public static void ResetRewardId() => rewardId = "-1";
}

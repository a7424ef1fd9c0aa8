using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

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
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (ins.IsLive() && ins != this) Destroy(ins!);
        ins = this;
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

    /// <summary>Schedules one reminder <paramref name="minuteToFire"/> minutes from now; errors are swallowed.</summary>
    public void SendOfflineNotifAndroid(string Title, string Text, string SmallIcon, string LargeIcon, int minuteToFire, string categoryID)
    {
        var service = Runtime.TryGet<ILocalNotifications>();
        if (service is null) return;
        try
        {
            var notification = new LocalNotification(Title, Text, SmallIcon, LargeIcon, Runtime.Clock.LocalNow.AddMinutes(minuteToFire));
            var id = service.Send(notification, categoryID);
            switch (service.Status(id))
            {
                case NotificationStatus.Scheduled: service.Update(id, notification, categoryID); break;
                case NotificationStatus.Delivered: service.Cancel(id); break;
                default: service.Send(notification, "channel_id"); break;
            }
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
    public static string? type;
    public static string rewardId = "-1";
    public static string? giftType;
    public static int giftCount;
    public static int giftIndex = -1;

    [StaticReset]
    private static void ResetStatics()
    {
        type = null;
        rewardId = "-1";
        giftType = null;
        giftCount = 0;
        giftIndex = -1;
    }

    public void GetIntetType(string value) => type = value;
    public void GetIntentRewardId(string value) => rewardId = value;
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

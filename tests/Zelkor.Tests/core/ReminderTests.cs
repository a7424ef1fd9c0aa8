/*
 * Checks the notifications the game schedules when it is left, and the daily reward at start, in a
 * scene on a manual clock. A test fills the saves, starts the rig and then pauses, resumes or
 * quits it. The desktop notification service keeps its schedule readable, so fire times, texts and
 * channels can be compared without waiting for them.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>
/// The shared collection stops these tests from overlapping with other scene tests that use the
/// same static managers.
/// </summary>
[Collection("Scene")]
public sealed class ReminderTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Without membership the offline reminder waits 120 min, with it 1440. For the daily one 119 s
    /// is too near, and 10,830 s is cut to 180 whole minutes.
    /// </summary>
    [Theory]
    // member, seconds to the next daily reward (null: never claimed), offline minutes, daily minutes
    [InlineData(false, null, 120, null)]
    [InlineData(true, null, 1440, null)]
    [InlineData(false, 119, 120, null)]
    // one frame has passed since the claim time was set: 121 s are still more than two minutes
    [InlineData(false, 121, 120, 2)]
    [InlineData(true, 3 * 3600 + 30, 1440, 180)]
    public void LeavingSchedulesTheOfflineReminderAndADailyOneAtLeastTwoMinutesAway(bool member, int? dailyIn, int offline, int? daily)
    {
        using var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        if (dailyIn is { } inSeconds)
        {
            // A claim lasts one day: with 121 s wanted, it lies 86,279 s before Start. The result
            // still fits the int it is saved as.
            var claimed = (long)(Start - DateTime.UnixEpoch).TotalSeconds - 86400 + inSeconds;
            UplayerPrefs.SetInt(ENUM_prefsKeys.DailyRewardsTime, (int)claimed);
        }
        rig.Start();
        // Must precede the pause, which picks the delay from the membership.
        MemberShipManager.ins!.isMember = member;
        var reminders = (DesktopLocalNotifications)rig.Host.Runtime.Get<ILocalNotifications>();
        var now = rig.Host.Clock.UtcNow;

        rig.Host.Runtime.Pause(true);

        var scheduled = reminders.Scheduled;
        var (offlineReminder, offlineChannel) = scheduled[0];
        Assert.Equal(("Offline_id", "You've been stopped earning 🥺", "Come Back Now To Stop Wasting Money."),
            (offlineChannel, offlineReminder.Title, offlineReminder.Text));
        Assert.Equal(("icon_1", "icon_offline"), (offlineReminder.SmallIcon, offlineReminder.LargeIcon));
        Assert.Equal(now.AddMinutes(offline), offlineReminder.FireTime);
        // With no daily reminder expected, the offline one must be alone in the list, and there is
        // no second entry to read.
        if (daily is null)
        {
            Assert.Single(scheduled);
            return;
        }
        var (dailyReminder, dailyChannel) = scheduled[1];
        Assert.Equal(("DailyReward_Id", "You're daily reward is ready.", "Click here to claim your daily reward", "icon_daily"),
            (dailyChannel, dailyReminder.Title, dailyReminder.Text, dailyReminder.LargeIcon));
        Assert.Equal(now.AddMinutes(daily.Value), dailyReminder.FireTime);
    }

    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 1, false)]
    public void TheDailyRewardIsHandledAtStartForARestoredSaveAndLightsItsBadge(bool restored, int level, bool atStart)
    {
        using var rig = new GameSceneRig(clock: new ManualClock(Start));
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, level);
        if (restored) UplayerPrefs.SetInt(ENUM_prefsKeys.UpdateGameInfoSet, 1);
        rig.Start();
        var badge = InGameNotification.ins!.notificationGui!.dailyRewardTag!;
        // Clears a badge the start may have lit, so only the call below can turn it on.
        badge.SetActive(false);

        Assert.Equal(atStart, GameManager.ins!.ShowDailyInStartup());
        Assert.Equal(atStart, badge.activeSelf);
    }

    [Fact]
    public void ComingBackCancelsTheRemindersAndQuittingSetsThemAgain()
    {
        using var rig = GameSceneRig.Started(new ManualClock(Start));
        var reminders = (DesktopLocalNotifications)rig.Host.Runtime.Get<ILocalNotifications>();
        rig.Host.Runtime.Pause(true);
        // The second pause comes without a resume and must not leave a duplicate.
        rig.Host.Runtime.Pause(true);
        Assert.Single(reminders.Scheduled);
        rig.Host.Runtime.Pause(false);
        Assert.Empty(reminders.Scheduled);
        rig.Host.Runtime.Quit();
        Assert.Single(reminders.Scheduled);
    }
}

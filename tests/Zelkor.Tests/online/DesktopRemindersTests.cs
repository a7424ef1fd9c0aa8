/*
 * Builds the desktop reminder scheduler over a temporary folder, schedules reminders around a
 * fixed instant, then builds further schedulers over the same folder to see what reached the disk.
 * Due times are driven by a manual clock or by the time handed to ShowDue, so nothing waits for a
 * reminder to fall due. The test that launches a notifier script does wait in real time, because
 * the script runs as a process of its own. The remaining tests start from missing programs,
 * damaged schedule files or extras on the command line, and check what the scheduler keeps, logs
 * or hands to the game.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;

namespace Zelkor.Tests.Online;

/// <summary>The desktop's reminder stand-in over a real data folder and a real notifier program.</summary>
public sealed class DesktopRemindersTests
{
    /// <summary>
    /// Reminder adds its minutes to this instant, so an offset of 120 means 11:00 UTC whatever day
    /// the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Without a reward id the extras are null, not an empty dictionary. The text is built from the
    /// title, so a test can tell reminders apart by title alone.
    /// </summary>
    private static LocalNotification Reminder(string title, double inMinutes, string? rewardId = null) =>
        new(title, "text of " + title, "icon_1", "icon_offline", Now.AddMinutes(inMinutes),
            rewardId is null ? null : new Dictionary<string, string> { [NotificationExtras.RewardId] = rewardId });

    /// <summary>A notifier that writes each argument it gets on its own line, as notify-send would receive them.</summary>
    private static string FakeNotifier(TempFolder folder, string record)
    {
        var path = folder.File("notify");
        // The script appends one line per argument, so a text split in two would show up as an
        // extra line. The record path stands in single quotes within the script and so must not
        // contain one itself.
        File.WriteAllText(path, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        // A newly written file has no execute permission on Unix and could not be started as a
        // program. The guard is needed because SetUnixFileMode throws on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private static void WaitFor(Func<bool> condition)
    {
        // The deadline uses real time because the awaited process does not follow the manual
        // clock. Running out of time does not throw; the caller's next assertion reports the
        // failure.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline) Thread.Sleep(20);
    }

    [Fact]
    public void TheScheduleOutlivesTheGameAndCancelsClearIt()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock(Now);
        // This scheduler is never closed or told to save, so whatever the second one finds must
        // have been written during the calls themselves.
        var first = new DesktopLocalNotifications(folder.Path, clock, new Log(), notifier: "");
        first.RegisterChannel(new NotificationChannel("Offline_id", "Offline Channel", "d", 4));
        var offline = first.Send(Reminder("offline", 120), "Offline_id");
        first.Send(Reminder("daily", 30), "DailyReward_Id");
        first.Update(offline, Reminder("offline later", 1440), "Offline_id");

        var second = new DesktopLocalNotifications(folder.Path, clock, new Log(), notifier: "");
        // The updated reminder keeps its place in front of "daily", although it now fires at
        // minute 1440 and "daily" at minute 30. The list is therefore not sorted by fire time.
        Assert.Equal(["offline later", "daily"], second.Scheduled.Select(s => s.Notification.Title));
        Assert.Equal(Now.AddMinutes(1440), second.Scheduled[0].Notification.FireTime);
        Assert.Contains("Offline_id", second.Channels.Keys);
        // Numbering has to carry on above the saved id after a restart; counting from the
        // beginning again could give two reminders the same id.
        Assert.True(second.Send(Reminder("third", 5), "x") > offline);

        second.CancelAllDisplayed();
        second.CancelAllScheduled();
        // A third scheduler reads the folder, so the cancel is proven on disk and not just in the
        // second one's memory.
        Assert.Empty(new DesktopLocalNotifications(folder.Path, clock, new Log(), notifier: "").Scheduled);
    }

    [Fact]
    public void AChannelRegisteredAgainAsItWasWritesNothingAndAChangedOneIsSaved()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock(Now);
        new DesktopLocalNotifications(folder.Path, clock, new Log(), notifier: "").RegisterChannel(new NotificationChannel("Offline_id", "Offline Channel", "d", 4));
        // The next start reads the channel back; with its file gone, a write would bring it back.
        var again = new DesktopLocalNotifications(folder.Path, clock, new Log(), notifier: "");
        // Single also demands that registering a channel leaves exactly one file in the folder.
        var file = Assert.Single(Directory.GetFiles(folder.Path));
        File.Delete(file);
        // Each call passes a newly built channel, so the match with the saved one has to be made
        // by content and not by reference.
        again.RegisterChannel(new NotificationChannel("Offline_id", "Offline Channel", "d", 4));
        again.RegisterChannel(new NotificationChannel("Offline_id", "Offline Channel", "d", 4));
        Assert.False(File.Exists(file));
        // The id is the same and the name differs, which has to count as a change and replace the
        // saved channel.
        again.RegisterChannel(new NotificationChannel("Offline_id", "Offline reminders", "d", 4));
        Assert.Equal("Offline reminders", new DesktopLocalNotifications(folder.Path, clock, new Log(), notifier: "").Channels["Offline_id"].Name);
    }

    [Fact]
    public void ADueReminderIsShownWithEachTextAsItsOwnArgumentAndNothingRunsThroughAShell()
    {
        using var folder = new TempFolder();
        var record = folder.File("args.txt");
        var trap = folder.File("pwned");
        var clock = new ManualClock(Now);
        var reminders = new DesktopLocalNotifications(folder.Path, clock, new Log(), FakeNotifier(folder, record));
        // The title carries both forms of shell command substitution; if a shell ever evaluated
        // it, the trap file would appear.
        var title = $"Come back $(touch {trap}); `touch {trap}`";
        var id = reminders.Send(new LocalNotification(title, "-v --help \"quoted\"", "icon_1", "icon_offline", Now.AddMinutes(120)), "Offline_id");

        // The reminder is due at minute 120: minute 119 shows none and minute 121 shows one.
        Assert.Equal(0, reminders.ShowDue(Now.AddMinutes(119)));
        Assert.Equal(1, reminders.ShowDue(Now.AddMinutes(121)));
        WaitFor(() => File.Exists(record) && File.ReadAllLines(record).Length >= 4);

        // The text begins with a dash, so the "--" before the title is what keeps it from being
        // read as an option.
        Assert.Equal(["--app-name=Zelkor", "--", title, "-v --help \"quoted\""], File.ReadAllLines(record));
        Assert.False(File.Exists(trap));
        Assert.Equal(NotificationStatus.Delivered, reminders.Status(id));
        Assert.Equal(0, reminders.ShowDue(Now.AddMinutes(200)));
    }

    [Fact]
    public void WithoutANotifierOrWithADamagedFileNothingFails()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DesktopLocalNotifications.FileName), "{ not json");
        var sink = new MemoryLogSink();
        var reminders = new DesktopLocalNotifications(folder.Path, new ManualClock(Now), new Log(sink), notifier: folder.File("no-such-program"));
        Assert.Empty(reminders.Scheduled);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning);

        reminders.Send(Reminder("offline", 1), "Offline_id");
        // The reminder still counts as handled when its program cannot be started; the failure is
        // reported through the log.
        Assert.Equal(1, reminders.ShowDue(Now.AddMinutes(2)));
        Assert.Contains(sink.Lines, l => l.Message.Contains("not shown", StringComparison.Ordinal));
    }

    /// <summary>Schedule files a crash, a hand edit or another build may leave: each starts cleanly with a warning.</summary>
    [Theory]
    [InlineData("""{"Entries":[null]}""", 0)]
    [InlineData("""{"Channels":[null,{"Id":null,"Name":"x"}],"Entries":[]}""", 0)]
    [InlineData("""{"Entries":[{"Id":4,"Channel":"Offline_id","Title":null,"Text":null,"FireTimeUtc":"2030-01-01T00:00:00Z","Extras":{"rewardId":null}}, null]}""", 1)]
    [InlineData("""[1, 2]""", 0)]
    [InlineData("""null""", 0)]
    public void AScheduleFileThatCannotBeUsedIsRebuiltWithAWarning(string content, int kept)
    {
        using var folder = new TempFolder();
        var path = folder.File(DesktopLocalNotifications.FileName);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var reminders = new DesktopLocalNotifications(folder.Path, new ManualClock(Now), new Log(sink), notifier: "");
        Assert.Equal(kept, reminders.Scheduled.Count);
        // Null titles and texts come back as empty strings. For the rows that keep no entry this
        // check passes without comparing anything.
        Assert.All(reminders.Scheduled, r => Assert.Equal(("", ""), (r.Notification.Title, r.Notification.Text)));
        if (content != "null") Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));

        reminders.Send(Reminder("offline", 1), "Offline_id");
        var again = new DesktopLocalNotifications(folder.Path, new ManualClock(Now), new Log(new MemoryLogSink()), notifier: "");
        // The row with one usable entry must now reread as two and the others as one, so a bad
        // file does not block later saves.
        Assert.Equal(kept + 1, again.Scheduled.Count);
    }

    [Fact]
    public void TheOpeningExtrasComeFromTheCommandLineElseFromTheLatestReminderThatCameDueWhileClosed()
    {
        using var folder = new TempFolder();
        var closed = new DesktopLocalNotifications(folder.Path, new ManualClock(Now), new Log(), notifier: "");
        closed.Send(Reminder("early", 10, "gift-1"), "Offline_id");
        closed.Send(Reminder("later", 20, "gift-2"), "DailyReward_Id");
        closed.Send(Reminder("not yet", 90, "gift-3"), "Offline_id");

        var later = new ManualClock(Now.AddMinutes(30));
        var started = new DesktopLocalNotifications(folder.Path, later, new Log(), notifier: "");
        // At minute 30 the reminders of minutes 10 and 20 have both passed, and the later one
        // supplies the extras. The one for minute 90 stays scheduled.
        Assert.Equal("gift-2", started.TakeOpeningExtras()![NotificationExtras.RewardId]);
        // The extras are handed out once, so a second request must not open the same reward again.
        Assert.Null(started.TakeOpeningExtras());
        Assert.Equal(["not yet"], started.Scheduled.Select(s => s.Notification.Title));

        var named = new DesktopLocalNotifications(folder.Path, later, new Log(), notifier: "",
            openedWith: DesktopLocalNotifications.ParseExtras("type=daily&rewardId=from%2Dline&broken"));
        // "%2D" is decoded to a dash, and the part without an equals sign is dropped, which leaves
        // two entries.
        Assert.Equal(new Dictionary<string, string> { ["type"] = "daily", ["rewardId"] = "from-line" }, named.TakeOpeningExtras());
    }
}

/*
 * Puts the host on a SmallDisk that can be filled, freed or made read-only. The start and
 * screenshot tests run it through WindowSmokeTests.RunHost and judge it by exit code and log. The
 * minimise test calls DesktopHost.LogPause and FinalSave directly on a real SqlitePreferenceStore
 * and reads the messages from the memory sink.
 */
using Zelkor.Desktop.Host;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Tests.Support;
using Xunit.Abstractions;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// The host meets a save folder it cannot use, a screenshot it cannot write and saves that do not reach
/// the disk: each is said plainly and ends with its own exit code, and nothing is reported as saved that was not.
/// </summary>
public sealed class HostFaultTests(ITestOutputHelper output) : IDisposable
{
    private readonly SmallDisk _disk = new();
    private readonly MemoryLogSink _sink = new();

    public void Dispose() => _disk.Dispose();

    private string Data => Path.Combine(_disk.Path, "data");

    /// <summary>
    /// Leaves a good save behind before the fault is applied, so the host meets an existing save it
    /// cannot use. The store is closed on return, leaving the files to the host.
    /// </summary>
    private void MakeSave()
    {
        using var store = new SqlitePreferenceStore(new Log(), Data);
        store.SetInt("coins", 7);
        store.Flush();
    }

    [Theory]
    [InlineData("disk full", ExitCodes.DiskFull, "is full")]
    [InlineData("read-only", ExitCodes.SaveReadOnly, "is on a read-only file system")]
    [InlineData("-wal folder", ExitCodes.SaveUnusable, "prefs.db-wal' is a folder")]
    public void A_save_folder_the_game_cannot_use_stops_the_start_with_its_own_code_and_message(string fault, int code, string message)
    {
        MakeSave();
        switch (fault)
        {
            case "disk full": _disk.Fill(); break;
            case "read-only": _disk.SetReadOnly(true); break;
            // SQLite keeps its write-ahead log in a file named after the database plus "-wal"; a
            // folder of that name cannot be opened as one.
            default: Directory.CreateDirectory(Path.Combine(Data, "prefs.db-wal")); break;
        }
        using var screen = VirtualScreen.Start();
        var (exit, log) = WindowSmokeTests.RunHost(screen.Display, null, "--frames", "1", "--data-dir", Data);
        output.WriteLine(log);
        Assert.Equal(code, exit);
        Assert.Contains(message, log, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", log, StringComparison.Ordinal); // a sentence, not a stack trace
        // The disk is at fault, not the save, so the save must not be set aside as damaged.
        Assert.Empty(Directory.GetFileSystemEntries(Data, "*damaged*"));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_gives_a_non_zero_exit()
    {
        // Only the screenshot goes to the read-only disk. The data folder lies elsewhere, so the
        // save cannot be what fails.
        _disk.SetReadOnly(true);
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var (exit, log) = WindowSmokeTests.RunHost(screen.Display, null, "--frames", "1", "--scene", "showcase",
            "--data-dir", Path.Combine(folder.Path, "data"), "--screenshot", Path.Combine(_disk.Path, "shots", "shot.png"));
        output.WriteLine(log);
        Assert.Equal(ExitCodes.ScreenshotFailed, exit);
        Assert.Contains("The screenshot could not be written", log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_minimise_says_saved_only_after_a_save_that_reached_the_disk_and_a_failed_last_save_is_said()
    {
        var log = new Log(_sink);
        using var store = new SqlitePreferenceStore(log, Data);
        // The attempt count is taken before the action, so LogPause can tell whether a save was
        // tried in between. Its message must be the last line logged.
        string Pause(Action during)
        {
            var attempts = store.SaveAttempts;
            during();
            DesktopHost.LogPause(store, attempts, log);
            return _sink.Lines[^1].Message;
        }

        Assert.Equal("Minimised: the game is paused.", Pause(() => store.SetInt("a", 1))); // nothing saved (the splash)
        Assert.Equal("Minimised: the game is paused and saved.", Pause(store.Flush));
        _disk.Fill();
        // The long value needs new pages in the database, which a full disk cannot give; a short
        // one might fit into space already there.
        Assert.Equal("Minimised: the game is paused, but the progress could not be saved (the disk is full).",
            Pause(() => { store.SetString("b", new string('b', 50_000)); store.Flush(); }));

        Assert.False(DesktopHost.FinalSave(store, log));
        Assert.Contains(_sink.Lines, l => l.Message.StartsWith("The progress of this session could not be saved (the disk is full)", StringComparison.Ordinal) && l.Level == LogLevel.Error);
        _disk.Free();
        // A failed save must not leave the store stuck: once there is room, the same store saves.
        Assert.True(DesktopHost.FinalSave(store, log));
    }
}

/*
 * Runs the host as a separate process on a virtual X display and judges it from outside, by its
 * log, exit code, saved preferences and notifications.json. HostProcess starts it, gathers both
 * output streams into one locked buffer and offers waits that poll; XWindow uses libX11 to act as
 * the window manager. The log is the only sign of progress, so a test waits for the line that ends
 * one step before it triggers the next.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// The real desktop host under a virtual screen, minimised and restored the way a window manager does it
/// (the window's WM_STATE turns iconic, then normal) and closed by its close button while minimised: a
/// minimise saves and sets the reminders, a restore takes them back, and a close still quits through the
/// save and sets them again.
/// </summary>
[Collection("Scene")]
public sealed class MinimiseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The limit for each single wait, not for a whole test; a wait returns as soon as its
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Minimise_pauses_and_sets_the_reminders_restore_takes_them_back_and_closing_while_minimised_quits()
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var data = Path.Combine(folder.Path, "data");
        var schedule = Path.Combine(data, "notifications.json");
        var alsa = Path.Combine(folder.Path, "alsa.conf");
        // Makes ALSA's default output a null device, so the host can open sound on a machine
        // without a sound card.
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        using var host = HostProcess.Start(screen.Display, alsa, "--data-dir", data);
        try
        {
            // A minimise during the splash saves nothing and logs a different message, so the main
            // scene must be up first.
            host.WaitForLog("Scene 'mainScene' first drawn", Patience);
            using var x = new XWindow(screen.Display, host.FindWindow("Zelkor", Patience));

            x.SetWmState(XWindow.Iconic);
            host.WaitForLog("Minimised: the game is paused and saved.", Patience);
            // The schedule is read as soon as the log line shows, so the host has to write the
            // reminders before it logs the pause.
            Assert.Equal(["Offline_id"], Channels(schedule));
            Assert.DoesNotContain("Restored", host.Log, StringComparison.Ordinal);

            x.SetWmState(XWindow.Normal);
            host.WaitForLog("Restored: the game resumes.", Patience);
            Assert.Empty(Channels(schedule));

            x.SetWmState(XWindow.Iconic);
            // The log is never cleared and still holds the first minimise; without the count this
            // wait would return at once.
            host.WaitForLog("Minimised: the game is paused and saved.", Patience, occurrence: 2);
            x.Close();
            Assert.True(host.WaitForExit(Patience), "The host did not quit on its close button while minimised:\n" + host.Log);
        }
        finally
        {
            // Printed in the finally block so that the log is also there when a wait has failed.
            output.WriteLine(host.Log);
        }
        Assert.Equal(0, host.ExitCode);
        Assert.DoesNotContain("[Error]", host.Log, StringComparison.Ordinal);
        // Exactly one entry: the quit must not add a second reminder beside the one the minimise
        // set.
        Assert.Equal(["Offline_id"], Channels(schedule));
    }

    /// <summary>A logout (SIGHUP) or shutdown (SIGTERM) runs the quit path: the save, the reminders, a clean exit.</summary>
    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public void A_termination_signal_quits_through_the_save_and_the_reminders(int signal, string name)
    {
        using var folder = new TempFolder();
        using var screen = VirtualScreen.Start();
        var data = Path.Combine(folder.Path, "data");
        var alsa = Path.Combine(folder.Path, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");

        var signalledAt = 0;
        using var host = HostProcess.Start(screen.Display, alsa, "--data-dir", data);
        try
        {
            host.WaitForLog("Scene 'mainScene' first drawn", Patience);
            // Read before the signal goes out, so a quit time stamped on the way out cannot be
            // lower, even within the same second.
            signalledAt = TimeManager.SecondsSince2010(DateTime.UtcNow);
            host.Signal(signal);
            Assert.True(host.WaitForExit(Patience), $"The host did not quit on {name}:\n" + host.Log);
        }
        finally
        {
            output.WriteLine(host.Log);
        }
        Assert.Equal(0, host.ExitCode);
        Assert.Contains($"Asked to quit ({name}): saving and closing.", host.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", host.Log, StringComparison.Ordinal);
        Assert.Equal(["Offline_id"], Channels(Path.Combine(data, "notifications.json")));
        // The quit path saved: the quit time is the signal's, and the next start reads it.
        var quit = RestartTests.WithSave(data, () => UplayerPrefs.GetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, -1));
        // A quit time that was never saved reads as -1 and fails here too.
        Assert.True(quit >= signalledAt, $"The quit time {quit} was not saved at the signal ({signalledAt}).");
        // The save is whole in the main file: the WAL was checkpointed and truncated on the way out.
        var wal = new FileInfo(Path.Combine(data, "prefs.db-wal"));
        // No WAL file and an empty one both pass, as SQLite can leave either after a full
        // checkpoint.
        Assert.False(wal.Exists && wal.Length > 0, "The WAL still holds writes.");
    }

    // The channels of the reminders still to come in the saved schedule.
    private static List<string> Channels(string schedule)
    {
        // A missing file or property throws and fails the test; an empty list means the schedule
        // exists but has nothing left to show.
        using var doc = JsonDocument.Parse(File.ReadAllText(schedule));
        return [.. doc.RootElement.GetProperty("Entries").EnumerateArray()
            .Where(e => !e.GetProperty("Shown").GetBoolean()).Select(e => e.GetProperty("Channel").GetString()!)];
    }

    /// <summary>The host as a running process whose output is gathered as it comes.</summary>
    internal sealed class HostProcess : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Also serves as its own lock: the output handlers append from background threads while
        /// the test thread reads.
        /// </summary>
        private readonly StringBuilder _log = new();

        private HostProcess(Process process) => _process = process;

        public string Log { get { lock (_log) return _log.ToString(); } }
        /// <summary>
        /// Can be read only after the process has ended; before that it throws.
        /// </summary>
        public int ExitCode => _process.ExitCode;

        public static HostProcess Start(string display, string alsa, params string[] args)
        {
            // The host's assembly is expected beside the test assembly and is run by the dotnet
            // command found on the path.
            var dll = Path.Combine(AppContext.BaseDirectory, "Zelkor.Desktop.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            // On a Wayland desktop the host could otherwise open its window there, where neither
            // xdotool nor XWindow, which work on the virtual X display, would find it.
            start.Environment.Remove("WAYLAND_DISPLAY");
            start.Environment["DISPLAY"] = display;
            start.Environment["ALSA_CONFIG_PATH"] = alsa;
            var host = new HostProcess(Process.Start(start)!);
            // Handlers are attached before reading begins so that no line is lost. Both streams
            // must be drained, or a full pipe would block the host.
            host._process.OutputDataReceived += (_, e) => host.Append(e.Data);
            host._process.ErrorDataReceived += (_, e) => host.Append(e.Data);
            host._process.BeginOutputReadLine();
            host._process.BeginErrorReadLine();
            return host;
        }

        private void Append(string? line)
        {
            // Null marks the end of a stream, not an empty line.
            if (line is null) return;
            lock (_log) _log.AppendLine(line);
        }

        /// <summary>
        /// Occurrences count from the start of the run, not from this call, and the text may be any
        /// part of a line. A host that ends early fails the wait at once instead of using up the
        /// time.
        /// </summary>
        public void WaitForLog(string text, TimeSpan patience, int occurrence = 1)
        {
            var deadline = DateTime.UtcNow + patience;
            while (Count(Log, text) < occurrence)
            {
                Assert.False(_process.HasExited, $"The host ended before it logged '{text}':\n{Log}");
                Assert.True(DateTime.UtcNow < deadline, $"The host did not log '{text}' in time:\n{Log}");
                Thread.Sleep(50);
            }
        }

        private static int Count(string log, string text)
        {
            var n = 0;
            // The search resumes behind each match, so matches do not overlap: "aa" in "aaaa" is
            // found at 0 and 2 and counts as two.
            for (var i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
            return n;
        }

        /// <summary>The window with this title, found with xdotool.</summary>
        public ulong FindWindow(string title, TimeSpan patience)
        {
            var deadline = DateTime.UtcNow + patience;
            while (true)
            {
                var search = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in new[] { "search", "--name", title }) search.ArgumentList.Add(a);
                // The search must look at the display the host was started on, not at the one the
                // tests may run under.
                search.Environment["DISPLAY"] = _process.StartInfo.Environment["DISPLAY"];
                using var p = Process.Start(search)!;
                // The output is read to its end before the wait, so a full pipe cannot hang
                // xdotool. If several windows match, the first one listed is taken.
                var first = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
                p.WaitForExit();
                // While no window exists there is no first line, parsing fails and the loop tries
                // again until the deadline.
                if (ulong.TryParse(first, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)) return id;
                Assert.True(DateTime.UtcNow < deadline, "No window titled " + title);
                Thread.Sleep(100);
            }
        }

        public bool WaitForExit(TimeSpan patience) => _process.WaitForExit(patience);

        /// <summary>Sends a signal as the system does at a logout or shutdown.</summary>
        public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

        /// <summary>
        /// Called directly because Process.Kill ends a process outright, which would give the host
        /// no chance to save. It returns 0 when the signal was sent, and Signal asserts that.
        /// </summary>
        [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);

        public void Dispose()
        {
            // After a failed test the host may still be running; it is ended with its children so
            // that nothing holds on to the display or the temporary folder.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }

    /// <summary>What a window manager does to a window: set its WM_STATE, ask it to close.</summary>
    private sealed class XWindow : IDisposable
    {
        public const long Normal = 1;
        public const long Iconic = 3;

        /// <summary>
        /// The connection belongs to this object and is closed in Dispose; the window belongs to
        /// the host.
        /// </summary>
        private readonly IntPtr _display;
        private readonly ulong _window;

        public XWindow(string display, ulong window)
        {
            _display = XOpenDisplay(display);
            Assert.True(_display != IntPtr.Zero, "Cannot open display " + display);
            _window = window;
        }

        public void SetWmState(long state)
        {
            var atom = XInternAtom(_display, "WM_STATE", false);
            // The atom is both the property's name and its type. Mode 0 replaces the old value,
            // which is the state followed by an icon window, here none. Xlib takes 32-bit items as
            // C longs, hence the long array, and the count is in items, not bytes.
            XChangeProperty(_display, _window, atom, atom, 32, 0, [state, 0], 2);
            // Xlib buffers requests; without the flush this one could stay unsent while the test
            // waits for its effect.
            XFlush(_display);
        }

        /// <summary>The close button: a WM_DELETE_WINDOW message.</summary>
        public void Close()
        {
            // Type 33 is Xlib's ClientMessage. The message only asks the host to close, so the
            // window goes away through the host's own quit path.
            var message = new ClientMessage
            {
                Type = 33,
                Window = _window,
                MessageType = XInternAtom(_display, "WM_PROTOCOLS", false),
                Format = 32,
                Data0 = (long)XInternAtom(_display, "WM_DELETE_WINDOW", false),
            };
            // With an empty event mask the X server sends the event to the client that created the
            // window, which is the host.
            XSendEvent(_display, _window, false, 0, ref message);
            XFlush(_display);
        }

        public void Dispose() => XCloseDisplay(_display);

        /// <summary>
        /// Follows Xlib's layout on 64-bit Linux, where a long has 8 bytes. The size is that of the
        /// whole XEvent union, since Xlib is handed a pointer to one; the fields between Type and
        /// Window stay zero.
        /// </summary>
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        private struct ClientMessage
        {
            [FieldOffset(0)] public int Type;
            [FieldOffset(32)] public ulong Window;
            [FieldOffset(40)] public ulong MessageType;
            [FieldOffset(48)] public int Format;
            [FieldOffset(56)] public long Data0;
        }

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")]
        private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, long[] data, int count);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessage message);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    }
}

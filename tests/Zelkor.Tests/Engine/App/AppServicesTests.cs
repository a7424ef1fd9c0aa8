/*
 * Exercises the application services: folders, reachability, device facts, the quit request and
 * the opening of links. Most tests build an AppServices over a temporary folder, an in-memory
 * preference store, a memory log and a clock that moves only when stepped. The folder and
 * interface tables instead call static functions with made-up input, so they need no service and
 * do not depend on the machine's network. The link tests start a real child process, which reports
 * back through a record file that the test polls for.
 */
using System.Net;
using System.Net.NetworkInformation;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Time;
using Zelkor.Tests.Support;
using static Zelkor.Engine.App.DesktopReachability;

namespace Zelkor.Tests.Engine.App;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the folder, log
/// and clock are never shared between cases.
/// </summary>
public sealed class AppServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly ManualClock _clock = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Services made in one test share its clock and log, but each gets a new preference store
    /// unless one is passed; passing the same store twice imitates a restart. Custom options
    /// replace both default folders, so a test that supplies them has to set DataFolder itself to
    /// stay inside the temporary folder.
    /// </summary>
    private AppServices Make(IPreferenceStore? prefs = null, AppOptions? options = null) =>
        new(_clock, prefs ?? new InMemoryPreferenceStore(), new Log(_log),
            options ?? new AppOptions { DataFolder = _folder.File("data"), CacheFolder = _folder.File("cache/sub") });

    [Fact]
    public void DefaultsAndFolders()
    {
        var app = Make();
        Assert.Equal("com.zelkor.game", app.Identifier);
        Assert.Equal("1.0.0", app.Version);
        Assert.True(Directory.Exists(app.DataFolder));
        Assert.True(Directory.Exists(app.CacheFolder)); // made on first use, parents too
        Assert.Equal(_folder.File("cache/sub"), app.CacheFolder);
    }

    public static TheoryData<string?, string?, string, string> XdgCases => new()
    {
        // XDG_DATA_HOME, XDG_CACHE_HOME, expected data folder, expected cache folder ("~" = the home folder)
        { null, null, "~/.local/share/zelkor", "~/.cache/zelkor" },
        { "/xdg/data", "/xdg/cache", "/xdg/data/zelkor", "/xdg/cache/zelkor" },
        { "relative/data", "  ", "~/.local/share/zelkor", "~/.cache/zelkor" }, // not absolute: ignored
    };

    [Theory]
    [MemberData(nameof(XdgCases))]
    public void FoldersFollowTheXdgVariables(string? data, string? cache, string expectedData, string expectedCache)
    {
        // DoNotVerify returns the home path even when that directory does not exist, where the
        // default option would give an empty string and spoil the expected paths.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        // Stands in for the environment lookup, so the cases never change the variables of the
        // test process; null means the variable is not set.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => data, "XDG_CACHE_HOME" => cache, _ => null };
        Assert.Equal(expectedData.Replace("~", home), AppFolders.DataFolder(Env));
        Assert.Equal(expectedCache.Replace("~", home), AppFolders.CacheFolder(Env));
    }

    private static InterfaceFacts Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, [.. addresses.Select(IPAddress.Parse)]);

    public static TheoryData<InterfaceFacts[], NetworkReachability> ReachabilityCases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Up, "127.0.0.1", "::1")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.168.1.5")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::1", "169.254.3.4")], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up)], NetworkReachability.NotReachable },
        { [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "10.0.0.7")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "2001:db8::5")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Nic(NetworkInterfaceType.Unknown, OperationalStatus.Unknown, "172.17.0.2")], NetworkReachability.ReachableViaLocalAreaNetwork },
        { [Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "100.64.1.1")], NetworkReachability.ReachableViaCarrierDataNetwork },
        {
            [Nic(NetworkInterfaceType.Ppp, OperationalStatus.Up, "100.64.1.1"), Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "10.0.0.7")],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
    };

    [Theory]
    [MemberData(nameof(ReachabilityCases))]
    public void ReachabilityFromTheInterfaces(InterfaceFacts[] interfaces, NetworkReachability expected) =>
        Assert.Equal(expected, Classify(interfaces));

    [Fact]
    public void ReachabilityIsReusedBrieflyAndForcedOfflineWins()
    {
        // Counts the calls to the probe, which tells a reused answer from a new one.
        var asked = 0;
        var app = Make(options: new AppOptions
        {
            DataFolder = _folder.Path,
            ReachabilityProbe = () => { asked++; return NetworkReachability.ReachableViaLocalAreaNetwork; },
        });
        // The clock stands still between these two reads, so the second is answered without
        // another probe.
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, app.Reachability);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, app.Reachability);
        Assert.Equal(1, asked);
        // Setting the step changes nothing until BeginFrame applies it. After 2.5 seconds the kept
        // answer is too old and the next read probes again.
        _clock.StepSeconds = 2.5f;
        _clock.BeginFrame();
        _ = app.Reachability;
        Assert.Equal(2, asked);

        // The probe reports a local network whenever it is asked, so NotReachable can only come
        // from the flag, and the count stays at 2.
        app.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, app.Reachability);
        Assert.Equal(2, asked);
        Assert.True(Enum.IsDefined(DesktopReachability.Probe())); // the real check answers without throwing
    }

    [Fact]
    public void DeviceIdIsMadeOnceKeptInTheStoreAndWrittenBackAfterAnErase()
    {
        // The store is what links the runs here: two services over it must agree on the id, and a
        // service over another store must not.
        var prefs = new InMemoryPreferenceStore();
        var device = Make(prefs).Device;
        var id = device.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, prefs.GetString("__deviceUniqueIdentifier"));
        // The test never flushes the store itself, so the id must have been flushed when it was
        // made.
        Assert.False(prefs.HasUnflushedWrites);
        Assert.Equal(id, Make(prefs).Device.deviceUniqueIdentifier); // a later run reads it back

        prefs.DeleteAll();
        // The store is empty at this point, so the id has to come from what the device object
        // still holds; the next check finds it in the store again.
        Assert.Equal(id, device.deviceUniqueIdentifier);
        Assert.Equal(id, prefs.GetString("__deviceUniqueIdentifier"));
        // A new, empty store leads to a different id on the same machine, so the id is not derived
        // from the hardware or the machine name.
        Assert.NotEqual(id, Make(new InMemoryPreferenceStore()).Device.deviceUniqueIdentifier);
    }

    [Fact]
    public void DeviceFactsAreFilled()
    {
        var d = Make().Device;
        Assert.Equal(DeviceType.Desktop, d.deviceType);
        Assert.Equal("Desktop", d.deviceType.ToString());
        Assert.False(string.IsNullOrWhiteSpace(d.deviceModel));
        Assert.Equal(Environment.MachineName, d.deviceName);
        Assert.Equal(Environment.ProcessorCount, d.processorCount);
        Assert.False(string.IsNullOrWhiteSpace(d.operatingSystem));
        // Only Linux has a fixed expectation; on other systems the reported family is compared
        // with itself.
        Assert.Equal(OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux : d.operatingSystemFamily, d.operatingSystemFamily);
        Assert.False(d.supportsGyroscope);
    }

    [Fact]
    public void QuitRequestIsRaisedOnce()
    {
        var app = Make();
        var raised = 0;
        app.QuitRequestedEvent += () => raised++;
        Assert.False(app.QuitRequested);
        app.RequestQuit();
        // The second request leaves the flag set but must not raise the event again, so a handler
        // can do its work without guarding against repeats.
        app.RequestQuit();
        Assert.True(app.QuitRequested);
        Assert.Equal(1, raised);
    }
}

/// <summary>OpenUrl runs a real opener: a script that records the arguments it was given.</summary>
public sealed class OpenUrlTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a service whose link opener is a small shell script, and returns it with the path
    /// where that script leaves its record.
    /// </summary>
    private (AppServices App, string Record) WithRecordingOpener()
    {
        var record = _folder.File("args.txt");
        var script = _folder.File("opener.sh");
        // The first line of the record is the argument count, followed by one line per argument.
        // The script writes to a .tmp file and then renames it, so once the record exists it is
        // complete and a poller cannot read half of it.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        // Without the execute bit the script could not be started as a program; Windows does not
        // support this call.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var app = new AppServices(new ManualClock(), new InMemoryPreferenceStore(), new Log(_log),
            new AppOptions { DataFolder = _folder.Path, LinkOpener = script });
        return (app, record);
    }

    /// <summary>
    /// The opener is a separate process and may still be running when OpenUrl returns, so the file
    /// is polled, with a limit of 20 seconds to keep a failure from hanging the run.
    /// </summary>
    private static string[] WaitForRecord(string record)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(record))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The opener never ran.");
            Thread.Sleep(10);
        }
        return File.ReadAllLines(record);
    }

    /// <summary>
    /// Spaces become %20, as in "Hi there" to "Hi%20there", while $, ;, &amp; and parentheses pass
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=1&c=$(touch x);rm -rf y", "https://example.com/a?b=1&c=$(touch%20x);rm%20-rf%20y")]
    [InlineData("mailto:help@zelkor.example?subject=Hi there&body=a b", "mailto:help@zelkor.example?subject=Hi%20there&body=a%20b")]
    [InlineData("market://details?id=com.zelkor.game", "market://details?id=com.zelkor.game")]
    public void LinkReachesTheOpenerAsOneArgumentNeverThroughAShell(string url, string expected)
    {
        // The opener is an sh script, so the case ends here on systems other than Linux and macOS.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var (app, record) = WithRecordingOpener();
        Assert.True(app.OpenUrl(url));
        // The leading "1" is the argument count, which proves that the link was not split.
        Assert.Equal(["1", expected], WaitForRecord(record));
        // A shell given the raw link would have run touch and left a file named x in the current
        // directory.
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "x")));
    }

    /// <summary>
    /// Covers schemes that are not accepted, text that looks like a command option, a line break
    /// inside an otherwise good link, and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-version")]
    [InlineData("https://example.com/\nrm")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherLinksAreRefusedAndLogged(string? url)
    {
        var (app, record) = WithRecordingOpener();
        Assert.False(app.OpenUrl(url));
        Assert.True(_log.Contains("Not opening link"));
        // An opener started by mistake would need a moment to write its record, so the check for
        // its absence waits briefly.
        Thread.Sleep(50);
        Assert.False(File.Exists(record));
    }

    [Fact]
    public void MissingOpenerIsLoggedNotThrown()
    {
        // The link itself is acceptable, so the false result comes from the failed start, which is
        // logged with a different message than a refused link.
        var app = new AppServices(new ManualClock(), new InMemoryPreferenceStore(), new Log(_log),
            new AppOptions { DataFolder = _folder.Path, LinkOpener = _folder.File("no-such-opener") });
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.True(_log.Contains("Cannot open link"));
    }
}

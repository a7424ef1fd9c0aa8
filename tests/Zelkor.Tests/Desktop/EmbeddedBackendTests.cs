/*
 * Checks when the desktop host runs a server of its own, which addresses it then writes into the
 * settings, and how the game's connection probe treats that server. StartIfWanted is tried with a
 * real server that is asked over HTTP, and PointAt alone on settings that already name an address.
 * The probe tests run WebRequest.CheckInternet in a GameSceneRig on a ManualClock, with an
 * ILocalBackend registered as a platform service: either the real server or the StartingBackend
 * stub, whose state the test sets by hand.
 */
using Zelkor.Desktop.Host;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Time;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Desktop;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because the probe is
/// reached through the static WebRequest.ins.
/// </summary>
[Collection("Scene")]
public sealed class EmbeddedBackendTests
{
    /// <summary>
    /// An empty base address counts as none, so the first two rows both start a server.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("""{ "backend": { "baseUrl": "" } }""", true)]
    [InlineData("""{ "network": { "forceOffline": true } }""", false)]
    [InlineData("""{ "backend": { "baseUrl": "http://127.0.0.1:9" } }""", false)]
    public async Task The_game_starts_its_own_server_unless_it_has_one_or_plays_offline(string file, bool embedded)
    {
        using var saves = new TempFolder();
        var settings = GameSettings.FromJson(file);
        var sink = new MemoryLogSink();
        using var backend = EmbeddedBackend.StartIfWanted(settings, saves.Path, new Log(sink));
        Assert.Equal(embedded, backend is not null);
        if (backend is null)
        {
            Assert.False(Directory.Exists(Path.Combine(saves.Path, EmbeddedBackend.FolderName)));
            // A shared server's pages are found beside its address; offline nothing is filled in.
            Assert.Equal(settings.ForceOffline ? "" : "http://127.0.0.1:9/probe", settings.ConnectionCheckUrl);
            return;
        }

        // The address is in the settings before the server has necessarily started.
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", settings.BackendBaseUrl(development: false));
        Assert.Equal(backend.BaseUrl, settings.BackendBaseUrl(development: true));
        Assert.Equal(backend.BaseUrl + "/probe", settings.ConnectionCheckUrl);
        Assert.Equal(backend.BaseUrl + "/bundles", settings.ContentHost(development: false));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        Assert.Equal("ok", await http.GetStringAsync(settings.ConnectionCheckUrl));
        Assert.NotEmpty(await http.GetStringAsync(settings.ServerTimeUrl));
        var server = await backend.Started;
        Assert.NotNull(server);
        Assert.True(sink.Contains("Backend: embedded server at " + backend.BaseUrl));
        // The event's bundles wait for the window's first picture.
        Assert.False(server.BundlesPacked.IsCompleted);
        // This call releases the packing, so the check that it is not complete has to stand before
        // it.
        backend.FirstPictureShown();
        await server.BundlesPacked.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(File.Exists(Path.Combine(saves.Path, EmbeddedBackend.FolderName, "zelkor-server.db")));
    }

    [Fact]
    public void Addresses_the_player_set_are_kept()
    {
        var settings = GameSettings.FromJson("""{ "backend": { "serverTimeUrl": "http://time.example/now" } }""");
        // PointAt fills in the base address, which the file leaves out, but must not replace the
        // time address, which the file names.
        EmbeddedBackend.PointAt(settings, "http://127.0.0.1:4000");
        Assert.Equal("http://time.example/now", settings.ServerTimeUrl);
        Assert.Equal("http://127.0.0.1:4000", settings.BackendBaseUrl(development: false));
    }

    [Fact]
    public async Task The_probe_of_the_games_own_server_answers_as_soon_as_it_runs()
    {
        using var saves = new TempFolder();
        using var backend = EmbeddedBackend.StartIfWanted(GameSettings.FromJson("{}"), saves.Path, new Log(new MemoryLogSink()))!;
        // The server must be up before the probe asks, or the probe would have to wait on a clock
        // that nothing advances after StartRoutine.
        Assert.NotNull(await backend.Started);
        using var rig = new GameSceneRig(clock: new ManualClock(), backend: backend.BaseUrl, platform: r => r.Register<ILocalBackend>(backend));
        rig.OpenSaves();
        rig.Start();
        var web = WebRequest.ins!;
        bool? answer = null;
        web.StartRoutine(web.CheckInternet(ok => answer = ok, false));

        // In the same frame: a probe that sent a request would wait its full 4 s.
        Assert.True(answer);
    }

    [Theory]
    [InlineData(1.0, true, true)]   // starts within the probe's time-out
    [InlineData(1.0, false, false)] // could not start
    [InlineData(5.0, true, false)]  // still starting when the time-out ends
    public void The_probe_waits_for_the_games_own_server_to_start_at_most_its_time_out(double startsAfter, bool starts, bool expected)
    {
        var backend = new StartingBackend();
        using var rig = new GameSceneRig(clock: new ManualClock(), backend: backend.BaseUrl, platform: r => r.Register<ILocalBackend>(backend));
        rig.OpenSaves();
        rig.Start();
        var web = WebRequest.ins!;
        var answers = new List<bool>();
        web.StartRoutine(web.CheckInternet(answers.Add, false));
        rig.Host.Advance(startsAfter);
        // At 1 s the probe must still be undecided. At 5 s its time-out has passed, so an answer
        // may already be there and the check is skipped.
        if (startsAfter < web.connectionCheckTimeout) Assert.Empty(answers);
        backend.Running = starts;
        rig.Host.Advance(0.1);

        // A list is compared, not a flag, so a second answer fails too: in the 5 s row, Running
        // turning true afterwards must not add one.
        Assert.Equal([expected], answers);
    }

    private sealed class StartingBackend : ILocalBackend
    {
        public string BaseUrl => "http://127.0.0.1:9";
        /// <summary>
        /// Null while starting, true once running, false when the start failed.
        /// </summary>
        public bool? Running { get; set; }
    }
}

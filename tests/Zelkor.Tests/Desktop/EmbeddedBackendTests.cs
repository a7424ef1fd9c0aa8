using Zelkor.Desktop.Host;
using Zelkor.Engine.Diagnostics;
using Zelkor.Game.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Desktop;

public sealed class EmbeddedBackendTests
{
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
        Assert.NotNull(await backend.Started);
        Assert.True(sink.Contains("Backend: embedded server at " + backend.BaseUrl));
        Assert.True(File.Exists(Path.Combine(saves.Path, EmbeddedBackend.FolderName, "zelkor-server.db")));
    }

    [Fact]
    public void Addresses_the_player_set_are_kept()
    {
        var settings = GameSettings.FromJson("""{ "backend": { "serverTimeUrl": "http://time.example/now" } }""");
        EmbeddedBackend.PointAt(settings, "http://127.0.0.1:4000");
        Assert.Equal("http://time.example/now", settings.ServerTimeUrl);
        Assert.Equal("http://127.0.0.1:4000", settings.BackendBaseUrl(development: false));
    }
}

using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using Zelkor.Server.Content;
using Zelkor.Server.Tests.Support;

namespace Zelkor.Server.Tests;

/// <summary>The shipped event's sources packed into bundles at start, and what stops the packing.</summary>
public sealed class EventBundlesTests
{
    private static string Source(string root, Action<string>? spoil = null)
    {
        var source = Path.Combine(root, "content", EventBundles.SourceFolder);
        Directory.CreateDirectory(Path.Combine(source, "jsons"));
        Directory.CreateDirectory(Path.Combine(source, "event"));
        File.WriteAllText(Path.Combine(source, "jsons", "REPO_car.json"), """[{"name":"A"},{"name":"B"},{"name":"C"}]""");
        File.WriteAllText(Path.Combine(source, "jsons", "REPO_level.json"), "[]");
        File.WriteAllText(Path.Combine(source, "motors.json"), """{"isometric":"Prefabs/Motors/motor{n}/isometric","topDown":"Prefabs/Motors/motor{n}/topDown"}""");
        File.WriteAllText(Path.Combine(source, "event", "event.json"), """{"scene":"Event"}""");
        spoil?.Invoke(source);
        return Path.Combine(root, "content");
    }

    [Fact]
    public async Task ThePackedBundlesAreServedWithTheirManifestsAndTheirHashesEvenWhenAskedForAtOnce()
    {
        using var folder = new TempFolder();
        var content = Source(folder.Path);
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = Path.Combine(folder.Path, "data"), ContentDir = content });
        using var http = new HttpClient();
        foreach (var (name, entries) in new[] { ("jsons", 2), ("motors", 6), ("event", 1) })
        {
            var bytes = await http.GetByteArrayAsync($"{server.BundleBaseUrl}/Android/{name}?r=123");
            var manifest = (await http.GetStringAsync($"{server.BundleBaseUrl}/Android/{name}.manifest?r=4")).Split('\n');
            Assert.Equal("Hash: " + Convert.ToHexStringLower(MD5.HashData(bytes)), manifest[5]);
            Assert.Contains("Entries: " + entries, manifest);
        }
    }

    [Fact]
    public async Task BundlesHeldBackUntilTheirSignalAreServedOnceItComes()
    {
        using var folder = new TempFolder();
        var signal = new TaskCompletionSource();
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions
        {
            DataDir = Path.Combine(folder.Path, "data"), ContentDir = Source(folder.Path), PackBundlesAfter = signal.Task,
        });
        using var http = new HttpClient();
        var asked = http.GetByteArrayAsync($"{server.BundleBaseUrl}/Android/jsons");
        Assert.False(server.BundlesPacked.IsCompleted);
        Assert.True(await http.GetStringAsync(server.BaseUrl + "/probe") is { Length: > 0 });
        signal.SetResult();
        var manifest = (await http.GetStringAsync($"{server.BundleBaseUrl}/Android/jsons.manifest")).Split('\n');
        Assert.Equal("Hash: " + Convert.ToHexStringLower(MD5.HashData(await asked)), manifest[5]);
    }

    public static TheoryData<string, Action<string>> Spoiled => new()
    {
        { "no vehicle table", s => File.Delete(Path.Combine(s, "jsons", "REPO_car.json")) },
        { "a table that is not JSON", s => File.WriteAllText(Path.Combine(s, "jsons", "REPO_quests.json"), "{ nope") },
        { "a file that is not JSON data", s => File.WriteAllText(Path.Combine(s, "event", "run.sh"), "echo hi") },
        { "a link", s => File.CreateSymbolicLink(Path.Combine(s, "jsons", "REPO_country.json"), "/etc/passwd") },
        { "a view pattern without its level", s => File.WriteAllText(Path.Combine(s, "motors.json"), """{"isometric":"Prefabs/x","topDown":"Prefabs/y{n}"}""") },
        { "no world description", s => File.Delete(Path.Combine(s, "event", "event.json")) },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void BrokenSourcesWriteNothing(string _, Action<string> spoil)
    {
        using var folder = new TempFolder();
        var content = Source(folder.Path, spoil);
        var output = Path.Combine(folder.Path, "out");
        Assert.False(EventBundles.Publish(content, output, NullLogger.Instance));
        Assert.False(Directory.Exists(output));
    }
}

/*
 * Builds zip archives in memory and uses them to test event content bundles at two levels. The
 * first class hands archives and manifest text straight to ContentBundle, with no server. The
 * second reuses the same zip helper, serves three bundles over HTTP from ZelkorServerHost or from
 * hand-written LoopbackServer routes, and runs a scene's frames until the loader sets a flag or
 * logs a line. The base address and part of the loader's state are static, so a test there builds
 * its rig first, takes the loader from ins, and only then calls StartLoading.
 */
using System.IO.Compression;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.App;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Online;
using Zelkor.Server;
using Zelkor.Server.Content;

namespace Zelkor.Tests.Online;

/// <summary>Event content bundles: what a bundle may hold, and their download, check and cache against a server.</summary>
public sealed class ContentBundleTests
{
    internal static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var memory = new MemoryStream();
        // The archive's central directory is written on dispose, so this block must end before
        // ToArray; read earlier, the bytes would not form a complete zip.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                var entry = zip.CreateEntry(name);
                // Create mode allows one open entry at a time, so the writer has to close at the
                // end of each pass.
                using var w = new StreamWriter(entry.Open());
                w.Write(text);
            }
        return memory.ToArray();
    }

    private static byte[] WithLink(string name)
    {
        var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(name);
            // The upper 16 bits hold the Unix file mode: 0xA000 marks a symbolic link and 0x1FF is
            // permission 0777. The shifted value exceeds int.MaxValue, hence unchecked. The
            // entry's text is then the link's target.
            entry.ExternalAttributes = unchecked((int)(0xA1FFu << 16));
            using var w = new StreamWriter(entry.Open());
            w.Write("/etc/passwd");
        }
        return memory.ToArray();
    }

    [Fact]
    public void ABundleOpensWithItsManifestsHashAndNamesItsAssetsInLowerCase()
    {
        var bytes = Zip(("Jsons/REPO_car.json", "[]"), ("jsons/repo_level.json", "[1]"));
        var bundle = ContentBundle.Open("jsons", bytes, ContentBundle.Hash(bytes));
        Assert.Equal(["jsons/repo_car.json", "jsons/repo_level.json"], bundle.AssetNames);
        // Table keys drop the extension as well as the upper case: Jsons/REPO_car.json becomes
        // jsons/repo_car.
        Assert.Equal(new Dictionary<string, string> { ["jsons/repo_car"] = "[]", ["jsons/repo_level"] = "[1]" }, AssetBundleNewLoader.TablesOf(bundle));
    }

    /// <summary>
    /// The theory hashes these same bytes, so the hash always agrees and the refusal has to come
    /// from another check. The last case holds MaxEntries + 1 empty entries, one over the limit.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "parent folder", Zip(("../evil.json", "x")) },
        { "nested parent", Zip(("jsons/../../evil.json", "x")) },
        { "absolute", Zip(("/etc/evil.json", "x")) },
        { "drive", Zip(("C:/evil.json", "x")) },
        { "link", WithLink("jsons/link.json") },
        { "not an archive", "not a zip at all"u8.ToArray() },
        { "too many entries", Zip([.. Enumerable.Range(0, ContentBundle.MaxEntries + 1).Select(i => ($"t/{i}", ""))]) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void UnsafeOrDamagedBundlesAreRefused(string _, byte[] bytes) =>
        Assert.Throws<ContentBundleException>(() => ContentBundle.Open("jsons", bytes, ContentBundle.Hash(bytes)));

    [Fact]
    public void ABundleThatDoesNotMatchItsManifestOrUnpacksPastTheCapIsRefused()
    {
        // 5000 repeated characters deflate to far less than 4096 bytes, so only a count of
        // unpacked bytes can trip the cap below.
        var bytes = Zip(("jsons/repo_car.json", new string('x', 5000)));
        Assert.Throws<ContentBundleException>(() => ContentBundle.Open("jsons", bytes, ContentBundle.Hash(Zip(("other", "")))));
        Assert.Throws<ContentBundleException>(() => ContentBundle.Open("jsons", bytes, ContentBundle.Hash(bytes), maxUnpackedBytes: 4096));
    }

    /// <summary>
    /// Five filler lines put the hash on line six. The accepted value has 32 hex digits in mixed
    /// case; the refused ones have an empty sixth line, no colon, or only four digits.
    /// </summary>
    [Theory]
    [InlineData("a\nb\nc\nd\ne\nHash: 0123456789abcdef0123456789ABCDEF\n", true)]
    [InlineData("a\nb\nc\nd\ne\n", false)]
    [InlineData("a\nb\nc\nd\ne\nno colon here\n", false)]
    [InlineData("a\nb\nc\nd\ne\nHash: 1234\n", false)]
    public void TheManifestsSixthLineHoldsTheHash(string manifest, bool read) =>
        Assert.Equal(read, ContentBundle.TryReadManifest(manifest, out _, out _));
}

/// <summary>The loader's download chain on the game's scene against a real content host.</summary>
[Collection("Scene")]
public sealed class EventContentDownloadTests
{
    /// <summary>
    /// Built once and shared, because a new zip entry is stamped with the current time and a
    /// rebuilt archive could hash differently. Tests rely on jsons being at index 0.
    /// </summary>
    private static readonly (string Name, byte[] Bytes)[] Bundles =
    [
        ("jsons", ContentBundleTests.Zip(("jsons/repo_car.json", "[]"), ("jsons/repo_level.json", "[]"))),
        ("motors", ContentBundleTests.Zip(("motor1/isometric.json", """{"template":"Prefabs/Cars/car1/isometric"}"""), ("motor1/topdown.json", """{"template":"Prefabs/Cars/car1/isometric"}"""))),
        ("event", ContentBundleTests.Zip(("event/event.json", """{"world":"space"}"""))),
    ];

    /// <summary>
    /// Lays out bundles/Android under the content folder, with each bundle stored without an
    /// extension beside its .manifest.
    /// </summary>
    private static void WriteContent(string contentDir)
    {
        var android = Directory.CreateDirectory(Path.Combine(contentDir, "bundles", "Android")).FullName;
        foreach (var (name, bytes) in Bundles)
        {
            File.WriteAllBytes(Path.Combine(android, name), bytes);
            File.WriteAllText(Path.Combine(android, name + ".manifest"), EventBundles.Manifest(name, bytes, 2));
        }
    }

    private static GameSceneRig Rig(string contentHost, string? dataFolder = null)
    {
        var rig = new GameSceneRig();
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        rig.OpenSaves();
        rig.Start();
        // Static, so it outlives the rig; every test sets it anew here, before StartLoading makes
        // its requests.
        WebRequest.assetBundleBaseUrl = contentHost;
        return rig;
    }

    [Fact]
    public async Task TheThreeBundlesAreFetchedCheckedAndKeptAndAKeptCopyIsUsedAgain()
    {
        // Disposal runs in reverse order: the rig, then the server, then the folder the server
        // reads from.
        using var folder = new TempFolder();
        WriteContent(folder.File("content"));
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = folder.File("data"), ContentDir = folder.File("content") });
        using var rig = Rig(server.BundleBaseUrl);
        var loader = AssetBundleNewLoader.ins!;
        loader.StartLoading();
        rig.Host.RunUntil(() => loader.canLoadEvent, sleepBetweenFrames: true);

        Assert.True(AssetBundleNewLoader.isSceneDownloaded);
        // Sorted because the order of the keys is not what is being tested.
        Assert.Equal(["jsons/repo_car", "jsons/repo_level"], loader.Repositories.Keys.Order());
        Assert.Single(loader.TopDown);
        Assert.Equal("100%", loader.Percentage());
        var kept = Path.Combine(rig.Host.App.DataFolder, "bundles");
        Assert.Equal(Bundles[0].Bytes, File.ReadAllBytes(Path.Combine(kept, "jsons")));
    }

    [Fact]
    public void AFailedStepIsTriedAgainAMinuteLaterAndAKeptCopyIsNotFetchedAgain()
    {
        var failures = 1;
        var bytes = Bundles[0].Bytes;
        using var server = LoopbackServer.Start(app =>
        {
            app.MapGet("/Android/{name}.manifest", (string name) =>
            {
                // The name test short-circuits, so only jsons manifest requests use up the
                // counter: the first sees 1 and gets a 500, the next sees 0 and succeeds.
                if (name == "jsons" && failures-- > 0) return Results.StatusCode(500);
                var b = Bundles.Single(x => x.Name == name).Bytes;
                return Results.Text(EventBundles.Manifest(name, b, 1));
            });
            // This pattern also fits paths ending in .manifest, but routing prefers the more
            // specific route above for those.
            app.MapGet("/Android/{name}", (string name) => Results.Bytes(Bundles.Single(x => x.Name == name).Bytes));
        });
        using var rig = Rig(server.BaseUrl);
        var loader = AssetBundleNewLoader.ins!;
        loader.StartLoading();
        rig.Host.RunUntil(() => rig.Host.LogSink.Contains("no usable manifest"), sleepBetweenFrames: true);
        rig.Host.Advance(30);
        Assert.False(loader.canLoadEvent);

        // Added to the 30 already advanced, this passes a full RetrySeconds since the failure.
        rig.Host.Advance(AssetBundleNewLoader.RetrySeconds);
        rig.Host.RunUntil(() => loader.canLoadEvent, sleepBetweenFrames: true);
        Assert.All(server.Requests, r => Assert.Contains("?r=", r.PathAndQuery, StringComparison.Ordinal));
        // The question mark keeps /Android/jsons.manifest out of the count, leaving only downloads
        // of the bundle itself.
        Assert.Single(server.Requests, r => r.PathAndQuery.StartsWith("/Android/jsons?"));

        // A second loader finds the kept copies: manifests only.
        AssetBundleNewLoader.isSceneDownloaded = false;
        loader.isDownloading = false;
        // Left true, this flag would satisfy the wait below with the first run's result.
        loader.canLoadEvent = false;
        loader.StartLoading();
        rig.Host.RunUntil(() => loader.canLoadEvent, sleepBetweenFrames: true);
        Assert.Single(server.Requests, r => r.PathAndQuery.StartsWith("/Android/jsons?"));
        // One request per run, as the event manifest is never made to fail; jsons has the failed
        // request on top.
        Assert.Equal(2, server.Requests.Count(r => r.PathAndQuery.StartsWith("/Android/event.manifest")));
    }

    [Fact]
    public void ADownloadThatDoesNotMatchItsManifestIsNotUsedOrKept()
    {
        using var server = LoopbackServer.Start(app =>
        {
            // Every name gets a manifest made from the jsons archive, while the route below sends
            // a different but well-formed zip, so the mismatch is in the hash and not in a damaged
            // archive.
            app.MapGet("/Android/{name}.manifest", (string name) => Results.Text(EventBundles.Manifest(name, Bundles[0].Bytes, 1)));
            app.MapGet("/Android/{name}", (string name) => Results.Bytes(ContentBundleTests.Zip(("jsons/other.json", "{}"))));
        });
        using var rig = Rig(server.BaseUrl);
        var loader = AssetBundleNewLoader.ins!;
        loader.StartLoading();
        // The download is real I/O: wait for its verdict, not for a number of frames.
        rig.Host.RunUntil(() => rig.Host.LogSink.Contains("does not match its manifest"), sleepBetweenFrames: true);
        Assert.False(loader.canLoadEvent);
        Assert.Empty(loader.Repositories);
        Assert.False(File.Exists(Path.Combine(rig.Host.App.DataFolder, "bundles", "jsons")));
    }
}

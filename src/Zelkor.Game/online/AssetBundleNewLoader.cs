using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>
/// The downloaded event content: the tables of the "jsons" bundle, the vehicle views of "motors" and the
/// event world's description in "event". Each bundle is fetched only when its manifest's hash is not the
/// one of the copy kept in the data folder; a failed step is tried again after 60 s. The event world's
/// table owners read from it when they wake. A scene singleton of the main scene, not kept across loads.
/// </summary>
// Wakes before the table owners, which read the downloaded tables when they wake.
[WakeOrder(WakeOrders.ClockAndDevelopment)]
public sealed class AssetBundleNewLoader : Component
{
    public static readonly string[] BundleNames = ["jsons", "motors", "event"];
    public const float RetrySeconds = 60f;
    public const string LockedText = "Event will be unlocked at level 7";
    public const string WaitText = "Please wait until Event is being downloaded!";

    public static AssetBundleNewLoader? ins;
    /// <summary>The "event" bundle has been loaded in this run.</summary>
    public static bool isSceneDownloaded;

    /// <summary>Tables of the "jsons" bundle by lower-cased asset path, e.g. "jsons/repo_car".</summary>
    public Dictionary<string, string> Repositories = new(StringComparer.Ordinal);
    /// <summary>Isometric vehicle views per level (index = level - 1).</summary>
    public ObjectTemplate[] Isometric = [];
    /// <summary>Top-down vehicle views per level (index = level - 1).</summary>
    public ObjectTemplate[] TopDown = [];
    /// <summary>The event world's description from the "event" bundle.</summary>
    public string eventScene = "";
    public readonly float[] progress = new float[3];
    public int curTask;
    public bool isDownloading;
    public bool canLoadEvent;
    public bool eventClicked;

    /// <summary>Raised when the content is ready; the event mode shows its button and countdown.</summary>
    public static event Action? ContentReady;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        isSceneDownloaded = false;
        ContentReady = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        // A new main scene starts from fresh tables and views (the chain takes them again, from the kept
        // copies when unchanged); the world's description stays while the run has loaded it, so a second
        // entry in the same run finds it.
        Runtime.Resources.RemoveUnder(BundleAssets.Tables);
        Runtime.Resources.RemoveUnder(BundleAssets.Views);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    // While the event world is still to come, the button's countdown line shows how much has arrived.
    protected override void Update()
    {
        if (isSceneDownloaded || !isDownloading || !GameManager.IsMainWorld || !EventGameManager.ins.IsLive()) return;
        if (!LevelManager.ins.IsLive() || LevelManager.ins!.currentLevel.index < EventGameManager.UnlockLevel) return;
        EventGameManager.ins!.remainingTimeText = Percentage();
    }

    /// <summary>The download percentage the event button shows: the three bundles' shares, no decimals.</summary>
    public string Percentage() => ((progress[0] + progress[1] + progress[2]) / 3f * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";

    private string Folder => Path.Combine(Runtime.TryGet<AppServices>()?.DataFolder ?? Path.GetTempPath(), "bundles");

    private string RandomQuery() => "?r=" + (Runtime.Random.value * 9999999f).ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the download chain once per loader.</summary>
    public void StartLoading()
    {
        if (EventGameManager.ins.IsLive()) EventGameManager.ins!.ShowLoadingFace(!isSceneDownloaded);
        if (isDownloading) return;
        isDownloading = true;
        canLoadEvent = false;
        StartRoutine(Step(0));
    }

    // One step of the chain: "jsons", then "motors", then "event" unless it was loaded in this run.
    private IEnumerator Step(int task)
    {
        curTask = task;
        ContentBundle? bundle = null;
        yield return DownloadBundle(BundleNames[task], b => bundle = b);
        if (bundle is null || !Take(task, bundle))
        {
            StartRoutine(WaitAndTryAgain(task));
            yield break;
        }
        if (task == 0 || (task == 1 && !isSceneDownloaded))
        {
            StartRoutine(Step(task + 1));
            yield break;
        }
        if (task == 2) isSceneDownloaded = true;
        canLoadEvent = true;
        ContentReady?.Invoke();
    }

    private IEnumerator WaitAndTryAgain(int task)
    {
        yield return new WaitForSecondsRealtime(RetrySeconds);
        StartRoutine(Step(task));
    }

    // Takes a bundle's content; false when its data cannot be used (the step is tried again).
    private bool Take(int task, ContentBundle bundle)
    {
        try
        {
            switch (task)
            {
                case 0:
                    Repositories = TablesOf(bundle);
                    // Only tables go beside the tables: nothing of this bundle can stand in for the world's description.
                    foreach (var (key, text) in Repositories)
                        if (key.StartsWith("jsons/", StringComparison.Ordinal)) Runtime.Resources.AddText(BundleAssets.Root + "/" + key, text);
                    break;
                case 1:
                    (Isometric, TopDown) = ViewsOf(bundle, path => Runtime.Resources.LoadTemplate(path));
                    for (var i = 0; i < Isometric.Length; i++)
                    {
                        if (Isometric[i] is { } iso) Runtime.Resources.AddTemplate(BundleAssets.View(i + 1, "isometric"), iso);
                        if (TopDown[i] is { } top) Runtime.Resources.AddTemplate(BundleAssets.View(i + 1, "topDown"), top);
                    }
                    break;
                default:
                    eventScene = bundle.AssetNames.FirstOrDefault(n => n.EndsWith("event.json", StringComparison.Ordinal)) is { } scene ? bundle.Text(scene) : "";
                    if (eventScene.Length == 0) throw new ContentBundleException("the event bundle holds no event.json");
                    // Read now, so a description the world cannot use is refused before the player may enter.
                    EventWorldDescription.Parse(eventScene);
                    Runtime.Resources.AddText(BundleAssets.Description, eventScene);
                    break;
            }
            return true;
        }
        catch (Exception e) when (e is ContentBundleException or JsonException or KeyNotFoundException or FormatException)
        {
            Runtime.Log.Warning($"Event content '{bundle.Name}' not usable: {e.Message}");
            return false;
        }
    }

    /// <summary>The tables of a "jsons" bundle: "folder/file" of each path, lower case, without ".json".</summary>
    public static Dictionary<string, string> TablesOf(ContentBundle bundle)
    {
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in bundle.AssetNames)
        {
            var parts = name.Split('/');
            var key = parts.Length >= 2 ? parts[^2].Trim() + "/" + parts[^1].Trim() : parts[^1].Trim();
            tables[key.Replace(".json", "", StringComparison.Ordinal)] = bundle.Text(name);
        }
        return tables;
    }

    /// <summary>
    /// The vehicle views of a "motors" bundle: "motorN/topdown.json" and "motorN/isometric.json" each name the
    /// view template to use (<c>{"template": "Prefabs/Cars/car12/isometric"}</c>) for vehicle level N.
    /// </summary>
    public static (ObjectTemplate[] Isometric, ObjectTemplate[] TopDown) ViewsOf(ContentBundle bundle, Func<string, ObjectTemplate?> resolve)
    {
        var places = bundle.AssetNames.Count / 2;
        var isometric = new ObjectTemplate[places];
        var topDown = new ObjectTemplate[places];
        foreach (var name in bundle.AssetNames)
        {
            var folder = name.Split('/')[0];
            if (!folder.StartsWith("motor", StringComparison.Ordinal)
                || !int.TryParse(folder.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1 || level > places)
                continue;
            using var doc = JsonDocument.Parse(bundle.Bytes(name));
            var path = doc.RootElement.TryGetProperty("template", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            if (path is null || resolve(path) is not { } template) throw new ContentBundleException($"view '{name}' names no known template");
            if (name.Contains("topdown", StringComparison.Ordinal)) topDown[level - 1] = template;
            else isometric[level - 1] = template;
        }
        return (isometric, topDown);
    }

    /// <summary>
    /// One bundle: its manifest, then the kept copy when its hash matches, else a download checked against the
    /// manifest and kept atomically. Calls back once, with the bundle or with nothing.
    /// </summary>
    public IEnumerator DownloadBundle(string bundleName, Action<ContentBundle?> callback)
    {
        var web = Runtime.TryGet<WebService>();
        var address = WebRequest.assetBundleBaseUrl.TrimEnd('/') + "/Android/" + bundleName;
        if (web is null || WebRequest.assetBundleBaseUrl.Length == 0)
        {
            callback(null);
            yield break;
        }
        var manifest = HttpOperation.Get(address + ".manifest" + RandomQuery());
        manifest.timeout = 20;
        manifest.maxAnswerBytes = 64 * 1024;
        web.Send(manifest, null, () => IsAlive);
        yield return manifest;
        if (manifest.result != HttpResult.Success || !ContentBundle.TryReadManifest(manifest.text, out var hash, out var size))
        {
            Runtime.Log.Warning($"Event content '{bundleName}': no usable manifest ({manifest.error ?? "unreadable"}).");
            callback(null);
            yield break;
        }
        var cache = new BundleCache(Folder);
        if (cache.TryRead(bundleName, hash) is { } kept && TryOpen(bundleName, kept, hash) is { } cached)
        {
            callback(cached);
            yield break;
        }
        var download = HttpOperation.Get(address + RandomQuery());
        download.timeout = 120;
        download.maxAnswerBytes = size > 0 ? Math.Min(size, ContentBundle.MaxBundleBytes) : ContentBundle.MaxBundleBytes;
        var slot = curTask;
        web.Send(download, null, () => IsAlive);
        while (!download.isDone)
        {
            progress[slot] = download.downloadProgress;
            yield return null;
        }
        if (download.result != HttpResult.Success || TryOpen(bundleName, download.data, hash) is not { } bundle)
        {
            Runtime.Log.Warning($"Event content '{bundleName}' not downloaded ({download.error ?? "it does not match its manifest"}).");
            callback(null);
            yield break;
        }
        progress[slot] = 1;
        curTask = slot + 1;
        cache.Write(bundleName, download.data, hash, Runtime.Log);
        callback(bundle);
    }

    private ContentBundle? TryOpen(string name, byte[] bytes, string hash)
    {
        try
        {
            return ContentBundle.Open(name, bytes, hash);
        }
        catch (ContentBundleException e)
        {
            Runtime.Log.Warning($"Event content: {e.Message}.");
            return null;
        }
    }

    /// <summary>The event button: below level 7 it says so, before the content is ready it asks to wait.</summary>
    public void LoadEventScene()
    {
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;
        var test = DevelopmentManager.ins.IsLive() && DevelopmentManager.ins!.EventGameTest;
        if (level <= 6 && !test)
        {
            HudMessages.Show(Runtime, LockedText);
            return;
        }
        if (!isSceneDownloaded || !canLoadEvent)
        {
            HudMessages.Show(Runtime, WaitText);
            return;
        }
        if (eventClicked) return;
        eventClicked = true;
        if (GooglePlayServiceManager.ins.IsLive()) GooglePlayServiceManager.ins!.UnlockAchievement("Event", 100);
        EventSceneRequested?.Invoke();
    }

    /// <summary>The player entered the event: the game manager saves and loads the event world.</summary>
    public static event Action? EventSceneRequested;
}

/// <summary>The kept copies of the content bundles: the bytes and the hash they were checked against, each written atomically.</summary>
public sealed class BundleCache(string folder)
{
    /// <summary>The kept copy when it was kept for <paramref name="hash"/> and still matches it; a damaged one reads as none.</summary>
    public byte[]? TryRead(string name, string hash)
    {
        try
        {
            var file = Path.Combine(folder, name);
            var saved = Path.Combine(folder, name + ".hash");
            if (!File.Exists(file) || !File.Exists(saved) || !string.Equals(File.ReadAllText(saved).Trim(), hash, StringComparison.OrdinalIgnoreCase)) return null;
            var bytes = File.ReadAllBytes(file);
            return string.Equals(ContentBundle.Hash(bytes), hash, StringComparison.OrdinalIgnoreCase) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string name, byte[] bytes, string hash, Zelkor.Engine.Diagnostics.Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            Replace(Path.Combine(folder, name), bytes);
            Replace(Path.Combine(folder, name + ".hash"), System.Text.Encoding.ASCII.GetBytes(hash));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Event content '{name}' not kept: {e.Message}");
        }
    }

    private static void Replace(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}

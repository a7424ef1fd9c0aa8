using System.Text.Json;
using System.Text.Json.Nodes;
using Zelkor.Engine;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;

namespace Zelkor.Game.Platform;

/// <summary>
/// The remote-configuration service: defaults, a fetch, activation of what was fetched, and text values.
/// Each step answers once on the main thread, success or not.
/// </summary>
public interface IRemoteConfig
{
    void SetDefaults(IReadOnlyDictionary<string, string> defaults, Action done);
    /// <summary>Fetches the values; a cache age of zero always asks the service.</summary>
    void Fetch(TimeSpan cacheAge, Action<bool> done);
    /// <summary>Makes the last fetched values the ones <see cref="GetString"/> reads.</summary>
    void Activate(Action<bool> done);
    /// <summary>The active value, else the default, else empty.</summary>
    string GetString(string key);
}

/// <summary>
/// Remote configuration on the desktop: the game's own server answers "/remote_config" with its values
/// ({"status": 200, "result": {key: text}}). Values last at most a run; a failed fetch keeps the defaults.
/// </summary>
public sealed class DesktopRemoteConfig(Runtime runtime, Func<string> baseUrl) : IRemoteConfig
{
    private const int TimeoutSeconds = 10;
    private const int MaxAnswerBytes = 64 * 1024;
    private readonly Dictionary<string, string> _defaults = [];
    private Dictionary<string, string> _fetched = [];
    private Dictionary<string, string> _active = [];
    private DateTime _fetchedAt = DateTime.MinValue;

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults, Action done)
    {
        foreach (var (key, value) in defaults) _defaults[key] = value;
        done();
    }

    public void Fetch(TimeSpan cacheAge, Action<bool> done)
    {
        var web = runtime.TryGet<WebService>();
        var root = baseUrl().TrimEnd('/');
        if (cacheAge > TimeSpan.Zero && runtime.Clock.UtcNow - _fetchedAt < cacheAge)
        {
            done(true);
            return;
        }
        if (web is null || root.Length == 0)
        {
            done(false);
            return;
        }
        var op = HttpOperation.Get(root + "/remote_config");
        op.timeout = TimeoutSeconds;
        op.maxAnswerBytes = MaxAnswerBytes;
        web.Send(op, finished =>
        {
            var values = finished.result == HttpResult.Success ? Parse(finished.text) : null;
            if (values is null)
            {
                runtime.Log.Warning("Remote configuration: no usable answer; the defaults stay.");
                done(false);
                return;
            }
            _fetched = values;
            _fetchedAt = runtime.Clock.UtcNow;
            done(true);
        });
    }

    public void Activate(Action<bool> done)
    {
        var changed = !_fetched.SequenceEqual(_active);
        _active = new Dictionary<string, string>(_fetched);
        done(changed);
    }

    public string GetString(string key) =>
        _active.TryGetValue(key, out var value) ? value : _defaults.GetValueOrDefault(key, "");

    private static Dictionary<string, string>? Parse(string? body)
    {
        try
        {
            if (JsonNode.Parse(body ?? "") is not JsonObject answer) return null;
            if (LenientJson.Read(answer["status"], typeof(int)) is not 200) return null;
            if (answer["result"] is not JsonObject result) return null;
            var values = new Dictionary<string, string>();
            foreach (var (key, node) in result)
                if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) values[key] = v.GetValue<string>();
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

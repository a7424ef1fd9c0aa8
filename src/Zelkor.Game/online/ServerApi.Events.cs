using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

// The timed event's four calls: the current event, the score upload, the player's result and its consumption.
// Each is a routine the event manager starts on its own object.
public sealed partial class ServerApi
{
    public const int EventTimeout = 5;
    /// <summary>Game seconds the result call waits before it asks (the start-up windows settle first).</summary>
    public const float EventResultWait = 7f;
    /// <summary>Prize places kept of an event (the leaderboard shows one per rank).</summary>
    public const int MaxPrizePlaces = 100;

    /// <summary>The check path's version: the app's version text without its dots ("2.10.1" gives "2101").</summary>
    public static string EventVersion(string version) => version.Replace(".", "", StringComparison.Ordinal);

    private string AppVersion() => Runtime.TryGet<AppServices>()?.Version ?? "1.0.0";

    /// <summary>
    /// The current event. Answers a model with state "1" for a running event and "0" when the server says none
    /// runs; no model (null) when the device is offline, the request failed, or the server refused or sent
    /// something unreadable, so that a failure is never taken for the end of an event.
    /// </summary>
    public IEnumerator CheckEventState(Action<EventModel?> callback)
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            callback(null);
            yield break;
        }
        var answered = false;
        EventModel? model = null;
        WebRequest.ins?.Get(WebRequest.baseUrl + "/event/latest/android/" + Uri.EscapeDataString(EventVersion(AppVersion())), Bearer(), answer =>
        {
            answered = true;
            if (answer.TryGetValue(1, out var body)) model = ReadEvent(body);
        }, EventTimeout);
        while (!answered && WebRequest.ins.IsLive()) yield return null;
        if (model?.state == "1") UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.prize), model.prize);
        callback(model);
    }

    /// <summary>The check's answer read into a model; null for anything but a running event or the server's "none".</summary>
    public static EventModel? ReadEvent(string? body)
    {
        if (Parse(body) is not JsonObject root) return null;
        switch (Text(root["status"]))
        {
            case "200":
                break;
            // The server's own word that no event runs.
            case "404":
                return new EventModel { state = "0" };
            default:
                return null;
        }
        if (root["result"] is not JsonObject r) return null;
        var id = Text(r["_id"]);
        if (!IsEventId(id)) return null;
        var prize = new StringBuilder();
        if (r["prize"] is JsonArray places)
            foreach (var place in places.Take(MaxPrizePlaces))
                prize.Append(' ').Append(ServerText.Clean(Text(place), ServerText.MaxShortLength)?.Replace(" ", "", StringComparison.Ordinal));
        return new EventModel
        {
            state = "1",
            id = id!,
            name = ServerText.Clean(Text(r["name"]), ServerText.MaxShortLength) ?? "",
            prize = prize.ToString(),
            type = ServerText.Clean(Text(r["type"]), ServerText.MaxShortLength) ?? "",
            level = ServerText.Clean(Text(r["level"]), ServerText.MaxShortLength) ?? "",
            start_time = ServerText.Clean(Text(r["start_time"]), ServerText.MaxShortLength) ?? "",
            end_time = ServerText.Clean(Text(r["end_time"]), ServerText.MaxShortLength) ?? "",
        };
    }

    /// <summary>
    /// An event id the game will put into a request path and its save: letters, digits, "_", "-" and ".",
    /// 1 to 64 of them (a forged id could otherwise reach another route).
    /// </summary>
    public static bool IsEventId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= 64 && id != "." && id != ".."
        && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>Posts the running world's total earned coins as the player's score in the saved event; the answer is not used.</summary>
    public IEnumerator UpdateEventData()
    {
        var eventId = EventGameManager.GetEventId();
        if (!IsEventId(eventId) || eventId == "-1") yield break;
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online) yield break;
        KeyValuePair<string, string?>[] fields = [new("total_coin_quantity", CoinManager.totalCoinEarned.ToString("F0", CultureInfo.InvariantCulture))];
        WebRequest.ins?.Post(WebRequest.baseUrl + "/event/" + Uri.EscapeDataString(eventId) + "/update_data", fields, Bearer(), _ => { }, EventTimeout);
    }

    /// <summary>
    /// After 7 s the player's result of an ended event: {"status": "1", "rank", "reward", "event_id"} for the newest
    /// unconsumed one, "0" when there is none, "-1" offline or on a failed or refused request.
    /// </summary>
    public IEnumerator GetPlayerRewards(Action<Dictionary<string, string>> callback)
    {
        yield return new WaitForSeconds(EventResultWait);
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            callback(Status("-1"));
            yield break;
        }
        var answered = false;
        var result = Status("-1");
        WebRequest.ins?.Get(WebRequest.baseUrl + "/user/event_earnings", Bearer(), answer =>
        {
            answered = true;
            if (answer.TryGetValue(1, out var body)) result = ReadEarnings(body);
        }, EventTimeout);
        while (!answered && WebRequest.ins.IsLive()) yield return null;
        callback(result);
    }

    private static Dictionary<string, string> Status(string status) => new() { ["status"] = status };

    /// <summary>The result answer read into the status map.</summary>
    public static Dictionary<string, string> ReadEarnings(string? body)
    {
        if (Parse(body) is not JsonObject root || Text(root["status"]) != "200") return Status("-1");
        if (root["result"] is not JsonArray { Count: > 0 } results) return Status("0");
        if (results[0] is not JsonObject first) return Status("-1");
        return new()
        {
            ["status"] = "1",
            ["rank"] = ServerText.Clean(Text(first["rank"]), ServerText.MaxShortLength) ?? "",
            ["reward"] = ServerText.Clean(Text(first["income"]), ServerText.MaxShortLength) ?? "",
            ["event_id"] = Text(first["event_id"]) is { } id && IsEventId(id) ? id : "",
        };
    }

    /// <summary>
    /// Takes the event's prize at the backend: answers true when it answers status 200, false on a failed request
    /// or another status; offline there is no answer. It ends only once it has answered (or found no network).
    /// </summary>
    public IEnumerator ConsumEventReward(string eventId, Action<bool> callback)
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online) yield break;
        if (!IsEventId(eventId))
        {
            callback(false);
            yield break;
        }
        bool? consumed = null;
        KeyValuePair<string, string?>[] fields = [new("event_id", eventId)];
        WebRequest.ins?.Post(WebRequest.baseUrl + "/user/consum_event", fields, Bearer(), answer =>
            consumed = answer.TryGetValue(1, out var body) && Parse(body) is JsonObject root && Text(root["status"]) == "200", EventTimeout);
        while (consumed is null && WebRequest.ins.IsLive()) yield return null;
        callback(consumed == true);
    }

    private static JsonNode? Parse(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            return JsonNode.Parse(body, documentOptions: new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // Numbers and texts alike are read as their text ("200" and 200 are one status); anything else is none.
    private static string? Text(JsonNode? node) =>
        node is not JsonValue v ? null
        : v.TryGetValue<string>(out var text) ? text
        : v.GetValueKind() == JsonValueKind.Number ? v.ToJsonString()
        : null;
}

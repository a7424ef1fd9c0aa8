using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>The backend's older copy of a game, kept per bearer token and fetched from the restore-data page.</summary>
public sealed partial class ServerApi
{
    public const string LegacyInfoPath = "/game/get_info";
    public const string NoSavedDataText = "You Do not have saved data.";

    /// <summary>Asks the backend whether it holds a game for this device's token: true on status 200.</summary>
    public IEnumerator CheckExistData(Action<bool> callback)
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            callback(false);
            WindowHub.Current?.CloseLoadingPage();
            yield break;
        }
        WebRequest.ins?.Get(WebRequest.baseUrl + LegacyInfoPath, Bearer(), answer =>
        {
            if (!IsAlive) return;
            var found = answer.ContainsKey(1) && TryParseResponse(answer, out var r) && r.status == 200;
            callback(found);
            if (!found) WindowHub.Current?.CloseLoadingPage();
        }, 5);
    }

    /// <summary>
    /// Fetches the backend's game and, when every field reads, writes it into the save and restarts. A
    /// damaged record changes nothing and says so.
    /// </summary>
    public IEnumerator GetGameInfo()
    {
        var online = false;
        yield return Probe(false, ok => online = ok);
        if (!online)
        {
            LegacyFetchFailed(CheckConnectionText);
            yield break;
        }
        WebRequest.ins?.Get(WebRequest.baseUrl + LegacyInfoPath, Bearer(), answer =>
        {
            if (IsAlive) LegacyAnswered(answer);
        }, 5);
    }

    private void LegacyAnswered(Dictionary<int, string> answer)
    {
        var restore = RestoreGameDataManager.ins;
        if (answer.ContainsKey(-1))
        {
            LegacyFetchFailed(CheckConnectionText);
            return;
        }
        if (answer.TryGetValue(-2, out var error))
        {
            if (LenientJson.TryRead<Response_STRUCT>(error, out var refused) && refused.status == 404 && restore.IsLive()) restore!.RestoredDataFlag();
            WindowHub.Current?.CloseLoadingPage();
            return;
        }
        if (!TryParseResponse(answer, out var r))
        {
            LegacyFetchFailed(CheckConnectionText);
            return;
        }
        if (r.status == 404)
        {
            // The server keeps nothing for this device: said plainly rather than as a connection problem.
            if (restore.IsLive()) restore!.RestoredDataFlag();
            LegacyFetchFailed(NoSavedDataText);
            return;
        }
        if (r.status != 200)
        {
            LegacyFetchFailed(CheckConnectionText);
            return;
        }
        if (restore.IsLive()) restore!.RestoredDataFlag();
        if (!LegacyGameRecord.TryPrepare(answer[1], out var writes, out var problem))
        {
            Runtime.Log.Warning("The backend's saved game was not restored: " + problem);
            LegacyFetchFailed(LegacyGameRecord.DamagedText);
            return;
        }
        GameDataJsonHandler.Write(writes);
        if (restore.IsLive()) restore!.LoadingPrefabDataToVar();
        else if (GameManager.ins.IsLive()) GameManager.ins!.RestartGame();
    }

    private void LegacyFetchFailed(string message)
    {
        HudMessages.Show(Runtime, message);
        WindowHub.Current?.CloseLoadingPage();
    }
}

/// <summary>
/// The backend's older game record: 43 saved keys with their own types (three keys the save keeps as text
/// are numbers here). It is read whole and converted before anything is written; the backend token it
/// names is never taken from it.
/// </summary>
public static class LegacyGameRecord
{
    public const string DamagedText = "The saved game on the server could not be read; nothing was changed.";

    private enum Kind { Int, Text }

    private static readonly (string Name, Kind Kind)[] Fields =
    [
        ("currentLevelIndex", Kind.Int), ("lastXpBar", Kind.Text), ("coinQuantity", Kind.Text), ("totalCoinQuantity", Kind.Text),
        ("DiamondQuantity", Kind.Text), ("GoldQuantity", Kind.Text), ("CarInTheRaceIndexes", Kind.Text),
        ("UndraggableCarsInParkingLotIndex", Kind.Text), ("CarsInTheParkingLot", Kind.Text), ("CarLatestCosts", Kind.Text),
        ("carBeingBaughtQuantity", Kind.Text), ("LatestCoinEstimation", Kind.Text), ("userName", Kind.Text),
        ("ExchangeDeclinePercentage", Kind.Int), ("AllCarsOffRate", Kind.Int), ("AllCarsSpeedRate", Kind.Int), ("EarningIncrease", Kind.Int),
        ("OfflineEarningIncrease", Kind.Int), ("carDiscountLastIndex", Kind.Int), ("offlineEarningBoosterCurrentLevel", Kind.Int),
        ("AllJetsSpeedBoosterCurrentLevel", Kind.Int), ("ExchangeRateBoosterCurrentLevel", Kind.Int), ("BonusBoxInQueue", Kind.Text),
        ("RandomBoxInQueue", Kind.Int), ("LastFreeCar", Kind.Int), ("ExchangeRate", Kind.Int), ("isFirstTime", Kind.Int),
        ("carCount", Kind.Text), ("QuestsStatus", Kind.Text), ("DailyQuestStatus", Kind.Text), ("CurrentGloryQuest", Kind.Text),
        ("Zelkor", Kind.Int), ("WatchAds", Kind.Int), ("LastDailyTime", Kind.Int), ("SignMemberShip", Kind.Int),
        ("LastChargeChance", Kind.Text), ("LastTime", Kind.Int), ("Token", Kind.Text), ("DeviceInfoRegistered", Kind.Int),
        ("CurrentTutorialState", Kind.Int), ("ProfileId", Kind.Int), ("RateFlag", Kind.Int), ("BannerUser", Kind.Int),
    ];

    private static readonly Dictionary<string, Kind> ByName = Fields.ToDictionary(f => f.Name, f => f.Kind, StringComparer.Ordinal);

    /// <summary>The record's field names in their order.</summary>
    public static IEnumerable<string> FieldNames => Fields.Select(f => f.Name);

    /// <summary>
    /// Reads a backend answer whose "result.json" holds the record (as text or as an object) and converts
    /// every field to its saved key; false with the reason when any field is unknown or of the wrong type.
    /// </summary>
    public static bool TryPrepare(string answerBody, out List<(SavedKey Key, object Value)> writes, out string? problem)
    {
        writes = [];
        JsonObject? record;
        try
        {
            var json = JsonNode.Parse(answerBody)?["result"]?["json"];
            record = json is JsonValue v && v.GetValueKind() == JsonValueKind.String ? JsonNode.Parse(v.GetValue<string>()) as JsonObject : json as JsonObject;
        }
        catch (JsonException)
        {
            record = null;
        }
        if (record is null)
        {
            problem = "the answer holds no game record";
            return false;
        }
        return TryPrepare(record, out writes, out problem);
    }

    public static bool TryPrepare(JsonObject record, out List<(SavedKey Key, object Value)> writes, out string? problem)
    {
        writes = [];
        problem = null;
        foreach (var (name, node) in record)
        {
            if (!ByName.TryGetValue(name, out var kind) || !SavedKeys.TryFind(name, out var key))
            {
                problem = $"the field '{(name.Length <= 40 ? name : name[..40] + "...")}' is not part of a saved game";
                return false;
            }
            if (!TryRead(node, kind, out var value))
            {
                problem = $"the field '{name}' does not hold {(kind == Kind.Int ? "a whole number" : "text")}";
                return false;
            }
            // The device keeps its own backend token.
            if (key.Value == (int)ENUM_prefsKeys.Token) continue;
            object stored = key.Type == SavedKeyType.String && value is int n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : value;
            if (!SavedKeys.TryConvert(key, stored, out var converted))
            {
                problem = $"the field '{name}' does not fit the saved game";
                return false;
            }
            writes.Add((key, converted));
        }
        if (writes.Count == 0) problem = "the record holds no saved game";
        return writes.Count > 0;
    }

    private static bool TryRead(JsonNode? node, Kind kind, out object value)
    {
        value = "";
        if (node is not JsonValue v) return false;
        if (kind == Kind.Text)
        {
            if (v.GetValueKind() != JsonValueKind.String) return false;
            value = v.GetValue<string>();
            return true;
        }
        if (v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<int>(out var i)) return false;
        value = i;
        return true;
    }
}

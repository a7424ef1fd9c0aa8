using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Ui;

/// <summary>One leaderboard row: every value as text, as the cache files keep them.</summary>
public sealed class UserInfo
{
    [JsonInclude] public string? total_coin_quantity;
    [JsonInclude] public string? user_name;
    [JsonInclude] public string? uuid;
    [JsonInclude] public string? avatar;
    [JsonInclude] public string? location;
}

/// <summary>Records turned into rows, the name cut, the scroll place, and the two cache files.</summary>
public static class LeaderboardRows
{
    public const string ConnectText = "Please connect to internet and try again later!";
    /// <summary>The most rows a cache file gives back, whatever it holds.</summary>
    public const int MaxCachedRows = 200;

    private static readonly JsonSerializerOptions Options = new() { MaxDepth = 4 };

    /// <summary>The ranks (-1 where one is not a number) and the rows, both in the server's order; names and texts cleaned.</summary>
    public static UserInfo[] FromRecords(IReadOnlyList<LeaderboardRecord> records, List<int> ranks)
    {
        foreach (var r in records)
            ranks.Add(int.TryParse(r.Rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank) ? rank : -1);
        var rows = new UserInfo[records.Count];
        for (var i = 0; i < rows.Length; i++)
        {
            var r = records[i];
            long.TryParse(r.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score);
            long.TryParse(r.Subscore, NumberStyles.Integer, CultureInfo.InvariantCulture, out var subscore);
            var meta = ReadMetadata(r.Metadata);
            rows[i] = new UserInfo
            {
                total_coin_quantity = (subscore * Math.Pow(10, score)).ToString(CultureInfo.InvariantCulture),
                user_name = PlayerNames.Clean(ServerText.Clean(meta.GetValueOrDefault("n"), ServerText.MaxShortLength)) ?? "",
                uuid = ServerText.Clean(r.OwnerId, ServerText.MaxShortLength * 2),
                avatar = ServerText.Clean(meta.GetValueOrDefault("p"), ServerText.MaxShortLength),
                location = CountryRepository.GetCountryByIndex(int.TryParse(meta.GetValueOrDefault("f"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) ? f : 0).countryName,
            };
        }
        return rows;
    }

    // A metadata text that is not a flat object of texts gives no members.
    private static Dictionary<string, string?> ReadMetadata(string? text)
    {
        var map = new Dictionary<string, string?>();
        if (string.IsNullOrEmpty(text)) return map;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return map;
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetRawText(),
                    _ => null,
                };
        }
        catch (JsonException)
        {
        }
        return map;
    }

    /// <summary>A long name cut to fit the row: 13 characters and ".." from 15 on (11 from 13 on in an event world).</summary>
    public static string CutName(string? name, bool eventWorld)
    {
        name ??= "";
        var (cutFrom, keep) = eventWorld ? (13, 11) : (15, 13);
        return name.Length >= cutFrom ? name[..keep] + ".." : name;
    }

    /// <summary>Where the around-me list opens (1 top, 0 bottom), from the player's rank and the list's first rank.</summary>
    public static float ScrollPlace(int ownRank, int firstRank, bool phone)
    {
        if (ownRank >= 50) return 0.5f;
        var h = ownRank / (float)(firstRank + 99);
        var place = 1 - h;
        if (phone)
        {
            if (ownRank <= 16) place = 1 - h / 2;
            if (ownRank <= 8) place = 1;
        }
        else if (ownRank <= 12) place = 1;
        return place;
    }

    /// <summary>Writes the rows beside the file and moves them over it, so a crash never leaves half a file.</summary>
    public static bool Save(string path, UserInfo[] rows)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(rows, Options));
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); }
            catch (IOException) { /* nothing to clean */ }
            return false;
        }
    }

    /// <summary>The cached rows; null when the file is missing, unreadable or not an array of rows.</summary>
    public static UserInfo[]? Load(string path)
    {
        try
        {
            if (string.IsNullOrEmpty(path) || !File.Exists(path) || new FileInfo(path).Length > 1 << 20) return null;
            var rows = JsonSerializer.Deserialize<UserInfo?[]>(File.ReadAllText(path), Options);
            if (rows is null || rows.Length == 0) return null;
            return [.. rows.Where(r => r is not null).Take(MaxCachedRows).Select(r => new UserInfo
            {
                total_coin_quantity = ServerText.Clean(r!.total_coin_quantity, ServerText.MaxShortLength),
                user_name = PlayerNames.Clean(ServerText.Clean(r.user_name, ServerText.MaxShortLength)) ?? "",
                uuid = ServerText.Clean(r.uuid, ServerText.MaxShortLength * 2),
                avatar = ServerText.Clean(r.avatar, ServerText.MaxShortLength),
                location = ServerText.Clean(r.location, ServerText.MaxLocationLength),
            })];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }
}

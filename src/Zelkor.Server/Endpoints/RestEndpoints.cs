/*
 * Runs the game's main backend: a device id is traded for a bearer token, and the player behind
 * that token is whose data the handlers read and write. They share a path: find the player, check
 * the form or route values, read content files or call the store, then answer. Events span several
 * handlers: Rank and UpdateEventData score the current run, EventEarnings lists the other runs
 * with their prizes, and ConsumeEvent settles one. EventSchedule works runs out from events.json,
 * so the store knows them only by id. Catalogs and rewards come from content files too.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelkor.Server.Content;
using Zelkor.Server.Http;
using Zelkor.Server.Security;

namespace Zelkor.Server.Endpoints;

/// <summary>
/// The game's REST backend: identity, profile and rank, rewards, the daily list, catalogs, events and the
/// legacy record. Every route but "/authenticate" needs the bearer token that authentication hands out.
/// </summary>
internal static class RestEndpoints
{
    /// <summary>
    /// Name under which the rate limiter finds its policy. The account and leaderboard endpoints
    /// use it too, so it has to match the name the policy is registered with.
    /// </summary>
    public const string AuthPolicy = "authenticate";
    /// <summary>The store words of the catalog paths.</summary>
    public static readonly string[] StoreWords = ["google", "cafebazaar", "appStore"];
    /// <summary>
    /// Has 36 characters, so the ten draws of NewUserName allow about 3.7 × 10^15 names. The draw
    /// uses the length, so the alphabet can change without touching it.
    /// </summary>
    private const string NameAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/authenticate", Authenticate).RequireRateLimiting(AuthPolicy);
        app.MapGet("/refresh_token", RefreshToken);
        app.MapGet("/sign_out", SignOut);

        // One handler serves both routes; the flag chooses between the player's lasting coin total
        // and the score in the current event.
        app.MapPost("/game/update_rank", (HttpContext c, ServerContext s) => Rank(c, s, eventWorld: false));
        app.MapPost("/event/rank", (HttpContext c, ServerContext s) => Rank(c, s, eventWorld: true));
        app.MapPost("/user/avatar", Avatar);
        app.MapPost("/user/location", Location);

        app.MapPost("/notification/reward/{rewardId}", NotificationReward);
        app.MapPost("/reward_reports", RewardReport);
        app.MapGet("/game/daily_rewards/all", DailyRewards);

        // The file name is fixed by each route and only the store word comes from the client, so
        // no client text reaches the path built in Catalog.
        app.MapGet("/shop/list/{store}", (HttpContext c, ServerContext s, string store) => Catalog(c, s, store, "shop_list.json"));
        app.MapGet("/shop/limited_time_offer/{store}", (HttpContext c, ServerContext s, string store) => Catalog(c, s, store, "limited_time_offer.json"));
        app.MapGet("/shop/one_time_offer/{store}", (HttpContext c, ServerContext s, string store) => Catalog(c, s, store, "one_time_offer.json"));
        app.MapGet("/shop/membership_offers/{store}", (HttpContext c, ServerContext s, string store) => Catalog(c, s, store, "membership_offers.json"));

        app.MapGet("/event/latest/android/{version}", LatestEvent);
        app.MapPost("/event/{eventId}/update_data", UpdateEventData);
        app.MapGet("/user/event_earnings", EventEarnings);
        app.MapPost("/user/consum_event", ConsumeEvent);

        app.MapGet("/game/get_info", GetInfo);
        app.MapPost("/game/update", UpdateInfo);
    }

    /// <summary>
    /// Null means the request has no valid Api token, and handlers answer NoToken before reading
    /// input or content.
    /// </summary>
    private static Task<string?> PlayerAsync(HttpContext c, ServerContext s) => s.Tokens.BearerOwnerAsync(c.Request, TokenKinds.Api);

    /// <summary>"Captain_" and ten characters, the form the game gives a name of its own.</summary>
    public static string NewUserName() =>
        "Captain_" + new string([.. Enumerable.Range(0, 10).Select(_ => NameAlphabet[RandomNumberGenerator.GetInt32(NameAlphabet.Length)])]);

    /// <summary>
    /// Signs a device in, creating its player on first contact. It issues a fresh token on each
    /// call and ends none, so an earlier token of the same device is not cut short here.
    /// </summary>
    private static async Task<IResult> Authenticate(HttpContext c, ServerContext s)
    {
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var deviceId = form.Field("uuid");
        if (!Inputs.IsDeviceId(deviceId)) return Answers.BadInput("The device id is missing or malformed.");
        // "-1" and malformed names are never stored: a known player keeps the name it has, a new one gets one.
        var asked = form.Field("userName");
        var name = Inputs.IsUserName(asked) ? asked : null;
        // Only the hash goes to the store. The prefix keeps it apart from the "gs-device:" hash of
        // the leaderboard service; changing it would make known devices look new.
        var deviceHash = Tokens.Hash("device:" + deviceId);
        var player = await s.Store.FindPlayerByDeviceAsync(deviceHash);
        // Three cases: an unknown device gets a player with the asked name or a generated one, a
        // known device with a valid new name is renamed, and otherwise nothing is written.
        if (player is null)
            player = await s.Store.CreatePlayerAsync(Tokens.NewId(), deviceHash, name ?? NewUserName(), s.Now);
        else if (name is not null && name != player.UserName)
        {
            await s.Store.SetPlayerNameAsync(player.Id, name);
            // Copies the new name into the record in hand, so the answer shows it without a second
            // read.
            player = player with { UserName = name };
        }
        var (token, _) = await s.Tokens.IssueAsync(TokenKinds.Api, player.Id, s.Options.ApiTokenLifetime);
        return Answers.Ok(new { token, user_name = player.UserName, avatar = player.Avatar, location = player.Location });
    }

    private static async Task<IResult> RefreshToken(HttpContext c, ServerContext s)
    {
        var old = Tokens.Bearer(c.Request);
        var player = await PlayerAsync(c, s);
        if (player is null || old is null) return Answers.NoToken();
        // The new token is issued before the old one is ended, so a failure here leaves the client
        // with a token that still works.
        var (token, _) = await s.Tokens.IssueAsync(TokenKinds.Api, player, s.Options.ApiTokenLifetime);
        // Requests already under way with the old token still finish.
        await s.Tokens.EndAsync(old, after: 60);
        return Answers.Ok(new { token });
    }

    private static async Task<IResult> SignOut(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        // The device leaves any cloud account it was linked to; its own identity and token stay.
        await s.Store.UnlinkAccountAsync(player);
        return Answers.Ok(new { message = "Signed out." });
    }

    /// <summary>
    /// Stores a coin total and answers with the resulting rank and the player's location. The total
    /// is checked the same way for both worlds.
    /// </summary>
    private static async Task<IResult> Rank(HttpContext c, ServerContext s, bool eventWorld)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        if (!Inputs.TryAmount(form.Field("total_coin_quantity"), out var total)) return Answers.BadInput("The coin total is missing or malformed.");
        if (!eventWorld)
        {
            // The lasting total needs no event, so this branch works whether or not one is
            // running.
            var (rank, location) = await s.Store.UpdateTotalCoinsAsync(player, total);
            return Answers.Ok(new { rank, location });
        }
        var run = EventSchedule.Current(s.Content.Read(EventSchedule.FileName), s.Now);
        if (run is null) return Answers.NotFound("No event is running.");
        // The score is filed under the run's id, so the runs of a repeating event rank separately:
        // "weekly_3" and "weekly_4" are two boards.
        var eventRank = await s.Store.SetEventScoreAsync(run.Id, player, total, s.Now);
        // The event write yields only a rank, so the location takes a read of its own; it is null
        // if no player is found.
        return Answers.Ok(new { rank = eventRank, location = (await s.Store.GetPlayerAsync(player))?.Location });
    }

    private static async Task<IResult> Avatar(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        // The avatar is a number from 1 to 1000, and what is stored is the parsed number written
        // out again, not the client's spelling.
        if (!Inputs.TryLong(form.Field("avatar"), 1, 1000, out var avatar)) return Answers.BadInput("This avatar cannot be used.");
        await s.Store.SetAvatarAsync(player, avatar.ToString(CultureInfo.InvariantCulture));
        return Answers.Ok(new { avatar = avatar.ToString(CultureInfo.InvariantCulture) });
    }

    private static async Task<IResult> Location(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var location = form.Field("location");
        if (!Inputs.IsLocation(location)) return Answers.BadInput("This country cannot be used.");
        await s.Store.SetLocationAsync(player, location!);
        return Answers.Ok(new { location });
    }

    /// <summary>
    /// Records a claim and tells the client the amount; no balance is credited here.
    /// </summary>
    private static async Task<IResult> NotificationReward(HttpContext c, ServerContext s, string rewardId)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        // The id "-1" is turned away by name, whether or not IsId would accept it.
        if (!Inputs.IsId(rewardId) || rewardId == "-1") return Answers.NotFound("There is no reward.");
        var rewards = s.Content.Read("rewards.json");
        // The amount is checked before the claim is made, so a reward with no usable amount does
        // not use up the player's claim. 1 to 32,767 passes; 0, a negative number, 32,768 or a
        // missing entry are answered like an unknown reward.
        if (!TryInt(ContentStore.Member(ContentStore.Member(rewards, "notification"), rewardId), out var gems) || gems <= 0 || gems > short.MaxValue)
            return Answers.NotFound("There is no reward.");
        // The store decides whether this is the first claim. A false result must stop here, or the
        // same reward would be paid out again.
        if (!await s.Store.ClaimNotificationRewardAsync(player, rewardId, s.Now)) return Answers.Refuse(409, "This reward was already claimed.");
        return Answers.Ok(new { gems });
    }

    /// <summary>
    /// Accepts a reward report only if rewards.json lists its type and the value stays within the
    /// limit set there.
    /// </summary>
    private static async Task<IResult> RewardReport(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var rules = s.Content.Read("rewards.json");
        // With no limit in the content max stays 0, and Math.Max below then leaves 1 as the only
        // accepted value. A limit of 50 allows 1 to 50.
        TryInt(ContentStore.Member(rules, "report_max_value"), out var max);
        // Without a "report_types" list the set is empty and all types are refused. Matching is
        // case-sensitive.
        var types = (ContentStore.Member(rules, "report_types") as JsonArray ?? []).Select(t => t?.ToString()).ToHashSet(StringComparer.Ordinal);
        var type = form.Field("reward_type");
        if (type is null || !types.Contains(type)) return Answers.BadInput("This reward type is not known.");
        if (!Inputs.TryLong(form.Field("reward_value"), 1, Math.Max(1, max), out var value)) return Answers.BadInput("This reward value is not accepted.");
        await s.Store.AddRewardReportAsync(player, value, type, s.Now);
        return Answers.Ok(new { message = "Reward accepted." });
    }

    private static async Task<IResult> DailyRewards(HttpContext c, ServerContext s)
    {
        if (await PlayerAsync(c, s) is null) return Answers.NoToken();
        if (s.Content.Read("daily_rewards.json") is not JsonArray days) return ContentMissing();
        // A JsonNode can have only one parent, so this needs a tree that no other object holds. If
        // Read handed out one shared tree, the second request would throw.
        return Answers.Ok(new JsonObject { ["daily"] = days });
    }

    /// <summary>
    /// Serves one catalog file with its store names set to the asking store.
    /// </summary>
    private static async Task<IResult> Catalog(HttpContext c, ServerContext s, string store, string file)
    {
        if (await PlayerAsync(c, s) is null) return Answers.NoToken();
        // The match is case-sensitive: "appStore" is served, "appstore" is not.
        if (!StoreWords.Contains(store, StringComparer.Ordinal)) return Answers.NotFound("This store is not served.");
        if (s.Content.Read(Path.Combine("catalogs", file)) is not JsonObject result) return ContentMissing();
        // Changes the tree in place, so it counts on Read giving this request a tree of its own;
        // in a shared one, requests for different stores would overwrite each other's word.
        SetStoreWord(result, store);
        return Answers.Ok(result);
    }

    // Every "store" member of the catalog names the store that asked.
    private static void SetStoreWord(JsonNode node, string store)
    {
        if (node is JsonObject o)
        {
            // Only replaces a member that is already there and never adds one. Whatever it held
            // before is lost, even an object or array.
            if (o.ContainsKey("store")) o["store"] = store;
            // Goes on into the children, so nested offers are reached at any depth. Texts and
            // numbers match neither branch and end the recursion.
            foreach (var (_, child) in o.ToList()) if (child is not null) SetStoreWord(child, store);
        }
        else if (node is JsonArray a)
        {
            foreach (var child in a) if (child is not null) SetStoreWord(child, store);
        }
    }

    private static async Task<IResult> LatestEvent(HttpContext c, ServerContext s, string version)
    {
        if (await PlayerAsync(c, s) is null) return Answers.NoToken();
        // The version is only checked for its form, 1 to 12 ASCII digits, so "1.2" is refused. It
        // has no influence on which event is returned.
        if (version.Length is 0 or > 12 || !version.All(char.IsAsciiDigit)) return Answers.BadInput("The version is malformed.");
        var run = EventSchedule.Current(s.Content.Read(EventSchedule.FileName), s.Now);
        if (run is null) return Answers.NotFound("No event is running.");
        // Numbers go out as texts, and the times are Unix seconds. Prizes keep their order, so the
        // first entry belongs to rank 1.
        return Answers.Ok(new Dictionary<string, object>
        {
            ["_id"] = run.Id,
            ["name"] = run.Name,
            ["prize"] = run.Prizes.Select(p => p.ToString(CultureInfo.InvariantCulture)).ToArray(),
            ["type"] = run.Type,
            ["level"] = run.Level.ToString(CultureInfo.InvariantCulture),
            ["start_time"] = run.Start.ToString(CultureInfo.InvariantCulture),
            ["end_time"] = run.End.ToString(CultureInfo.InvariantCulture),
        });
    }

    /// <summary>
    /// Like the event branch of Rank, but the client names the run it played.
    /// </summary>
    private static async Task<IResult> UpdateEventData(HttpContext c, ServerContext s, string eventId)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        if (!Inputs.TryAmount(form.Field("total_coin_quantity"), out var total)) return Answers.BadInput("The coin total is missing or malformed.");
        var run = EventSchedule.Current(s.Content.Read(EventSchedule.FileName), s.Now);
        // The id must be that of the current run, so a late score cannot change a finished one:
        // while "weekly_4" runs, a post to "weekly_3" gets this 404.
        if (run is null || run.Id != eventId) return Answers.NotFound("This event is not running.");
        var rank = await s.Store.SetEventScoreAsync(run.Id, player, total, s.Now);
        return Answers.Ok(new { rank });
    }

    /// <summary>
    /// Lists the player's unconsumed events with rank and prize. It changes nothing, so it can be
    /// called again until ConsumeEvent settles an entry.
    /// </summary>
    private static async Task<IResult> EventEarnings(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        // Read once, so the current run and the prizes below come from the same definitions.
        var content = s.Content.Read(EventSchedule.FileName);
        var current = EventSchedule.Current(content, s.Now)?.Id;
        var results = new List<object>();
        foreach (var eventId in await s.Store.UnconsumedEventsAsync(player))
        {
            // The current run is left out because its ranks can still change. With no event
            // running, current is null and nothing is skipped here.
            if (eventId == current) continue;
            var rank = await s.Store.GetEventRankAsync(eventId, player);
            if (rank is null) continue;
            // With prizes 500 and 300, rank 2 earns 300 and rank 3 earns 0. A run whose definition
            // has left the content also gives 0, yet stays in the list, so the client can still
            // consume it.
            var income = EventSchedule.Find(content, eventId)?.PrizeOf(rank.Value) ?? 0;
            results.Add(new { rank, income, event_id = eventId });
        }
        return Answers.Ok(results);
    }

    /// <summary>
    /// Marks an event as settled for the player. The answer carries no amount, so the client has to
    /// take the income from EventEarnings beforehand.
    /// </summary>
    private static async Task<IResult> ConsumeEvent(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var eventId = form.Field("event_id");
        if (!Inputs.IsId(eventId)) return Answers.BadInput("The event id is missing or malformed.");
        // Mirrors the skip in EventEarnings: a run is settled only once it is no longer current.
        // With no event running the right side is null, and a checked id never equals it.
        if (eventId == EventSchedule.Current(s.Content.Read(EventSchedule.FileName), s.Now)?.Id) return Answers.Refuse(409, "This event is still running.");
        if (!await s.Store.ConsumeEventAsync(eventId!, player, s.Now)) return Answers.NotFound("There is no reward for this event.");
        return Answers.Ok(new { event_id = eventId });
    }

    private static async Task<IResult> GetInfo(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var json = await s.Store.GetLegacyRecordAsync(player);
        // A player without a record gets a 404 rather than an empty object, so a new player can be
        // told from one with an empty save.
        return json is null ? Answers.NotFound("You Do not have saved data.") : Answers.Ok(new { json });
    }

    private static async Task<IResult> UpdateInfo(HttpContext c, ServerContext s)
    {
        var player = await PlayerAsync(c, s);
        if (player is null) return Answers.NoToken();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var json = form.Field("json");
        // The text must parse as a JSON object, but it is handed to the store as sent, without
        // being reformatted.
        if (json is null || !IsJsonObject(json)) return Answers.BadInput("The game record is missing or malformed.");
        await s.Store.SetLegacyRecordAsync(player, json, s.Now);
        return Answers.Ok(new { message = "Saved." });
    }

    /// <summary>
    /// True only for a JSON object: "[]", "5" and "null" parse but give false, and empty or broken
    /// text gives false through the catch. Callers rule out null first. The leaderboard endpoints
    /// use it for metadata as well.
    /// </summary>
    internal static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryInt(JsonNode? node, out long value)
    {
        value = 0;
        // Accepts whole numbers however they are written: 50 is read directly, and 50.0 passes
        // through the double because 50 equals it. 2.5 gives false, as its whole part 2 differs,
        // and so does a number in quotes.
        return node is JsonValue v && (v.TryGetValue(out value) || (v.TryGetValue<double>(out var d) && (value = (long)d) == d));
    }

    /// <summary>
    /// Answers for a content file that is absent or whose root has the wrong kind. The 503 marks it
    /// as a fault on the server's side, unlike the 404 for an unknown store or reward.
    /// </summary>
    private static IResult ContentMissing() => Answers.Refuse(503, "This list is not available right now.");
}

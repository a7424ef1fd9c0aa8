/*
 * Serves the leaderboard client under one route prefix. The client shows the server key by Basic
 * authentication to trade its device id for a session and a refresh token, then sends the session
 * as bearer token on the remaining routes. WriteRecord hands scores to the store with the rule
 * that leaderboards.json gives for the set, and Top and Around return ranked records in the same
 * wire shape. The set list is read from content on each of these calls, so a set absent there can
 * be neither written nor listed.
 */
using System.Globalization;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelkor.Server.Http;
using Zelkor.Server.Security;
using Zelkor.Server.Storage;

namespace Zelkor.Server.Endpoints;

/// <summary>
/// The leaderboard service: device login with account creation (the client presents the server key),
/// sessions with expiry and refresh, the account, a realtime socket, and leaderboard records.
/// </summary>
internal static class GameServerEndpoints
{
    public const string Prefix = "/gs/v1";
    /// <summary>
    /// Both the largest page and the default when no limit is given. The refusal texts of Top and
    /// Around spell out 100.
    /// </summary>
    public const int MaxLimit = 100;
    /// <summary>
    /// Counted in characters of the metadata text, not in bytes; the refusal text in WriteRecord
    /// names the same number.
    /// </summary>
    public const int MaxMetadata = 512;

    public static void Map(IEndpointRouteBuilder app)
    {
        // These two routes ask for the server key; the ones below ask for a session token.
        app.MapPost(Prefix + "/auth/device", AuthenticateDevice).RequireRateLimiting(RestEndpoints.AuthPolicy);
        app.MapPost(Prefix + "/auth/refresh", Refresh).RequireRateLimiting(RestEndpoints.AuthPolicy);
        app.MapGet(Prefix + "/account", Account);
        app.MapGet(Prefix + "/socket", Socket);
        app.MapPost(Prefix + "/leaderboard/{setId}", WriteRecord);
        app.MapGet(Prefix + "/leaderboard/{setId}", Top);
        app.MapGet(Prefix + "/leaderboard/{setId}/owner/{ownerId}", Around);
    }

    /// <summary>
    /// The key travels as the user name of Basic authentication: the base64 of "abc:" yields "abc",
    /// and a text without a colon counts as a whole. The scheme is matched exactly, so "basic" in
    /// lower case is refused.
    /// </summary>
    private static bool HasServerKey(HttpRequest request, ServerContext s)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Basic ", StringComparison.Ordinal)) return false;
        string decoded;
        // Text that is not base64 counts as a wrong key and becomes a 401 instead of a server
        // error.
        try
        {
            decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
        }
        catch (FormatException)
        {
            return false;
        }
        // Only the part before the first colon is compared, so a configured key that contains a
        // colon could never match.
        var key = decoded.Split(':', 2)[0];
        // The comparison takes the same time wherever two keys of equal length differ, so timing
        // does not tell how much of a guess was right.
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(s.Options.GameServerKey));
    }

    private static IResult WrongKey() => Answers.Refuse(401, "The server key is wrong.");

    // A session token tells its owner and expiry to the client ("user.expiry.secret"); the server trusts
    // only its stored hash and expiry.
    private static Func<long, string> Shaped(string userId) =>
        expires => userId + "." + expires.ToString(CultureInfo.InvariantCulture) + "." + Tokens.NewSecret();

    /// <summary>
    /// Finds the user of a device, or creates one, and starts a session. The key is checked before
    /// the form is read, so a caller without it gets no further.
    /// </summary>
    private static async Task<IResult> AuthenticateDevice(HttpContext c, ServerContext s)
    {
        if (!HasServerKey(c.Request, s)) return WrongKey();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var deviceId = form.Field("id");
        if (!Inputs.IsDeviceId(deviceId)) return Answers.BadInput("The device id is missing or malformed.");
        // Only the word "false", in any case, turns creation off; a missing parameter or create=0
        // still creates the account.
        var create = !string.Equals(c.Request.Query["create"], "false", StringComparison.OrdinalIgnoreCase);
        // The prefix keeps this hash apart from the "device:" hash of RestEndpoints, so one device
        // id gives different lookups in the two services. Changing it would cut known devices off
        // from their users.
        var deviceHash = Tokens.Hash("gs-device:" + deviceId);
        string userId;
        var created = false;
        var known = await s.Store.FindGameUserByDeviceAsync(deviceHash);
        // When the store creates a user, the id and the created flag are taken from its result,
        // not from the id proposed here, so the tokens below belong to the user the store names.
        if (known is not null) userId = known;
        else if (!create) return Answers.NotFound("No account belongs to this device.");
        else (userId, created) = await s.Store.CreateGameUserAsync(Tokens.NewId(), deviceHash, s.Now);
        // Each call to Shaped draws its own secret, so the two tokens share only the user id in
        // front. Their lifetimes are set separately.
        var (token, expires) = await s.Tokens.IssueAsync(TokenKinds.GameSession, userId, s.Options.GameSessionLifetime, Shaped(userId));
        var (refresh, refreshExpires) = await s.Tokens.IssueAsync(TokenKinds.GameRefresh, userId, s.Options.GameRefreshLifetime, Shaped(userId));
        return Answers.Ok(new { token, refresh_token = refresh, created, user_id = userId, expires_at = expires, refresh_expires_at = refreshExpires });
    }

    /// <summary>
    /// Issues a new session on a live refresh token. The refresh token is handed back unchanged and
    /// its expiry is not extended here, so once it lapses the client has to authenticate by device
    /// again.
    /// </summary>
    private static async Task<IResult> Refresh(HttpContext c, ServerContext s)
    {
        if (!HasServerKey(c.Request, s)) return WrongKey();
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var refresh = form.Field("refresh_token");
        var userId = await s.Tokens.OwnerAsync(refresh, TokenKinds.GameRefresh);
        if (userId is null) return Answers.NoToken();
        var (token, expires) = await s.Tokens.IssueAsync(TokenKinds.GameSession, userId, s.Options.GameSessionLifetime, Shaped(userId));
        return Answers.Ok(new { token, refresh_token = refresh, user_id = userId, expires_at = expires });
    }

    /// <summary>
    /// Asks for the GameSession kind only, so a refresh token does not serve as a session. Null
    /// means the caller must answer NoToken.
    /// </summary>
    private static Task<string?> SessionAsync(HttpContext c, ServerContext s) => s.Tokens.BearerOwnerAsync(c.Request, TokenKinds.GameSession);

    private static async Task<IResult> Account(HttpContext c, ServerContext s)
    {
        var userId = await SessionAsync(c, s);
        if (userId is null) return Answers.NoToken();
        var created = await s.Store.GetGameUserCreatedAsync(userId);
        return Answers.Ok(new { user_id = userId, create_time = created });
    }

    /// <summary>
    /// Returns a plain Task because an accepted socket leaves no result to send; refusals therefore
    /// have to be executed by hand. When both the token and the upgrade are missing, the token is
    /// reported.
    /// </summary>
    private static async Task Socket(HttpContext c, ServerContext s)
    {
        var userId = await SessionAsync(c, s);
        if (userId is null || !c.WebSockets.IsWebSocketRequest)
        {
            await (userId is null ? Answers.NoToken() : Answers.BadInput("This address takes a web socket.")).ExecuteAsync(c);
            return;
        }
        using var socket = await c.WebSockets.AcceptWebSocketAsync();
        // Nothing is pushed yet: the socket tells the client it is online and stays open until it closes.
        var buffer = new byte[1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                // What arrives is dropped, but the read is needed: a close message is only noticed
                // through ReceiveAsync. A message longer than the buffer simply takes several
                // rounds. RequestAborted ends the wait when the connection drops.
                var received = await socket.ReceiveAsync(buffer, c.RequestAborted);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    // Answers the client's close message, which completes the closing handshake.
                    await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client went away.
        }
    }

    /// <summary>
    /// Tells how a set combines scores, and also whether it exists: null means no set has this id,
    /// and callers turn that into a 404. The first set with a matching id decides.
    /// </summary>
    private static Storage.RecordOperator? SetOperator(ServerContext s, string setId)
    {
        // Without a "sets" array the list is empty, and every leaderboard is then reported as not
        // existing.
        var sets = Content.ContentStore.Member(s.Content.Read("leaderboards.json"), "sets") as JsonArray ?? [];
        foreach (var set in sets.OfType<JsonObject>())
        {
            if (Content.ContentStore.Member(set, "id")?.ToString() != setId) continue;
            // "set" in any case gives Set; a missing operator or any other word gives Best.
            return string.Equals(set["operator"]?.ToString(), "set", StringComparison.OrdinalIgnoreCase) ? RecordOperator.Set : RecordOperator.Best;
        }
        return null;
    }

    /// <summary>
    /// Score, subscore and rank go out as texts, which keeps values above 2^53 exact for clients
    /// that read JSON numbers as doubles.
    /// </summary>
    private static object Wire(LeaderboardRecord r) => new
    {
        leaderboard_id = r.SetId,
        owner_id = r.OwnerId,
        score = r.Score.ToString(CultureInfo.InvariantCulture),
        subscore = r.Subscore.ToString(CultureInfo.InvariantCulture),
        metadata = r.Metadata,
        rank = r.Rank.ToString(CultureInfo.InvariantCulture),
        update_time = r.UpdatedAt,
    };

    /// <summary>
    /// The set is looked up before the form is read, so an unknown leaderboard is reported even
    /// when the form is bad as well.
    /// </summary>
    private static async Task<IResult> WriteRecord(HttpContext c, ServerContext s, string setId)
    {
        var userId = await SessionAsync(c, s);
        if (userId is null) return Answers.NoToken();
        if (!Inputs.IsId(setId) || SetOperator(s, setId) is not { } op) return Answers.NotFound("This leaderboard does not exist.");
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        // A missing subscore counts as 0, but one that is present and malformed refuses the whole
        // write. Negative values are out of range for both.
        if (!Inputs.TryLong(form.Field("score"), 0, long.MaxValue, out var score) || !Inputs.TryLong(form.Field("subscore") ?? "0", 0, long.MaxValue, out var subscore))
            return Answers.BadInput("The score is missing or malformed.");
        var metadata = form.Field("metadata") ?? "{}";
        // The length is tested first, so an overlong text is never parsed.
        if (metadata.Length > MaxMetadata || !RestEndpoints.IsJsonObject(metadata)) return Answers.BadInput("The metadata must be a JSON object of at most 512 characters.");
        // The operator goes to the store with the score, and the answer is built from the record
        // that comes back, not from the values sent.
        var record = await s.Store.WriteRecordAsync(setId, userId, score, subscore, metadata, op, s.NowMs);
        return Answers.Ok(Wire(record));
    }

    /// <summary>
    /// An absent or empty limit gives 100 and "25" gives 25, while "0", "101" and "+5" give false,
    /// as no sign or space is allowed. After false the limit may be 0 or out of range and must not
    /// be used.
    /// </summary>
    private static bool TryLimit(HttpRequest request, out int limit)
    {
        limit = MaxLimit;
        var text = request.Query["limit"].ToString();
        return text.Length == 0 || (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out limit) && limit is >= 1 and <= MaxLimit);
    }

    /// <summary>
    /// The session only opens the door; who asks has no influence on the records returned.
    /// </summary>
    private static async Task<IResult> Top(HttpContext c, ServerContext s, string setId)
    {
        if (await SessionAsync(c, s) is null) return Answers.NoToken();
        if (!Inputs.IsId(setId) || SetOperator(s, setId) is null) return Answers.NotFound("This leaderboard does not exist.");
        if (!TryLimit(c.Request, out var limit)) return Answers.BadInput("The limit must be 1 to 100.");
        var records = await s.Store.TopRecordsAsync(setId, limit);
        return Answers.Ok(new { records = records.Select(Wire).ToArray() });
    }

    /// <summary>
    /// The owner comes from the route and need not be the caller.
    /// </summary>
    private static async Task<IResult> Around(HttpContext c, ServerContext s, string setId, string ownerId)
    {
        if (await SessionAsync(c, s) is null) return Answers.NoToken();
        if (!Inputs.IsId(setId) || SetOperator(s, setId) is null) return Answers.NotFound("This leaderboard does not exist.");
        if (!Inputs.IsId(ownerId)) return Answers.BadInput("The owner id is malformed.");
        if (!TryLimit(c.Request, out var limit)) return Answers.BadInput("The limit must be 1 to 100.");
        var records = await s.Store.RecordsAroundAsync(setId, ownerId, limit);
        // Stays null when the returned records do not include the owner, and the answer then
        // carries a null owner_record beside the list.
        var own = records.FirstOrDefault(r => r.OwnerId == ownerId);
        return Answers.Ok(new { records = records.Select(Wire).ToArray(), owner_record = own is null ? null : Wire(own) });
    }
}

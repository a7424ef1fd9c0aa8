/*
 * Runs desktop accounts over HTTP: registration, sign-in, achievements, and one document of named
 * values per account. Token kinds tie the steps together: a correct password yields an
 * AccountSession token and an AuthCode, CloudSignIn trades the code for a Cloud token, and the
 * document routes accept only that last kind. Handlers hold no state between requests; what lasts
 * goes through the Store and Tokens of the ServerContext. Where a bearer token is needed, it is
 * checked before input is read or data is touched, and refusals are returned as answers rather
 * than thrown.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Zelkor.Server.Http;
using Zelkor.Server.Security;

namespace Zelkor.Server.Endpoints;

/// <summary>
/// Desktop sign-in: accounts of a name and a password (PBKDF2), a long session for silent sign-in, short
/// single-use auth codes that the cloud step exchanges for a cloud token, and achievements per account.
/// The cloud token opens only the account's own document of "users".
/// </summary>
internal static class AccountEndpoints
{
    /// <summary>
    /// RefuseDocument compares with this exactly, so "Users" is as unknown as any other name.
    /// </summary>
    public const string Collection = "users";
    /// <summary>
    /// Counts distinct achievement ids of an account. The cap is tested only for an id the account
    /// does not have yet, so an account with 200 can still advance those.
    /// </summary>
    public const int MaxAchievements = 200;
    /// <summary>
    /// Counted over the distinct names in one write. The refusal text in MergeDocument spells out
    /// 300, so both change together.
    /// </summary>
    public const int MaxDocumentFields = 300;
    /// <summary>
    /// Measured on the raw JSON text, so quotes and escapes count: a text of 65,534 plain
    /// characters plus its two quotes just fits.
    /// </summary>
    public const int MaxFieldValue = 65536;
    public const long MaxDocumentBody = 1024 * 1024;

    public static void Map(IEndpointRouteBuilder app)
    {
        // The four routes that hand out tokens carry the rate-limit policy named in RestEndpoints;
        // a new route that issues tokens on a password or code belongs under it as well.
        app.MapPost("/accounts/register", Register).RequireRateLimiting(RestEndpoints.AuthPolicy);
        app.MapPost("/accounts/sign_in", SignIn).RequireRateLimiting(RestEndpoints.AuthPolicy);
        app.MapPost("/accounts/auth_code", AuthCode).RequireRateLimiting(RestEndpoints.AuthPolicy);
        app.MapPost("/accounts/sign_out", SignOut);
        app.MapGet("/accounts/achievements", Achievements);
        app.MapPost("/accounts/achievements/{achievementId}/progress", Progress);
        app.MapPost("/accounts/achievements/{achievementId}/increment", Increment);
        app.MapPost("/cloud/sign_in", CloudSignIn).RequireRateLimiting(RestEndpoints.AuthPolicy);

        // The three document routes share one address and differ by verb. Each handler must start
        // with RefuseDocument, since nothing else ties the caller to the document.
        app.MapGet("/documents/{collection}/{documentId}", ReadDocument);
        app.MapPost("/documents/{collection}/{documentId}", MergeDocument);
        app.MapDelete("/documents/{collection}/{documentId}", DeleteDocument);
    }

    /// <summary>
    /// Last step of both Register and SignIn. Handing out an auth code with the session spares the
    /// client a call to the auth_code route before its first cloud sign-in. The code's expiry is
    /// dropped here, so the client learns only that of the session.
    /// </summary>
    private static async Task<IResult> Session(ServerContext s, string accountId, string name)
    {
        var (session, sessionExpires) = await s.Tokens.IssueAsync(TokenKinds.AccountSession, accountId, s.Options.AccountSessionLifetime);
        var (code, _) = await s.Tokens.IssueAsync(TokenKinds.AuthCode, accountId, s.Options.AuthCodeLifetime);
        return Answers.Ok(new { player_id = accountId, user_name = name, session, session_expires_at = sessionExpires, auth_code = code });
    }

    /// <summary>
    /// Shape checks come first, so a malformed request costs neither a password hash nor a store
    /// call. Whether the name is free is decided by the result of CreateAccountAsync alone; there
    /// is no lookup beforehand that could go stale.
    /// </summary>
    private static async Task<IResult> Register(HttpContext c, ServerContext s)
    {
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var name = form.Field("name");
        // SignIn reads the password in this same way. The two must stay alike, or a password
        // hashed here would not verify there.
        var password = form["password"].ToString();
        if (!Inputs.IsAccountName(name)) return Answers.BadInput("A name has 3 to 24 letters, digits, '.', '_' or '-'.");
        if (!Inputs.IsPassword(password)) return Answers.BadInput("A password has 8 to 128 characters.");
        // This id becomes the owner of the account's tokens and, through RefuseDocument, the id of
        // its document.
        var id = "acct_" + Tokens.NewId();
        if (!await s.Store.CreateAccountAsync(id, name!, Passwords.Hash(password, s.Options.PasswordIterations), s.Now))
            return Answers.Refuse(409, "This name is taken.");
        return await Session(s, id, name!);
    }

    /// <summary>
    /// A malformed name or password skips the store and leaves the account null, which falls into
    /// the same 401 as a wrong password. The answer carries the name as the store has it, not as it
    /// was typed.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext c, ServerContext s)
    {
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var name = form.Field("name");
        var password = form["password"].ToString();
        var account = Inputs.IsAccountName(name) && Inputs.IsPassword(password) ? await s.Store.FindAccountByNameAsync(name!) : null;
        // One answer for an unknown name and a wrong password.
        if (account is null || !Passwords.Verify(password, account.PasswordHash)) return Answers.Refuse(401, "The name or the password is wrong.");
        return await Session(s, account.Id, account.Name);
    }

    /// <summary>
    /// Lets a client that kept its session reach the cloud step again without the password. The
    /// session itself is neither renewed nor replaced.
    /// </summary>
    private static async Task<IResult> AuthCode(HttpContext c, ServerContext s)
    {
        var accountId = await s.Tokens.BearerOwnerAsync(c.Request, TokenKinds.AccountSession);
        if (accountId is null) return Answers.NoToken();
        var (code, _) = await s.Tokens.IssueAsync(TokenKinds.AuthCode, accountId, s.Options.AuthCodeLifetime);
        return Answers.Ok(new { player_id = accountId, auth_code = code });
    }

    private static async Task<IResult> SignOut(HttpContext c, ServerContext s)
    {
        var session = Tokens.Bearer(c.Request);
        // The kind is checked before anything is ended, so a token of another kind cannot be ended
        // through this route.
        if (await s.Tokens.OwnerAsync(session, TokenKinds.AccountSession) is null) return Answers.NoToken();
        await s.Tokens.EndAsync(session!);
        return Answers.Ok(new { message = "Signed out." });
    }

    private static async Task<IResult> CloudSignIn(HttpContext c, ServerContext s)
    {
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        var code = form.Field("auth_code");
        // Finding the owner is not enough: when another request spends the code between this
        // lookup and EndAsync, the false result refuses the exchange, so no second cloud token is
        // issued.
        var accountId = await s.Tokens.OwnerAsync(code, TokenKinds.AuthCode);
        // An auth code is spent by its first exchange.
        if (accountId is null || !await s.Tokens.EndAsync(code!)) return Answers.NoToken();
        var (token, expires) = await s.Tokens.IssueAsync(TokenKinds.Cloud, accountId, s.Options.CloudTokenLifetime);
        return Answers.Ok(new { token, player_id = accountId, expires_at = expires });
    }

    private static async Task<IResult> Achievements(HttpContext c, ServerContext s)
    {
        var accountId = await s.Tokens.BearerOwnerAsync(c.Request, TokenKinds.AccountSession);
        if (accountId is null) return Answers.NoToken();
        var rows = await s.Store.GetAchievementsAsync(accountId);
        return Answers.Ok(new { achievements = rows.Select(Wire).ToArray() });
    }

    /// <summary>
    /// The unlocked flag is derived from progress at the moment of answering: 99 gives false, 100
    /// gives true. Steps play no part in it here.
    /// </summary>
    private static object Wire(Storage.AchievementRow a) => new { id = a.Id, progress = a.Progress, steps = a.Steps, unlocked = a.Progress >= 100 };

    /// <summary>
    /// Takes a progress value from 0 to 100; fractions are allowed, as the whole-number rule covers
    /// only steps.
    /// </summary>
    private static async Task<IResult> Progress(HttpContext c, ServerContext s, string achievementId) =>
        await Achievement(c, s, achievementId, "progress", 0, 100, (account, value) => s.Store.SetAchievementProgressAsync(account, achievementId, value, s.Now));

    /// <summary>
    /// Adds 1 to 100,000 steps. The cast to long loses nothing, because Achievement has already
    /// refused fractions.
    /// </summary>
    private static async Task<IResult> Increment(HttpContext c, ServerContext s, string achievementId) =>
        await Achievement(c, s, achievementId, "steps", 1, 100_000, (account, value) => s.Store.IncrementAchievementAsync(account, achievementId, (long)value, s.Now));

    /// <summary>
    /// Common path of Progress and Increment, which differ in range and in the write they pass in.
    /// The field argument does three jobs: it names the form field, appears in the refusal text,
    /// and as "steps" turns on the whole-number rule, so renaming it changes behaviour.
    /// </summary>
    private static async Task<IResult> Achievement(HttpContext c, ServerContext s, string achievementId, string field, double min, double max,
        Func<string, double, Task<Storage.AchievementRow>> write)
    {
        var accountId = await s.Tokens.BearerOwnerAsync(c.Request, TokenKinds.AccountSession);
        if (accountId is null) return Answers.NoToken();
        if (!Inputs.IsId(achievementId)) return Answers.BadInput("The achievement id is malformed.");
        var form = await Inputs.FormAsync(c.Request);
        if (form is null) return Inputs.BadForm();
        // For steps, 2.5 is refused because its floor is 2, while 2.5 as progress passes.
        if (!Inputs.TryDouble(form.Field(field), min, max, out var value) || (field == "steps" && value != Math.Floor(value)))
            return Answers.BadInput($"The {field} value is missing or out of range.");
        // Known ids skip the count, so the cap stops new rows without freezing the existing ones.
        var known = (await s.Store.GetAchievementsAsync(accountId)).Any(a => a.Id == achievementId);
        if (!known && await s.Store.CountAchievementsAsync(accountId) >= MaxAchievements) return Answers.Refuse(409, "Too many achievements.");
        return Answers.Ok(Wire(await write(accountId, value)));
    }

    // ---- documents ----

    private static async Task<IResult?> RefuseDocument(HttpContext c, ServerContext s, string collection, string documentId)
    {
        // A null result means the caller may go on; anything else is the answer to send. The token
        // comes first, so a caller without one learns nothing about collections or ids.
        var owner = await s.Tokens.BearerOwnerAsync(c.Request, TokenKinds.Cloud);
        if (owner is null) return Answers.NoToken();
        if (collection != Collection) return Answers.NotFound("This collection does not exist.");
        // Ids of four characters or fewer are refused even if IsId accepts them. Ids made by
        // Register pass, as "acct_" alone has five.
        if (!Inputs.IsId(documentId) || documentId.Length <= 4) return Answers.BadInput("The document id is malformed.");
        if (owner != documentId) return Answers.Refuse(403, "This document belongs to another player.");
        return null;
    }

    /// <summary>
    /// A document that was never written is not an error: the answer has exists false and empty
    /// fields, which a client can tell from a stored document.
    /// </summary>
    private static async Task<IResult> ReadDocument(HttpContext c, ServerContext s, string collection, string documentId)
    {
        if (await RefuseDocument(c, s, collection, documentId) is { } refusal) return refusal;
        var fields = await s.Store.ReadDocumentAsync(collection, documentId);
        var document = new JsonObject();
        // Values are kept as raw JSON, so parsing restores their kind: a stored 5 comes back as a
        // number and a stored "5" as a text.
        foreach (var (name, value) in fields ?? new Dictionary<string, string>()) document[name] = JsonNode.Parse(value);
        return Answers.Ok(new JsonObject { ["exists"] = fields is not null, ["fields"] = document });
    }

    /// <summary>
    /// All fields are checked before the single store call, so one bad field means nothing of the
    /// request is written.
    /// </summary>
    private static async Task<IResult> MergeDocument(HttpContext c, ServerContext s, string collection, string documentId)
    {
        if (await RefuseDocument(c, s, collection, documentId) is { } refusal) return refusal;
        JsonDocument body;
        // A body over the server's limit surfaces as BadHttpRequestException during the read, and
        // a broken connection as IOException, so both end here along with malformed JSON.
        try
        {
            body = await JsonDocument.ParseAsync(c.Request.Body);
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException or IOException)
        {
            return Answers.BadInput("The body must be a JSON object {\"fields\": {...}} of at most 1 MB.");
        }
        // The elements read below are valid only until the body is disposed. The dictionary holds
        // strings of its own and does not depend on it.
        using (body)
        {
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object.
            if (body.RootElement.ValueKind != JsonValueKind.Object || !body.RootElement.TryGetProperty("fields", out var fieldsElement) || fieldsElement.ValueKind != JsonValueKind.Object)
                return Answers.BadInput("The body must be a JSON object {\"fields\": {...}}.");
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var field in fieldsElement.EnumerateObject())
            {
                if (!Inputs.IsFieldName(field.Name)) return Answers.BadInput("Field names have 1 to 64 letters, digits or '_'.");
                // Null is refused along with arrays and objects, so a merge cannot clear a field
                // by sending null.
                if (field.Value.ValueKind is not (JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False))
                    return Answers.BadInput("Field values are texts, numbers or booleans.");
                var raw = field.Value.GetRawText();
                if (raw.Length > MaxFieldValue) return Answers.BadInput("A field value is too long.");
                // A repeated name overwrites the earlier one: {"a":1,"a":2} leaves a as 2 and
                // counts as one field in the check below.
                fields[field.Name] = raw;
            }
            if (fields.Count == 0 || fields.Count > MaxDocumentFields) return Answers.BadInput("A write names 1 to 300 fields.");
            await s.Store.MergeDocumentAsync(collection, documentId, fields, s.Now);
            return Answers.Ok(new { written = fields.Count.ToString(CultureInfo.InvariantCulture) });
        }
    }

    private static async Task<IResult> DeleteDocument(HttpContext c, ServerContext s, string collection, string documentId)
    {
        if (await RefuseDocument(c, s, collection, documentId) is { } refusal) return refusal;
        var deleted = await s.Store.DeleteDocumentAsync(collection, documentId);
        return Answers.Ok(new { deleted });
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Web;
using Zelkor.Game.Core;

namespace Zelkor.Game.Platform;

/// <summary>What a sign-in answered: the player, and the one-time code the cloud sign-in exchanges; or why not.</summary>
public sealed record AccountAnswer(bool Ok, string PlayerId, string UserName, string AuthCode, string? Error)
{
    public static AccountAnswer Failed(string error) => new(false, "", "", "", error);
}

/// <summary>A read of one cloud document: whether it worked, whether the document exists, and its fields.</summary>
public sealed record CloudDocument(bool Ok, bool Exists, IReadOnlyDictionary<string, object?> Fields)
{
    public static readonly CloudDocument Failed = new(false, false, new Dictionary<string, object?>());
}

/// <summary>
/// The platform's game account (sign-in, achievements) and the cloud document store it opens. Every answer
/// arrives once, on the main thread. The game never keeps the password: only the session the account hands back.
/// </summary>
public interface IGameAccounts
{
    /// <summary>True while a player is signed in (an account session is held).</summary>
    bool IsSignedIn { get; }
    /// <summary>The signed-in player's id; empty when none.</summary>
    string PlayerId { get; }
    string UserName { get; }
    /// <summary>Whether a session from an earlier run is kept, so a silent sign-in may work.</summary>
    bool HasSavedSession { get; }

    /// <summary>Signs in (or creates the account) with a name and a password.</summary>
    void SignIn(string name, string password, bool register, Action<AccountAnswer> done);
    /// <summary>Signs in with the kept session: a fresh auth code for the same player.</summary>
    void SignInSilently(Action<AccountAnswer> done);
    /// <summary>Exchanges an auth code for the cloud store's access; false on failure or after <paramref name="timeoutMs"/>.</summary>
    void CloudSignIn(string authCode, int timeoutMs, Action<bool> done);
    /// <summary>Ends the session on the server and forgets it here; answers whether the server ended it.</summary>
    void SignOut(Action<bool> done);
    /// <summary>Forgets the session here only (a failed sign-in).</summary>
    void Forget();

    void ReadDocument(string id, Action<CloudDocument> done);
    /// <summary>Merge-writes fields into "users"/<paramref name="id"/>; answers true when written.</summary>
    void MergeWrite(string id, IReadOnlyDictionary<string, object> fields, int timeoutSeconds, Action<bool> done);

    void ReportProgress(string achievementId, double progress);
    void Increment(string achievementId, int steps);
    /// <summary>The signed-in account's achievements; null when they could not be read.</summary>
    void ListAchievements(Action<IReadOnlyList<AchievementState>?> done);
}

/// <summary>
/// Accounts on the game's own server ("/accounts/...", "/cloud/sign_in", "/documents/users/{id}"). The
/// account session is kept in a file of the data folder when there is one (a silent sign-in next run), else for the run.
/// </summary>
public sealed class DesktopGameAccounts(Runtime runtime, Func<string> baseUrl, string? sessionFile = null) : IGameAccounts
{
    private const int TimeoutSeconds = 15;
    private string? _session = ReadSession(sessionFile).Session;
    private readonly string _savedName = ReadSession(sessionFile).Name;
    private string? _cloudToken;

    public static DesktopGameAccounts ForApp(Runtime runtime, Func<string> baseUrl)
    {
        var folder = runtime.TryGet<AppServices>()?.DataFolder;
        return new DesktopGameAccounts(runtime, baseUrl, folder is null ? null : Path.Combine(folder, "account-session"));
    }

    public bool IsSignedIn => _session is not null && PlayerId.Length > 0;
    public string PlayerId { get; private set; } = "";
    public string UserName { get; private set; } = "";
    public bool HasSavedSession => _session is not null;

    public void SignIn(string name, string password, bool register, Action<AccountAnswer> done)
    {
        var form = new MultipartForm().AddField("name", name ?? "").AddField("password", password ?? "");
        Send(HttpOperation.Post(Root + (register ? "/accounts/register" : "/accounts/sign_in"), form), null, TimeoutSeconds, result =>
            done(TakeAccount(result, keepSession: true)));
    }

    public void SignInSilently(Action<AccountAnswer> done)
    {
        if (_session is null)
        {
            done(AccountAnswer.Failed("Not signed in."));
            return;
        }
        Send(HttpOperation.Post(Root + "/accounts/auth_code", new MultipartForm()), _session, TimeoutSeconds, result =>
        {
            var answer = TakeAccount(result, keepSession: false);
            if (!answer.Ok && result.Refused) Forget();
            done(answer);
        });
    }

    public void CloudSignIn(string authCode, int timeoutMs, Action<bool> done)
    {
        var form = new MultipartForm().AddField("auth_code", authCode ?? "");
        Send(HttpOperation.Post(Root + "/cloud/sign_in", form), null, Math.Max(1, timeoutMs / 1000), result =>
        {
            _cloudToken = result.Ok ? Text(result.Result, "token") : null;
            done(_cloudToken is not null);
        });
    }

    public void SignOut(Action<bool> done)
    {
        var session = _session;
        if (session is null)
        {
            done(true);
            return;
        }
        Send(HttpOperation.Post(Root + "/accounts/sign_out", new MultipartForm()), session, TimeoutSeconds, result =>
        {
            if (result.Ok || result.Refused) Forget();
            done(result.Ok || result.Refused);
        });
    }

    public void Forget()
    {
        _session = null;
        _cloudToken = null;
        PlayerId = "";
        UserName = "";
        if (sessionFile is not null && File.Exists(sessionFile)) File.Delete(sessionFile);
    }

    public void ReadDocument(string id, Action<CloudDocument> done)
    {
        Send(HttpOperation.Get(Root + "/documents/users/" + Uri.EscapeDataString(id)), _cloudToken, TimeoutSeconds, result =>
        {
            if (!result.Ok || result.Result is null)
            {
                done(CloudDocument.Failed);
                return;
            }
            var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
            if (result.Result["fields"] is JsonObject stored)
                foreach (var (name, node) in stored) fields[name] = Plain(node);
            done(new CloudDocument(true, result.Result["exists"] is JsonValue e && e.TryGetValue<bool>(out var exists) && exists, fields));
        });
    }

    public void MergeWrite(string id, IReadOnlyDictionary<string, object> fields, int timeoutSeconds, Action<bool> done)
    {
        var body = new JsonObject { ["fields"] = JsonSerializer.SerializeToNode(fields) };
        Send(HttpOperation.PostJson(Root + "/documents/users/" + Uri.EscapeDataString(id), body.ToJsonString()), _cloudToken, timeoutSeconds,
            result => done(result.Ok));
    }

    public void ReportProgress(string achievementId, double progress) =>
        Achievement(achievementId, "progress", "progress", Math.Clamp(progress, 0, 100).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));

    public void Increment(string achievementId, int steps)
    {
        // The server adds whole positive steps only; a zero or negative step changes nothing.
        if (steps > 0) Achievement(achievementId, "increment", "steps", steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void ListAchievements(Action<IReadOnlyList<AchievementState>?> done)
    {
        if (_session is null)
        {
            done(null);
            return;
        }
        Send(HttpOperation.Get(Root + "/accounts/achievements"), _session, TimeoutSeconds, result =>
        {
            if (!result.Ok || result.Result?["achievements"] is not JsonArray rows)
            {
                done(null);
                return;
            }
            var list = new List<AchievementState>();
            foreach (var row in rows.OfType<JsonObject>())
            {
                if (Text(row, "id") is not { } id) continue;
                var progress = LenientJson.Read(row["progress"], typeof(double)) as double? ?? 0;
                var steps = LenientJson.Read(row["steps"], typeof(long)) as long? ?? 0;
                list.Add(new AchievementState(id, progress, steps));
            }
            done(list);
        });
    }

    private void Achievement(string id, string kind, string field, string value)
    {
        if (_session is null) return;
        var form = new MultipartForm().AddField(field, value);
        Send(HttpOperation.Post(Root + "/accounts/achievements/" + Uri.EscapeDataString(id) + "/" + kind, form), _session, TimeoutSeconds, _ => { });
    }

    private string Root => baseUrl().TrimEnd('/');

    private readonly record struct Answer(bool Ok, bool Refused, JsonObject? Result, string? Error);

    private AccountAnswer TakeAccount(Answer result, bool keepSession)
    {
        if (!result.Ok) return AccountAnswer.Failed(result.Error ?? "Please check your connection!");
        var player = Text(result.Result, "player_id");
        var code = Text(result.Result, "auth_code");
        if (player is null || code is null) return AccountAnswer.Failed("Please try again later!");
        if (keepSession)
        {
            var session = Text(result.Result, "session");
            if (session is null) return AccountAnswer.Failed("Please try again later!");
            _session = session;
            UserName = Text(result.Result, "user_name") ?? "";
            WriteSession(session, UserName);
        }
        PlayerId = player;
        if (UserName.Length == 0) UserName = _savedName.Length > 0 ? _savedName : player;
        return new AccountAnswer(true, player, UserName, code, null);
    }

    private void Send(HttpOperation op, string? bearer, int timeoutSeconds, Action<Answer> done)
    {
        var web = runtime.TryGet<WebService>();
        if (web is null || Root.Length == 0)
        {
            done(new Answer(false, false, null, "Please check your connection!"));
            return;
        }
        if (bearer is not null) op.SetRequestHeader("Authorization", "Bearer " + bearer);
        op.timeout = timeoutSeconds;
        web.Send(op, finished => done(Read(finished)));
    }

    private static Answer Read(HttpOperation op)
    {
        if (op.result != HttpResult.Success) return new(false, false, null, null);
        try
        {
            if (JsonNode.Parse(op.text) is not JsonObject answer) return new(false, false, null, null);
            var status = LenientJson.Read(answer["status"], typeof(int)) as int? ?? 0;
            if (status == 200) return new(true, false, answer["result"] as JsonObject, null);
            return new(false, status == 401, null, Text(answer, "error"));
        }
        catch (JsonException)
        {
            return new(false, false, null, null);
        }
    }

    private static string? Text(JsonObject? o, string name) =>
        o?[name] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { Length: > 0 } s ? s : null;

    // Whole numbers come back as int (or long), others as double, texts as text.
    private static object? Plain(JsonNode? node)
    {
        if (node is not JsonValue v) return node?.ToJsonString();
        switch (v.GetValueKind())
        {
            case JsonValueKind.String: return v.GetValue<string>();
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.Number:
                if (v.TryGetValue<int>(out var i)) return i;
                if (v.TryGetValue<long>(out var l)) return l;
                return v.GetValue<double>();
            default: return null;
        }
    }

    // The file holds the session on its first line and the account's name on the second.
    private static (string? Session, string Name) ReadSession(string? file)
    {
        try
        {
            if (file is null || !File.Exists(file)) return (null, "");
            var lines = File.ReadAllLines(file);
            var session = lines.Length > 0 && lines[0].Trim() is { Length: > 0 } s ? s : null;
            return (session, lines.Length > 1 ? lines[1].Trim() : "");
        }
        catch (IOException)
        {
            return (null, "");
        }
    }

    private void WriteSession(string session, string name)
    {
        if (sessionFile is null) return;
        try
        {
            File.WriteAllText(sessionFile, session + "\n" + name + "\n");
        }
        catch (IOException e)
        {
            runtime.Log.Warning($"The account session could not be kept for the next start: {e.Message}");
        }
    }
}

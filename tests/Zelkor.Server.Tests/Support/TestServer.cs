/*
 * Starts a ZelkorServerHost and talks to it over HTTP on behalf of the tests. GetAsync and
 * PostAsync lead into SendAsync, which asserts a success status and parses the JSON body;
 * AuthenticateAsync uses PostAsync to get a token to pass on as bearer. The data folder, the clock
 * and the HttpClient belong to this object and not to the host, so they outlive RestartAsync and
 * last until DisposeAsync.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zelkor.Server.Tests.Support;

/// <summary>
/// The real server in this process on 127.0.0.1 with a free port, its SQLite file in a temp folder and the
/// shipped content, on a clock the test moves. Restart keeps the data folder.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Kept so that a restart applies the same tuning to its fresh options.
    /// </summary>
    private readonly Func<ServerOptions, ServerOptions>? _tune;

    private TestServer(Func<ServerOptions, ServerOptions>? tune) => _tune = tune;

    public ManualTime Time { get; } = new(new DateTimeOffset(2026, 1, 6, 12, 0, 0, TimeSpan.Zero));
    /// <summary>
    /// Null only until StartHostAsync has run; the constructor is private, so callers first see the
    /// object after StartAsync has set this.
    /// </summary>
    public ZelkorServerHost Host { get; private set; } = null!;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };
    public string DataDir => _data.Path;

    public static async Task<TestServer> StartAsync(Func<ServerOptions, ServerOptions>? tune = null)
    {
        var server = new TestServer(tune);
        await server.StartHostAsync();
        return server;
    }

    private async Task StartHostAsync()
    {
        // The tuning function runs after these values are set and its result is used whole, so a
        // test can replace any of them, the folder and clock included.
        var options = new ServerOptions { DataDir = _data.Path, Time = Time, PasswordIterations = 1000, AuthPermitsPerMinute = 10_000 };
        Host = await ZelkorServerHost.StartAsync(_tune?.Invoke(options) ?? options);
    }

    public async Task RestartAsync()
    {
        // The old host must let go of the data folder before a new one opens it. Call Url again
        // afterwards, since the new host may have another address.
        await Host.DisposeAsync();
        await StartHostAsync();
    }

    public string Url(string path) => Host.BaseUrl + path;

    public static MultipartFormDataContent Form(params (string Name, string Value)[] fields)
    {
        var form = new MultipartFormDataContent();
        foreach (var (name, value) in fields) form.Add(new StringContent(value), name);
        return form;
    }

    public async Task<JsonNode> SendAsync(HttpMethod method, string path, string? bearer = null, HttpContent? content = null, AuthenticationHeaderValue? auth = null)
    {
        // Disposing the request also disposes its content, so pass a new content object to each
        // call.
        using var request = new HttpRequestMessage(method, Url(path)) { Content = content };
        // A malformed token is sent as it stands instead of throwing here. If auth is given too,
        // it replaces this header.
        if (bearer is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
        if (auth is not null) request.Headers.Authorization = auth;
        using var response = await Http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        // Checks the HTTP status alone; the "status" inside the JSON is a separate value that
        // callers read with Status.
        Assert.True(response.IsSuccessStatusCode, $"{method} {path}: HTTP {(int)response.StatusCode} {body}");
        return JsonNode.Parse(body)!;
    }

    public Task<JsonNode> GetAsync(string path, string? bearer = null) => SendAsync(HttpMethod.Get, path, bearer);

    public Task<JsonNode> PostAsync(string path, string? bearer, params (string, string)[] fields) => SendAsync(HttpMethod.Post, path, bearer, Form(fields));

    /// <summary>Authenticates a device and answers its token and name.</summary>
    public async Task<(string Token, string Name)> AuthenticateAsync(string deviceId, string? userName = null)
    {
        var fields = new List<(string, string)> { ("uuid", deviceId), ("notification_token", "-1") };
        if (userName is not null) fields.Add(("userName", userName));
        var answer = await PostAsync("/authenticate", null, [.. fields]);
        Assert.Equal(200, (int)answer["status"]!);
        return ((string)answer["result"]!["token"]!, (string)answer["result"]!["user_name"]!);
    }

    public static int Status(JsonNode answer) => (int)answer["status"]!;

    public static string Json(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = false });

    public async ValueTask DisposeAsync()
    {
        // The host goes first, because it works with files in the folder deleted last.
        await Host.DisposeAsync();
        Http.Dispose();
        _data.Dispose();
    }
}

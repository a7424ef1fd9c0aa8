using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Zelkor.Tests.Support;

/// <summary>What the server saw of one request (its form too, when it had one).</summary>
public sealed record RecordedRequest(
    string Method,
    string PathAndQuery,
    IReadOnlyDictionary<string, string> Headers,
    IReadOnlyList<KeyValuePair<string, string>> Fields,
    IReadOnlyList<RecordedFile> Files)
{
    public string? Header(string name) => Headers.GetValueOrDefault(name);
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}

/// <summary>A file section of a recorded form.</summary>
public sealed record RecordedFile(string Name, string FileName, string ContentType, byte[] Bytes);

/// <summary>
/// A real Kestrel server on 127.0.0.1 with a free port, for transport and backend tests. Give it the
/// routes (<c>app.MapGet(...)</c>), point requests at <see cref="Url"/>, read <see cref="Requests"/>, dispose.
/// </summary>
public sealed class LoopbackServer : IDisposable, IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();

    private LoopbackServer(Action<WebApplication> routes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        // A request a test left hanging must not hold the shutdown.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        _app = builder.Build();
        _app.Use(async (context, next) =>
        {
            _requests.Enqueue(await Record(context.Request));
            await next(context);
        });
        routes(_app);
        _app.StartAsync().GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        BaseUrl = address.TrimEnd('/');
    }

    /// <summary>Starts a server with the given routes.</summary>
    public static LoopbackServer Start(Action<WebApplication> routes) => new(routes);

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The full address of a path ("/x" gives BaseUrl + "/x").</summary>
    public string Url(string path) => BaseUrl + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>Every request seen so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => [.. _requests];

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private static async Task<RecordedRequest> Record(HttpRequest request)
    {
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var fields = new List<KeyValuePair<string, string>>();
        var files = new List<RecordedFile>();
        if (request.HasFormContentType)
        {
            var form = await request.ReadFormAsync();
            foreach (var (key, values) in form)
                foreach (var value in values)
                    fields.Add(new(key, value ?? ""));
            foreach (var file in form.Files)
            {
                using var buffer = new MemoryStream();
                await file.CopyToAsync(buffer);
                files.Add(new RecordedFile(file.Name, file.FileName, file.ContentType, buffer.ToArray()));
            }
        }
        return new RecordedRequest(request.Method, request.Path + request.QueryString, headers, fields, files);
    }
}

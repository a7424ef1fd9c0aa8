using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zelkor.Server.Content;
using Zelkor.Server.Endpoints;
using Zelkor.Server.Storage;

namespace Zelkor.Server;

/// <summary>
/// One running server. The stand-alone program and the desktop game start it the same way; the game
/// calls <see cref="StartAsync(string, int, CancellationToken)"/> on a worker and hands <see cref="BaseUrl"/>
/// to its settings.
/// </summary>
public sealed class ZelkorServerHost : IAsyncDisposable
{
    /// <summary>Largest request body of a REST or leaderboard call.</summary>
    public const long MaxRequestBody = 64 * 1024;

    /// <summary>The longest <see cref="ServerOptions.PackBundlesAfter"/> holds the packing back, so a stop never waits on it for long.</summary>
    public static readonly TimeSpan PackingDelayLimit = TimeSpan.FromSeconds(10);

    private readonly WebApplication _app;
    private readonly Socket? _socket;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Task _sweeper;
    private int _disposed;

    private ZelkorServerHost(WebApplication app, IGameStore store, string baseUrl, ServerContext context, Socket? socket, Task bundlesPacked)
    {
        _app = app;
        _socket = socket;
        Store = store;
        BaseUrl = baseUrl;
        BundlesPacked = bundlesPacked;
        _sweeper = SweepTokensAsync(context, _stopping.Token);
    }

    /// <summary>
    /// Done once the shipped event's bundles are packed. The server answers before that; a bundle asked for
    /// meanwhile waits for the packing.
    /// </summary>
    public Task BundlesPacked { get; }

    /// <summary>"http://127.0.0.1:port" without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>The content-bundle host: <see cref="BaseUrl"/> + "/bundles".</summary>
    public string BundleBaseUrl => BaseUrl + "/bundles";

    public IGameStore Store { get; }

    /// <summary>
    /// Binds a listening socket on 127.0.0.1 with a free port now (no waiting), for
    /// <see cref="ServerOptions.ListenSocket"/>: a client may send at once; its connection waits in the
    /// socket's queue until the server, started on a worker, takes it.
    /// </summary>
    public static (Socket Socket, string BaseUrl) Reserve()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            return (socket, "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>Starts an embedded server on 127.0.0.1 (port 0 picks a free one) with its SQLite file in <paramref name="dataDir"/>.</summary>
    public static Task<ZelkorServerHost> StartAsync(string dataDir, int port = 0, CancellationToken ct = default) =>
        StartAsync(new ServerOptions { DataDir = dataDir, Port = port }, ct);

    public static async Task<ZelkorServerHost> StartAsync(ServerOptions options, CancellationToken ct = default)
    {
        Directory.CreateDirectory(options.DataDir);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        }
        builder.WebHost.UseKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = AccountEndpoints.MaxDocumentBody;
            if (options.ListenSocket is { } socket) k.ListenHandle((ulong)socket.Handle);
            else if (options.Urls is null) k.Listen(options.ListenAddress, options.Port);
        });
        if (options.Urls is not null)
        {
            builder.WebHost.UseUrls(options.Urls);
            // An "https://" address takes the certificate of Kestrel__Certificates__Default__Path (and __Password).
            builder.WebHost.UseKestrelHttpsConfiguration();
        }
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(3));
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 32;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = (int)MaxRequestBody;
            o.MultipartBodyLengthLimit = MaxRequestBody;
            o.MultipartHeadersLengthLimit = 16 * 1024;
        });
        builder.Services.AddRateLimiter(o =>
        {
            o.AddPolicy(RestEndpoints.AuthPolicy, c => RateLimitPartition.GetFixedWindowLimiter(
                c.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = options.AuthPermitsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
            o.OnRejected = async (context, token) =>
            {
                context.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                await context.HttpContext.Response.WriteAsJsonAsync(new { status = 429, result = new { error = "Too many attempts. Please wait a minute." } }, token);
            };
        });

        var store = GameStores.Open(options.ConnectionString, options.DataDir);
        try
        {
            await store.MigrateAsync(ct);
            var logger = LoggerFactory.Create(l => { if (options.ConsoleLog) l.AddSimpleConsole(o => o.SingleLine = true); }).CreateLogger("Zelkor.Server");
            var context = new ServerContext(store, options, logger);
            builder.Services.AddSingleton(context);
            var app = builder.Build();
            app.UseExceptionHandler(e => e.Run(async c =>
            {
                c.Response.StatusCode = StatusCodes.Status500InternalServerError;
                await c.Response.WriteAsJsonAsync(new { status = 500, result = new { error = "Please try again later!" } });
            }));
            app.Use((c, next) =>
            {
                // Only the document store takes large bodies.
                if (!c.Request.Path.StartsWithSegments("/documents") && c.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
                    limit.MaxRequestBodySize = MaxRequestBody;
                return next(c);
            });
            app.UseWebSockets();
            app.UseRateLimiter();
            // The operator's bundles first, then the ones packed from the shipped event's sources.
            var built = Directory.CreateDirectory(Path.Combine(options.DataDir, "bundles")).FullName;
            // Packed beside the starting server, so its start (which the game's splash waits for) does not wait for it;
            // a bundle asked for meanwhile waits for the packing instead of missing.
            var packed = Task.Run(async () =>
            {
                try
                {
                    if (options.PackBundlesAfter is { } after) await Task.WhenAny(after, Task.Delay(PackingDelayLimit, CancellationToken.None));
                    EventBundles.Publish(options.ContentDir, built, logger);
                }
                catch (Exception e)
                {
                    // A background job: whatever stops it is said, never left unobserved.
                    logger.LogWarning("The shipped event's bundles were not built: {Reason}", e.Message);
                }
            }, CancellationToken.None);
            app.Use(async (c, next) =>
            {
                if (!packed.IsCompleted && c.Request.Path.StartsWithSegments("/bundles")) await packed;
                await next(c);
            });
            var folders = new[] { Path.Combine(options.ContentDir, "bundles"), built }.Where(Directory.Exists)
                .Select(f => (IFileProvider)new PhysicalFileProvider(Path.GetFullPath(f))).ToArray();
            if (folders.Length > 0)
                app.UseStaticFiles(new StaticFileOptions
                {
                    FileProvider = new CompositeFileProvider(folders),
                    RequestPath = "/bundles",
                    ServeUnknownFileTypes = true,
                    DefaultContentType = "application/octet-stream",
                });
            ServiceEndpoints.Map(app);
            RestEndpoints.Map(app);
            GameServerEndpoints.Map(app);
            AccountEndpoints.Map(app);
            await app.StartAsync(ct);
            var address = options.ListenSocket?.LocalEndPoint is IPEndPoint reserved
                ? "http://127.0.0.1:" + reserved.Port.ToString(CultureInfo.InvariantCulture)
                : app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new ZelkorServerHost(app, store, address.TrimEnd('/'), context, options.ListenSocket, packed);
        }
        catch
        {
            await store.DisposeAsync();
            options.ListenSocket?.Dispose();
            throw;
        }
    }

    private static async Task SweepTokensAsync(ServerContext context, CancellationToken ct)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(6));
        try
        {
            do
            {
                try
                {
                    await context.Store.DeleteExpiredTokensAsync(context.Now, ct);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    context.Log.LogWarning("Expired tokens could not be removed: {Reason}", e.Message);
                }
            } while (await timer.WaitForNextTickAsync(ct));
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    /// <summary>Waits until the host is asked to stop (Ctrl+C in the stand-alone server).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        await _stopping.CancelAsync();
        await _sweeper;
        await BundlesPacked;
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
        // Kestrel serves a reserved socket without owning it.
        _socket?.Dispose();
        _stopping.Dispose();
    }
}

/*
 * Runs a private PostgreSQL server for the storage tests by driving initdb and pg_ctl as child
 * processes. StartAsync picks the binaries, a folder and a port, fills the data folder and waits
 * for the server; CreateDatabaseAsync then gives each caller a database of its own, and
 * DisposeAsync stops the server and deletes the folder. Calls to initdb and pg_ctl go through
 * AsOwnerAsync, which changes user under root, into RunAsync, which turns a non-zero exit code
 * into the InvalidOperationException that DisposeAsync expects when there is nothing to stop.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Zelkor.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster in a temp folder on a free port of 127.0.0.1, started from the
/// machine's PostgreSQL binaries (ZELKOR_PG_BIN, else /usr/lib/postgresql/*/bin) and stopped on dispose.
/// Run as root, the cluster runs as the "postgres" user in a folder it owns.
/// </summary>
public sealed class PostgresCluster : IAsyncDisposable
{
    private readonly string _bin;
    private readonly string _root;
    private readonly string _data;
    /// <summary>
    /// Raised with Interlocked, so callers in parallel get different numbers; the first database is
    /// named zelkor_1_ plus eight hex digits.
    /// </summary>
    private int _databases;

    private PostgresCluster(string bin, string root, int port)
    {
        _bin = bin;
        _root = root;
        _data = Path.Combine(root, "data");
        Port = port;
    }

    public int Port { get; }

    /// <summary>The folder of initdb and pg_ctl, or null when this machine has no PostgreSQL.</summary>
    public static string? FindBinaries()
    {
        var given = Environment.GetEnvironmentVariable("ZELKOR_PG_BIN");
        // A folder given by the variable decides alone: without initdb in it the answer is null,
        // and /usr/lib/postgresql is not searched.
        if (!string.IsNullOrWhiteSpace(given)) return File.Exists(Path.Combine(given, "initdb")) ? given : null;
        if (!Directory.Exists("/usr/lib/postgresql")) return null;
        // Version 15 is preferred, then the highest path in ordinal order: 14, 15 and 16 give 15,
        // while 14 and 16 give 16.
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => Path.Combine(d, "bin"))
            .Where(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")))
            .OrderByDescending(d => d == "/usr/lib/postgresql/15/bin")
            .ThenByDescending(d => d, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    public static string MissingMessage =>
        "PostgreSQL binaries were not found (set ZELKOR_PG_BIN or install the postgresql package): the PostgreSQL storage suite did not run.";

    /// <summary>Why the PostgreSQL tests are skipped here, or null when they run (always under CI=true).</summary>
    public static string? SkipReason =>
        FindBinaries() is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase) ? MissingMessage : null;

    /// <summary>Starts a cluster. <paramref name="durable"/> keeps fsync on (for benchmarks); tests turn it off.</summary>
    public static async Task<PostgresCluster> StartAsync(bool durable = false)
    {
        var bin = FindBinaries() ?? throw new InvalidOperationException(MissingMessage);
        var root = Path.Combine(Path.GetTempPath(), "zelkor-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(root);
        // The object exists before any tool runs, so the catch below can dispose a half-started
        // cluster.
        var cluster = new PostgresCluster(bin, root, FreePort());
        try
        {
            // initdb refuses to run as root, so the postgres user must own the folder before it
            // creates the data folder inside.
            if (Environment.UserName == "root") await RunAsync("chown", "postgres:postgres", root);
            await cluster.AsOwnerAsync("initdb", "-D", cluster._data, "-A", "trust", "-U", "zelkor", "-E", "UTF8", "--locale=C", "--no-sync");
            // Both modes turn synchronous_commit off; durable leaves fsync and full_page_writes at
            // the server's defaults. pg_ctl gets all this as one -o string and splits it at
            // spaces, so root must contain none.
            var settings = $"-p {cluster.Port} -k {root} -c listen_addresses=127.0.0.1 -c max_connections=200" +
                (durable ? " -c synchronous_commit=off" : " -c fsync=off -c synchronous_commit=off -c full_page_writes=off");
            // With -w, pg_ctl returns once the server is ready or fails after 60 seconds, inside
            // the 90 that RunAsync allows.
            await cluster.AsOwnerAsync("pg_ctl", "-D", cluster._data, "-l", Path.Combine(root, "server.log"), "-o", settings, "-w", "-t", "60", "start");
            return cluster;
        }
        catch
        {
            await cluster.DisposeAsync();
            throw;
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; leaving the method closes the listener so
        // that the server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=zelkor;Database={database};Pooling=true;Maximum Pool Size=100;Timeout=15";

    /// <summary>A new empty database; answers its connection string.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "zelkor_" + Interlocked.Increment(ref _databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        // The new database cannot be connected to yet, so the command runs in "postgres", which
        // initdb creates.
        await using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        await connection.OpenAsync();
        // A database name cannot be a command parameter; this one holds just lower-case letters,
        // digits and underscores, so it needs no quotes.
        await using var command = new NpgsqlCommand("CREATE DATABASE " + name, connection);
        await command.ExecuteNonQueryAsync();
        return ConnectionString(name);
    }

    private Task AsOwnerAsync(string tool, params string[] args)
    {
        var path = Path.Combine(_bin, tool);
        return Environment.UserName == "root" ? RunAsync("runuser", ["-u", "postgres", "--", path, .. args]) : RunAsync(path, args);
    }

    private static async Task RunAsync(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException(file + " did not start.");
        // Both streams are read while the process runs, because a child blocks once a pipe that
        // nobody reads is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(file)} {string.Join(' ', args)} failed ({process.ExitCode}): {await errors}{await output}");
    }

    public async ValueTask DisposeAsync()
    {
        // Clears the pools of the whole process, not just this cluster's, so no idle connection to
        // the stopped server is reused.
        NpgsqlConnection.ClearAllPools();
        if (Directory.Exists(_data))
        {
            try
            {
                // Immediate mode skips the clean shutdown, which costs nothing as the data is
                // deleted next. The stop comes first so that no server is still writing there.
                await AsOwnerAsync("pg_ctl", "-D", _data, "-m", "immediate", "-w", "stop");
            }
            catch (InvalidOperationException)
            {
                // It was not running.
            }
        }
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

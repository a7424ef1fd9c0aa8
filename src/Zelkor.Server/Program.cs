/*
 * Entry point that reads settings, builds ServerOptions from them, then starts the host and waits
 * until it shuts down. The command line is added after the environment, so it wins when both give
 * a value. The process exits with 0 after a normal shutdown, 1 on a caught storage or I/O failure
 * and 2 on a bad rate limit.
 */
using Microsoft.Extensions.Configuration;
using Zelkor.Server;

// The stand-alone server: dotnet run --project src/Zelkor.Server -- --urls http://127.0.0.1:5080
// [--data-dir DIR] [--db "Host=...;Database=...;Username=..."] [--content-dir DIR]
// [--game-server-key KEY] [--auth-per-minute N]. Each has an environment twin: ZELKOR_SERVER_DATA_DIR,
// ZELKOR_SERVER_DB, ZELKOR_SERVER_CONTENT_DIR, ZELKOR_SERVER_URLS, ZELKOR_SERVER_GAME_SERVER_KEY,
// ZELKOR_SERVER_AUTH_PER_MINUTE.
var config = new ConfigurationBuilder()
    .AddEnvironmentVariables("ZELKOR_SERVER_")
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--data-dir"] = "DATA_DIR",
        ["--db"] = "DB",
        ["--content-dir"] = "CONTENT_DIR",
        ["--urls"] = "URLS",
        ["--game-server-key"] = "GAME_SERVER_KEY",
        ["--auth-per-minute"] = "AUTH_PER_MINUTE",
    })
    .Build();

var options = new ServerOptions
{
    DataDir = config["DATA_DIR"] is { Length: > 0 } dir ? Path.GetFullPath(dir) : ServerOptions.DefaultDataDir(),
    ConnectionString = config["DB"],
    ContentDir = config["CONTENT_DIR"] is { Length: > 0 } content ? Path.GetFullPath(content) : Path.Combine(AppContext.BaseDirectory, "content"),
    Urls = config["URLS"] is { Length: > 0 } urls ? urls : "http://127.0.0.1:5080",
    ConsoleLog = true,
};
// An absent or empty value leaves the default of ServerOptions in place, as with the rate limit
// below.
if (config["GAME_SERVER_KEY"] is { Length: > 0 } key) options = options with { GameServerKey = key };
if (config["AUTH_PER_MINUTE"] is { Length: > 0 } perMinute)
{
    // NumberStyles.None refuses signs and spaces, so "-5" fails to parse, while "0" parses and is
    // stopped by the lower bound.
    if (!int.TryParse(perMinute, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var permits) || permits < 1)
    {
        Console.Error.WriteLine("--auth-per-minute takes a whole number of at least 1.");
        return 2;
    }
    options = options with { AuthPermitsPerMinute = permits };
}

try
{
    // The host is disposed when this block is left, whether by the return or by an exception.
    await using var host = await ZelkorServerHost.StartAsync(options);
    Console.WriteLine($"Zelkor server at {host.BaseUrl} ({host.Store.Provider}, data in {options.DataDir})");
    await host.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is IOException or Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("The server could not start: " + e.Message);
    return 1;
}

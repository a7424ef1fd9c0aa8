using Microsoft.Extensions.Configuration;
using Zelkor.Server;

// The stand-alone server: dotnet run --project src/Zelkor.Server -- --urls http://127.0.0.1:5080
// [--data-dir DIR] [--db "Host=...;Database=...;Username=..."]. Environment: ZELKOR_SERVER_DB,
// ZELKOR_SERVER_DATA_DIR, ZELKOR_SERVER_CONTENT_DIR.
var config = new ConfigurationBuilder()
    .AddEnvironmentVariables("ZELKOR_SERVER_")
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--data-dir"] = "DATA_DIR",
        ["--db"] = "DB",
        ["--content-dir"] = "CONTENT_DIR",
        ["--urls"] = "URLS",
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

try
{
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

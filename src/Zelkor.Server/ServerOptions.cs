using System.Net;

namespace Zelkor.Server;

/// <summary>How one server runs: where its data and content are, where it listens, its limits.</summary>
public sealed record ServerOptions
{
    /// <summary>Folder of the SQLite file (and anything else the server writes).</summary>
    public required string DataDir { get; init; }

    /// <summary>Empty: the SQLite file in <see cref="DataDir"/>. "Host=..." selects PostgreSQL.</summary>
    public string? ConnectionString { get; init; }

    /// <summary>The operator's content folder; by default the one shipped beside the server.</summary>
    public string ContentDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Address and port to listen on when <see cref="Urls"/> is not given; port 0 picks a free one.</summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;
    public int Port { get; init; }

    /// <summary>
    /// A socket already bound and listening (see <see cref="ZelkorServerHost.Reserve"/>); when set the server
    /// serves it instead of opening its own, so its address is known before the server has started. The host closes it when it stops.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>ASP.NET Core "urls" (for example "http://0.0.0.0:5080"); overrides address and port.</summary>
    public string? Urls { get; init; }

    /// <summary>
    /// When set, the shipped event's bundles are packed once it is done (at most <see cref="ZelkorServerHost.PackingDelayLimit"/>
    /// after the start): the desktop game passes its first picture, so the packing does not compete with it. A
    /// bundle asked for meanwhile waits, as it does during the packing.
    /// </summary>
    public Task? PackBundlesAfter { get; init; }

    /// <summary>Authentication requests one client address may make per minute.</summary>
    public int AuthPermitsPerMinute { get; init; } = 120;

    /// <summary>The key game clients present to the leaderboard service. Not a secret: every client carries it.</summary>
    public string GameServerKey { get; init; } = "zelkor_game_server";

    public TimeSpan ApiTokenLifetime { get; init; } = TimeSpan.FromDays(30);
    public TimeSpan GameSessionLifetime { get; init; } = TimeSpan.FromDays(7);
    public TimeSpan GameRefreshLifetime { get; init; } = TimeSpan.FromDays(60);
    public TimeSpan AccountSessionLifetime { get; init; } = TimeSpan.FromDays(60);
    public TimeSpan AuthCodeLifetime { get; init; } = TimeSpan.FromMinutes(5);
    public TimeSpan CloudTokenLifetime { get; init; } = TimeSpan.FromDays(1);

    /// <summary>PBKDF2 rounds for account passwords.</summary>
    public int PasswordIterations { get; init; } = 100_000;

    /// <summary>The clock behind every expiry and event; tests move it.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Log to the console (the stand-alone server); the embedded one stays quiet.</summary>
    public bool ConsoleLog { get; init; }

    /// <summary>The default data folder: $XDG_DATA_HOME/zelkor-server (or ~/.local/share/zelkor-server).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zelkor-server");
    }
}

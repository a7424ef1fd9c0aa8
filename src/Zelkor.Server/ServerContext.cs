/*
 * Joins the given store, options and log with a Tokens and a ContentStore built from them; token
 * expiry and both Now values follow one clock, Options.Time.
 */
using Microsoft.Extensions.Logging;
using Zelkor.Server.Content;
using Zelkor.Server.Security;
using Zelkor.Server.Storage;

namespace Zelkor.Server;

/// <summary>What every route needs: storage, tokens, content, options and the log.</summary>
internal sealed class ServerContext(IGameStore store, ServerOptions options, ILogger logger)
{
    public IGameStore Store { get; } = store;
    public ServerOptions Options { get; } = options;
    public ILogger Log { get; } = logger;
    /// <summary>
    /// Holds the cache of recently checked tokens, so a second context would have its own.
    /// </summary>
    public Tokens Tokens { get; } = new(store, options.Time);
    public ContentStore Content { get; } = new(options.ContentDir, logger);

    public long Now => Options.Time.GetUtcNow().ToUnixTimeSeconds();
    public long NowMs => Options.Time.GetUtcNow().ToUnixTimeMilliseconds();
}

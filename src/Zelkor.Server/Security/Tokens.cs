using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Zelkor.Server.Storage;

namespace Zelkor.Server.Security;

/// <summary>What a token opens.</summary>
internal static class TokenKinds
{
    public const string Api = "api";
    public const string GameSession = "gs";
    public const string GameRefresh = "gs_refresh";
    public const string AccountSession = "account";
    public const string AuthCode = "auth_code";
    public const string Cloud = "cloud";
}

/// <summary>
/// Issues and checks tokens: 256 random bits, handed out once, stored only as their SHA-256 hash, each with
/// its kind and expiry. A token of one kind never opens a route of another.
/// </summary>
internal sealed class Tokens(IGameStore store, TimeProvider time)
{
    // Tokens checked in the last seconds, by hash: an authenticated call then costs no lookup. Expiry is
    // still tested on every call; a token ended by another server on the same database is refused here
    // at most this long later.
    private const long RecentSeconds = 5;
    private const int RecentLimit = 50_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (TokenRow Row, long At)> _recent = new(StringComparer.Ordinal);

    public long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Stores a new token and answers its text and expiry.</summary>
    public async Task<(string Token, long ExpiresAt)> IssueAsync(string kind, string ownerId, TimeSpan lifetime, Func<long, string>? shape = null)
    {
        var expires = Now + (long)lifetime.TotalSeconds;
        var token = shape?.Invoke(expires) ?? NewSecret();
        await store.AddTokenAsync(Hash(token), kind, ownerId, expires);
        return (token, expires);
    }

    /// <summary>The owner of a live token of this kind, or null for a missing, unknown, expired or foreign one.</summary>
    public async Task<string?> OwnerAsync(string? token, string kind)
    {
        if (string.IsNullOrEmpty(token) || token.Length < 20 || token.Length > 300) return null;
        var hash = Hash(token);
        var now = Now;
        TokenRow? row;
        if (_recent.TryGetValue(hash, out var hit) && now - hit.At < RecentSeconds) row = hit.Row;
        else
        {
            row = await store.FindTokenAsync(hash);
            if (row is not null)
            {
                if (_recent.Count >= RecentLimit) _recent.Clear();
                _recent[hash] = (row, now);
            }
        }
        if (row is null || row.Kind != kind || row.ExpiresAt <= now) return null;
        return row.OwnerId;
    }

    /// <summary>Ends a token now (or after a grace period); false when it had already ended.</summary>
    public async Task<bool> EndAsync(string token, long after = 0)
    {
        var hash = Hash(token);
        _recent.TryRemove(hash, out _);
        var ended = await store.ShortenTokenAsync(hash, Now + after);
        // A check that ran meanwhile may have remembered the row as it was before.
        _recent.TryRemove(hash, out _);
        return ended;
    }

    /// <summary>The bearer token of the request's "Authorization" header, if any.</summary>
    public static string? Bearer(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.Ordinal) ? header[prefix.Length..].Trim() : null;
    }

    public Task<string?> BearerOwnerAsync(HttpRequest request, string kind) => OwnerAsync(Bearer(request), kind);
}

using Zelkor.Engine;

namespace Zelkor.Game.Online;

/// <summary>
/// The rule for reward ids carried by notifications and push messages: an id goes into a request path, so
/// only letters, digits, dash and underscore, at most 64 of them, are accepted, and "-1" (none) never is.
/// Each id is redeemed at most once per start, however many times the start-up steps ask.
/// </summary>
public static class NotificationRewardIds
{
    public const int MaxLength = 64;
    public const string None = "-1";

    private static readonly HashSet<string> _redeemed = new(StringComparer.Ordinal);

    [StaticReset]
    private static void ResetStatics() => _redeemed.Clear();

    public static bool IsValid(string? id) =>
        !string.IsNullOrEmpty(id) && id != None && id.Length <= MaxLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The request path of a redemption: the id URL-escaped (a valid id is unchanged by it).</summary>
    public static string Path(string id) => "/notification/reward/" + Uri.EscapeDataString(id);

    /// <summary>True the first time a valid id is asked for in this run; false for a repeat or an invalid id.</summary>
    public static bool TryClaim(string? id) => IsValid(id) && _redeemed.Add(id!);
}

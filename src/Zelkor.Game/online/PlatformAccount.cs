using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Online;

/// <summary>
/// The platform account the device uses: the Game Center twin on a device that reports iOS, the Play Games
/// one otherwise. Only that manager registers, so the other's operations never run.
/// </summary>
public static class PlatformAccount
{
    private static GooglePlayServiceManager? Play => GooglePlayServiceManager.ins.IsLive() ? GooglePlayServiceManager.ins : null;
    private static GameCenterServiceManager? GameCenter => GameCenterServiceManager.ins.IsLive() ? GameCenterServiceManager.ins : null;

    public static bool IsSignedIn => Play?.GetConnectionState() == true || GameCenter?.GetConnectionState() == true;

    /// <summary>The signed-in player's id, which names the cloud document; empty when none.</summary>
    public static string PlayerId()
    {
        if (GameCenter is { } gameCenter) return gameCenter.GetConnectionState() ? gameCenter.GetTokenId() ?? "" : "";
        return Play?.GetEmailAddress() ?? "";
    }

    public static string? TokenId => GameCenter is { } gameCenter ? gameCenter.GetTokenId() : Play?.GetTokenId();

    /// <summary>The failure reset of the platform in use (both, should both be there).</summary>
    public static void FailureReset(bool silence)
    {
        Play?.SignOutForLoadFailed(silence);
        GameCenter?.SignOutForLoadFailed(silence);
    }

    internal static ServerApi? Api => ServerApi.ins.IsLive() ? ServerApi.ins : null;

    internal static void SetRestoring(bool on)
    {
        if (Api is { } api) api.isRestoring = on;
    }

    internal static void CloseLoading() => WindowHub.Current?.CloseLoadingPage();

    /// <summary>
    /// The sign-out of either platform: saves, uploads the snapshot with its outcome and, when it is written,
    /// ends the session on the server (forgotten here even when the server does not confirm), then <paramref name="ended"/>.
    /// </summary>
    internal static void UploadThenEndSession(ServerApi api, IGameAccounts accounts, Log log, Action failed, Action ended)
    {
        if (GameManager.ins.IsLive()) GameManager.ins!.SaveToPrefab();
        api.isRestoring = false;
        api.UpdateGameInfoImportant(uploaded =>
        {
            if (!uploaded)
            {
                failed();
                return;
            }
            accounts.SignOut(confirmed =>
            {
                if (!confirmed)
                {
                    log.Warning("The server did not confirm the sign-out; the session is forgotten here.");
                    accounts.Forget();
                }
                ended();
            });
        }, false);
    }
}

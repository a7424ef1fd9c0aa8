using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

// Handing the start-up offline earnings to their window once the way is clear.
public sealed partial class TimeManager
{
    /// <summary>The daily-reward window has been opened in this run.</summary>
    public static bool openedDaily;

    /// <summary>The offline earnings handed to the window (bonuses included).</summary>
    public double savedPrize;
    /// <summary>Whether the window plays its collect effect.</summary>
    public bool savedParticleShow = true;

    [StaticReset]
    private static void ResetOfflineWindowStatics() => openedDaily = false;

    /// <summary>Opens the offline-earnings window once no membership window, splash page or consent pop-up is in the way.</summary>
    public IEnumerator OpenOfflineEarning()
    {
        if (GameManager.IsMainWorld)
        {
            var hub = HudEventHandler.ins;
            while (hub.IsLive() && WindowHub.IsShowing(hub!.MemberWindow)) yield return null;
            while (WindowHub.IsShowing(SplashManager.ins.IsLive() ? SplashManager.ins!.splashScreenPage : null)
                || WindowHub.IsShowing(PageState.ConsentMenu))
                yield return null;
        }
        yield return new WaitForSeconds(0.1f);
        var h = HudEventHandler.ins;
        if (h.IsLive())
        {
            h!.openWindow = true;
            h.UnlockUiGame();
        }
        if (IAP.BannerManager.ins.IsLive()) IAP.BannerManager.ins!.CheckForBanner(true, true);
        var page = GameHudManager.ins.IsLive() ? GameHudManager.ins!.offlineEarningPage : null;
        if (page.IsLive()) page!.SetActive(true);
        offlineWindowPending = false;
        EventHandleManager.Close();
        if (OfflineEarningManager.ins.IsLive()) OfflineEarningManager.ins!.SetOfflineErarningPrize(savedPrize, savedParticleShow, absceneSeconds);
    }
}

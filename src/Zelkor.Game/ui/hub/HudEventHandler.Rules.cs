using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

// The steps every opener and closer is made of: banner check, window-open flag, world-touch gate,
// show/hide, click sound and top-bar mode. Each pair in the other files picks its steps in order.
public sealed partial class HudEventHandler
{
    private static bool InEventWorld => !GameManager.IsMainWorld;

    /// <summary>The player's level index (1-based), 0 while no level is loaded.</summary>
    private static int LevelIndex => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;

    /// <summary>The least level index of the daily reward (the development manager's value).</summary>
    private static int DailyRewardStartLevel => DevelopmentManager.ins.IsLive() ? DevelopmentManager.ins!.DailyRewardStartLevel : 2;

    private static void SubPageBanner() => IAP.BannerManager.ins?.CheckForBanner(true, false);

    private static void SubPageBannerRemoved() => IAP.BannerManager.ins?.CheckForBanner(true, true);

    private static void MainPageBanner() => IAP.BannerManager.ins?.CheckForBanner(false, false);

    private static void GateOff() => EventHandleManager.Close();

    private static void GateOn() => EventHandleManager.Open();

    /// <summary>Opens the gate only when no other page is left showing.</summary>
    private void GateOnIfFree()
    {
        if (IsUiDeactive()) GateOn();
    }

    private static void Show(GameObject? window)
    {
        if (window.IsLive()) window!.SetActive(true);
    }

    private static void Hide(GameObject? window)
    {
        if (window.IsLive()) window!.SetActive(false);
    }

    /// <summary>A window reference is showing when it exists and is active in the hierarchy.</summary>
    public static bool IsShowing(GameObject? window) => window.IsLive() && window!.activeInHierarchy;

    private static void Click() => ClickSoundFxController.PlayClick();

    private static void CoinBar() => GameHudController.ins?.ShowCoinInsteadOfLevelBar();

    private static void LevelBar() => GameHudController.ins?.ShowLevelBarInsteadOfCoin();

    private static void NoTopBar() => GameHudController.ins?.HideTopStatistic();

    private static void TopBar() => GameHudController.ins?.ShowTopStatistic();

    /// <summary>Runs a closer's hide steps; a broken window must never leave the world locked.</summary>
    private void Guard(Action steps)
    {
        try
        {
            steps();
        }
        catch (Exception e)
        {
            Runtime.Log.Warning($"Window hub: a close step failed and was skipped: {e.Message}");
        }
    }

    /// <summary>Moves a window part to a fixed anchored height on tablets (x kept).</summary>
    private static void TabletY(GameObject? part, float y)
    {
        var rt = part.IsLive() ? part!.GetComponent<Engine.Ui.RectTransform>() : null;
        if (rt is null) return;
        rt.anchoredPosition = rt.anchoredPosition with { Y = y };
    }

    private bool IsTablet => DeviceSettingsManager.GetDeviceType(Runtime.Screen) == ENUM_Device_Type.Tablet;
}

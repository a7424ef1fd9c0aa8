using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>The window hub's operations that the layers below ui ask for; the hub implements it and registers with <see cref="WindowHub"/>.</summary>
public interface IWindowHub
{
    void OpenDiamondShop(bool byOther);
    void OpenDailyRewardsWindow();
    void OpenMemberWindow();
    void OpenTimeWarningWindow();
    void OpenLoadingPage(bool armTimeout);
    void CloseLoadingPage();
    void OpenFirstCrossPage();
    void OpenSecondCrossPage();
    void CloseChangeUsernameWindow();
    /// <summary>Gives the world its touches back after a page held them.</summary>
    void UnlockUiGame();
    /// <summary>True while no page holds the world.</summary>
    bool IsUiDeactive();
}

/// <summary>The registered window hub, if any (none in scenes without windows).</summary>
public static class WindowHub
{
    private static readonly Gate<IWindowHub> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    public static IWindowHub? Current => Slot.Current;

    /// <summary>True when the window object exists and shows in the hierarchy.</summary>
    public static bool IsShowing(GameObject? window) => window.IsLive() && window!.activeInHierarchy;

    public static void Register(IWindowHub hub) => Slot.Register(hub);

    public static void Release(IWindowHub hub) => Slot.Release(hub);
}

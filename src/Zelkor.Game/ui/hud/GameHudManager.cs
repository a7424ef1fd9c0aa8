using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>The HUD's references that the window hub and other pages use, and the screen ratio.</summary>
public sealed class GameHudManager : Component
{
    public static GameHudManager? ins;

    public GameObject? shopGuiController;
    /// <summary>The offline-earnings state; found when the HUD starts.</summary>
    public OfflineEarningManager? offlineEarningManager;
    /// <summary>The offline-earnings window the hub shows and hides.</summary>
    public Zelkor.Engine.Objects.GameObject? offlineEarningPage;
    public UnlockedCarHudController? unlockedCarHudController;
    /// <summary>The new-vehicle page's title and close group (moved on tablets).</summary>
    public GameObject? titleAndClose;
    /// <summary>The level-up page's navigation group (moved on tablets).</summary>
    public GameObject? navigation;
    public LevelUpHudController? levelUpHudController;
    public GameObject? freeBigSaleHudManager;
    public GameObject? memberShipGuiController;
    /// <summary>Screen height over width, stored when the game manager starts.</summary>
    public float screenRatio;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) OfflineEarningManager.Filled += FillOfflineEarningPage;
    }

    protected override void Start() => offlineEarningManager ??= OfflineEarningManager.ins;

    protected override void OnDestroy()
    {
        if (ins == this) OfflineEarningManager.Filled -= FillOfflineEarningPage;
        Singleton.Release(ref ins, this);
    }

    private void FillOfflineEarningPage(OfflineEarningManager manager)
    {
        if (offlineEarningPage.IsLive() && offlineEarningPage!.GetComponent<OfflineEarningView>() is { } view) OfflineEarningWindow.Fill(view, manager);
    }

    public void CalculateScreenRatio() => screenRatio = ScreenRatio(Runtime.Screen.width, Runtime.Screen.height);

    public float GetScreenRatio() => screenRatio;

    public static float ScreenRatio(int width, int height) => width == 0 ? 0f : (float)height / width;
}

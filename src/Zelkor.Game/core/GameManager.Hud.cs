using Zelkor.Engine.Objects;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

// What the delayed start shows on the HUD besides the balances.
public sealed partial class GameManager
{
    /// <summary>The daily-reward button, when the daily reward is on and the level has reached it, in the main world.</summary>
    private void ShowDailyIconAtStart()
    {
        var dev = DevelopmentManager.ins;
        var hub = HudEventHandler.ins;
        var level = LevelManager.ins;
        if (hub.IsLive() && hub!.dailyRewardsIcon.IsLive() && dev.IsLive() && dev!.ActivateDailyReward
            && level.IsLive() && level!.currentLevel.index >= dev.DailyRewardStartLevel && IsMainWorld)
            hub.dailyRewardsIcon!.SetActive(true);
    }
}

using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// Pays the sister games' click rewards: each closes its game's page and shows its prize on the reward
/// page, which holds a second prize until the first is confirmed, so two pending rewards both pay.
/// </summary>
internal sealed class CrossRewardHandler : Component
{
    protected override void Awake() => CrossSellingManager.RewardDue += OnRewardDue;

    protected override void OnDestroy() => CrossSellingManager.RewardDue -= OnRewardDue;

    private static void OnRewardDue(bool first)
    {
        var hub = HudEventHandler.ins;
        if (first)
        {
            hub?.CloseFirstCrossPage();
            RewardPage.ins?.FirstCrossCongratulation();
        }
        else
        {
            hub?.CloseSecondCrossPage();
            RewardPage.ins?.SecondCrossCongratulation();
        }
    }
}

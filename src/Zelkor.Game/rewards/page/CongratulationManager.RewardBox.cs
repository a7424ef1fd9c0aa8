/*
 * Ties the reward box to the page's cycle of showing a prize and paying it later. The setter hands
 * Present a fill step that remembers the kind and draws its picture; on Confirm, Grant calls
 * GrantRewardBox, which pays by the remembered kind and advances the box.
 */
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

// The reward box's prize: shown with the box's picture and caption, paid on Confirm, then the box's cycle moves on.
public sealed partial class CongratulationManager
{
    /// <summary>Booster label pictures of the reward box's prizes.</summary>
    private const int EarningsLabel = 1;
    private const int BoxLabel = 8;
    private const int EarningSeconds = 600;
    private const float WarpHours = 0.5f;

    private RewardBoxManager.EnumRewardBoxType _rewardBoxKind;

    public void SetRewardBoxCongratulationEvent(RewardBoxManager.EnumRewardBoxType kind) =>
        Present("box:" + kind, ENUM_congratulatonState.rewardBox, () =>
        {
            // Set here and not in the setter's own body, because a prize queued behind an unpaid
            // one must not change what that one pays.
            _rewardBoxKind = kind;
            var box = RewardBoxManager.ins;
            if (box.IsLive()) View?.Show(new RewardPageLook(box!.GetRewardSprite(kind), box.GetRewardTextCongrats(kind)));
        });

    partial void GrantRewardBox()
    {
        var box = RewardBoxManager.ins;
        if (!box.IsLive()) return;
        switch (_rewardBoxKind)
        {
            case RewardBoxManager.EnumRewardBoxType.FreeGem:
                DiamondManager.Add(box!.rewardGemCount);
                host?.CollectDiamonds();
                break;
            case RewardBoxManager.EnumRewardBoxType.TimeWarp:
                // Half an hour at the current Income, which is 0 without a host.
                TimeWarp.HoursWarp(WarpHours, Income);
                host?.CollectCoins(true);
                break;
            case RewardBoxManager.EnumRewardBoxType.Earning5X:
                EarningBoosterManager.ins?.BoostByLuckySpin(EarningSeconds, ENUM_RewardItems.nothing, false);
                host?.PlayBoosterLabel(EarningsLabel);
                break;
            case RewardBoxManager.EnumRewardBoxType.FreeCar:
                host?.MakeBonusBoxes(1, RewardBoxManager.FreeCarLevel());
                host?.PlayBoosterLabel(BoxLabel);
                break;
        }
        // Comes after the switch, so the gem count is read before the box moves on.
        box!.NextRewardType();
    }
}

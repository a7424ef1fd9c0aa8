/*
 * Forwards the reward page's requests to the game's managers and keeps no state of its own.
 * Queries on a manager that is not live give a neutral value (false, 0 or the trophy picture), and
 * commands to an absent one do nothing, so the page needs no checks of its own.
 */
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>The reward page's way to the window hub, the tour, the effects, the lot's boxes, the race and the banner.</summary>
internal sealed class RewardPageHost : IRewardPageHost
{
    public int TourStepId => TutorialManager.CurrentStepId;

    public bool ShopWindowShown => HudEventHandler.ins.IsLive() && HudEventHandler.IsShowing(HudEventHandler.ins!.shopWindow);

    public double IncomePerSecond => RacePathManager.ins.IsLive() ? RacePathManager.ins!.incomePerSec : 0;

    public string GloryPicture(int rankIndex) =>
        GloryCollectedRepositories.ins.IsLive() ? GloryCollectedRepositories.ins!.GetGloryImageByIndex(rankIndex) : SpriteNames.IconTrophy;

    public void SaveLot() => ParkingLotManager.ins?.SaveDraggableAndUndraggableCarsInTheParking();

    public void ReopenQuestWindow()
    {
        var hub = HudEventHandler.ins;
        if (!hub.IsLive()) return;
        // QuestGuiController rebuilds its rows in OnEnable, so the window is closed first; opening
        // one that is already active would not run that again.
        hub!.CloseQuestWindow();
        hub.OpenQuestWindow();
    }

    /// <summary>
    /// Without a live hub this returns an empty enumerator, not null, so a caller can step through
    /// it and it ends at once.
    /// </summary>
    public IEnumerator GameInfoSender(int turn) =>
        HudEventHandler.ins.IsLive() ? HudEventHandler.ins!.SendUpdateGameInfoCoroutine(turn) : Enumerable.Empty<object>().GetEnumerator();

    public void CollectDiamonds() => ParticleManager.ins?.CollectDiamonds();

    public void CollectCoins(bool toCentre) =>
        ParticleManager.ins?.CollectCoins(toCentre ? ENUM_coinParticleMode.centerPos : ENUM_coinParticleMode.topPos);

    public void MakeBonusBoxes(int count, int level) => BoxManager.ins?.MakingBonusBox(count, ENUM_boxMode._bonusBox, level);

    public void PlayBoosterLabel(int icon) => BoxManager.ins?.PlayAnimaitionAndSoundAfterBonusBox(icon);

    public void CheckBanner() => IAP.BannerManager.ins?.CheckForBanner(false, false);
}

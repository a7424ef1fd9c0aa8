using System.Collections;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Rewards;

/// <summary>
/// What the reward page asks of the layers above and beside it: the tour's step, the windows it waits for
/// or reopens, the fly effects and boxes that come with a grant, the race's income for warps and the
/// banner. The interface layer implements it.
/// </summary>
public interface IRewardPageHost
{
    /// <summary>The guided tour's current step id, 0 without a tour.</summary>
    int TourStepId { get; }
    /// <summary>The vehicle shop window is open (a ladder purchase's page waits for it to close).</summary>
    bool ShopWindowShown { get; }
    /// <summary>Coins per second of the race now, boosters included.</summary>
    double IncomePerSecond { get; }
    /// <summary>The picture of a glory rank by its index.</summary>
    string GloryPicture(int rankIndex);
    void SaveLot();
    void ReopenQuestWindow();
    /// <summary>The window hub's game-info sender for <paramref name="turn"/>; the page runs it.</summary>
    IEnumerator GameInfoSender(int turn);
    void CollectDiamonds();
    void CollectCoins(bool toCentre);
    /// <summary>Bonus boxes of vehicle level <paramref name="level"/> (0: the current gift level).</summary>
    void MakeBonusBoxes(int count, int level);
    /// <summary>The HUD's booster label with that picture (it also clears the labels still pending).</summary>
    void PlayBoosterLabel(int icon);
    void CheckBanner();
}

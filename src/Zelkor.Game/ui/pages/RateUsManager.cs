using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The rate prompt's answer, kept in <see cref="ENUM_prefsKeys.RateFlag"/>: 0 not rated, 1 the rate button
/// was pressed and the reward is due, 3 finished (rewarded or declined). The hub decides when the prompt
/// opens and shows it; the reward waits until the level-up page has closed.
/// </summary>
public sealed class RateUsManager : Component
{
    public const int NotRated = 0;
    public const int RewardDue = 1;
    public const int Finished = 3;
    public const int RewardDiamonds = 20;
    public const float RewardPollSeconds = 0.2f;
    public const string StoreLinkPrefix = StoreLinks.Prefix;

    public static RateUsManager? ins;

    public int rateFlag;
    /// <summary>The rate button was pressed and the player has not come back to the app since.</summary>
    public bool clickRateButton;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void Start() => LoadRateFlag();

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public int GetRateState() => rateFlag;

    public void LoadRateFlag()
    {
        rateFlag = UplayerPrefs.GetInt(ENUM_prefsKeys.RateFlag, -1);
        if (rateFlag == -1) rateFlag = NotRated;
    }

    public void SaveRateFlag() => UplayerPrefs.SetInt(ENUM_prefsKeys.RateFlag, rateFlag);

    /// <summary>The game's store page.</summary>
    public string StoreLink() => StoreLinks.Game(Runtime);

    /// <summary>The rate button: opens the store page; the reward is due from the first press.</summary>
    public void RateUsButton()
    {
        Runtime.TryGet<AppServices>()?.OpenUrl(StoreLink());
        clickRateButton = true;
        if (rateFlag == NotRated) SetFlag(RewardDue);
    }

    /// <summary>The close button: a rating that was asked for is rewarded now.</summary>
    public void CloseWindow()
    {
        clickRateButton = false;
        HudEventHandler.ins?.CloseRateUsWindow();
        FinishAndReward();
    }

    /// <summary>Don't ask again: the prompt never returns, and nothing is paid.</summary>
    public void DontShowRateUs()
    {
        clickRateButton = false;
        HudEventHandler.ins?.CloseRateUsWindow();
        SetFlag(Finished);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause || !clickRateButton) return;
        // Back from the store.
        clickRateButton = false;
        var hub = HudEventHandler.ins;
        // The closer also lets a waiting level-up page open: it must not run for a prompt already gone.
        if (hub.IsLive() && HudEventHandler.IsShowing(hub!.rateUsWindow)) hub.CloseRateUsWindow();
        FinishAndReward();
    }

    private void FinishAndReward()
    {
        if (rateFlag != RewardDue) return;
        SetFlag(Finished);
        if (isActiveAndEnabled) StartRoutine(GetDiamondReward());
    }

    private void SetFlag(int value)
    {
        rateFlag = value;
        SaveRateFlag();
    }

    /// <summary>Pays the rating's diamonds once no level-up page is showing.</summary>
    public IEnumerator GetDiamondReward()
    {
        yield return new WaitForSeconds(RewardPollSeconds);
        while (UIPagePriorityManager.isLevelUp) yield return new WaitForSeconds(RewardPollSeconds);
        DiamondManager.Add(RewardDiamonds);
        PageRewardFx.Diamonds();
        PageRewardFx.SaveWallets();
    }
}

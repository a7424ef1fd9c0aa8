using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Ui;

/// <summary>
/// Decides the HUD badges (nothing is saved: each start works them out again); the drawing side only
/// switches the badge objects.
/// </summary>
public sealed class InGameNotification : Component
{
    public static InGameNotification? ins;

    public InGameNotificationGuiController? notificationGui;
    /// <summary>The watched-ads quest is due: its badge shows on the next return to the app.</summary>
    public bool adsVideo;

    /// <summary>Seconds before a taken free shop vehicle's badge comes back.</summary>
    public const int ShopFreeTagDelay = 300;

    private ChargeLuckyChanceManager? _spins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        notificationGui = FindObjectOfType<InGameNotificationGuiController>(includeInactive: true);
        LotEvents.MergeStarted += OnMergeStarted;
        LotEvents.CarCounted += CheckComplateAchievmentQuest;
    }

    private void OnMergeStarted(int level) => CheckComplateMergeQuest();

    protected override void Start()
    {
        CheckComplateMergeQuest();
        CheckComplateAdsQuest();
        CheckComplateAchievmentQuest(0);
        // The spin refill says when the free spins are used up and when they are back.
        if (ChargeLuckyChanceManager.ins.IsLive())
        {
            _spins = ChargeLuckyChanceManager.ins;
            _spins!.FreeTagChanged += OnSpinFreeTag;
        }
    }

    protected override void OnDestroy()
    {
        if (_spins is not null) _spins.FreeTagChanged -= OnSpinFreeTag;
        if (ins == this)
        {
            LotEvents.MergeStarted -= OnMergeStarted;
            LotEvents.CarCounted -= CheckComplateAchievmentQuest;
        }
        Singleton.Release(ref ins, this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !adsVideo) return;
        notificationGui?.ShowQuestNewTag();
        adsVideo = false;
    }

    private void OnSpinFreeTag(bool on)
    {
        if (on) ShowSpineFreeTag();
        else HideSpineFreeTag();
    }

    /// <summary>At start: a watched-ads quest that can be collected lights its badge on the next return to the app.</summary>
    public void CheckComplateAdsQuest()
    {
        if (QuestRepository.ins.IsLive() && QuestRules.DailyClaimable(QuestRepository.ins!, Merges, Ads, ENUM_dailyMode.watchedAds)) adsVideo = true;
    }

    private static int Merges => CarCounter.ins.IsLive() ? CarCounter.ins!.mergeCar : 0;

    private static int Ads => AdsCounter.ins.IsLive() ? AdsCounter.ins!.watchedAds : 0;

    private static ENUM_raceType World => GameManager.ins.IsLive() ? GameManager.ins!.enumRaceType : ENUM_raceType.central;

    private static int CarCount(int level, ENUM_raceType world) => CarCounter.ins.IsLive() ? CarCounter.ins!.GetCountCarByIndex(level, world) : 0;

    // The badge means "something to collect": a row at its goal in the running world, or a reached glory tier.
    private static bool QuestClaimable() =>
        QuestRepository.ins.IsLive()
        && QuestRules.AnyClaimable(QuestRepository.ins!, World, CarRepository.lastFreeCar, CarCount, Merges, Ads, QuestRules.SavedRank(), GameManager.IsMainWorld);

    /// <summary>The five free spins are back.</summary>
    public void ShowSpineFreeTag() => notificationGui?.ShowSpineFreeTag();

    /// <summary>The free spins are used up and the refill counts.</summary>
    public void HideSpineFreeTag() => notificationGui?.HideSpineFreeTag();

    public void ShowVideoCarTag() => notificationGui?.ShowVideoCarNewTag();

    public void HideVideoCarTag() => notificationGui?.HideVideoCarNewTag();

    /// <summary>The shop has a vehicle for an advertisement.</summary>
    public void ShowShopFreeTag() => notificationGui?.ShowShopFreeTag();

    /// <summary>Shows the shop badge after <paramref name="delay"/> seconds of game time.</summary>
    public IEnumerator ShowShopFreeTag(int delay)
    {
        yield return new WaitForSeconds(delay);
        ShowShopFreeTag();
    }

    public void HideShopFreeTags() => notificationGui?.HideShopFreeTag();

    /// <summary>After every merge: the quest badge comes on once a merge quest of the day can be collected.</summary>
    public void CheckComplateMergeQuest()
    {
        if (QuestRepository.ins.IsLive() && QuestRules.DailyClaimable(QuestRepository.ins!, Merges, Ads, ENUM_dailyMode.mergeCar))
            notificationGui?.ShowQuestNewTag();
    }

    /// <summary>After a vehicle count changed: the quest badge comes on once an achievement of the world can be collected.</summary>
    public void CheckComplateAchievmentQuest(int carIndex)
    {
        if (QuestRepository.ins.IsLive() && QuestRules.AchievementClaimable(QuestRepository.ins!, World, CarRepository.lastFreeCar, CarCount))
            notificationGui?.ShowQuestNewTag();
    }

    /// <summary>The free vehicle was taken: the badge comes back 300 s later, whatever the shop holds by then.</summary>
    public void HideShopFreeTag()
    {
        notificationGui?.HideShopFreeTag();
        StopAllRoutines();
        if (isActiveAndEnabled) StartRoutine(ShowShopFreeTag(ShopFreeTagDelay));
    }

    public void ShowDailyRewardTag() => notificationGui?.ShowDailyRewardTag();

    public void HideDailyRewardTag() => notificationGui?.HideDailyRewardTag();

    /// <summary>After the quest window closes: the badge stays only while some quest waits to be collected.</summary>
    public void DoneQuestOpenItem()
    {
        if (!QuestClaimable()) notificationGui?.HideQuestNewTag();
    }
}

/// <summary>Switches the HUD badge objects; an operation whose object is missing does nothing.</summary>
public sealed class InGameNotificationGuiController : Component
{
    public GameObject? shopFreeTag;
    public GameObject? spineFreeTag;
    public GameObject? questNewTag;
    public GameObject? videoButtonTag;
    public GameObject? dailyRewardTag;

    public void ShowShopFreeTag() => Set(shopFreeTag, true);
    public void HideShopFreeTag() => Set(shopFreeTag, false);
    // The spin badge lights again when the free spins return, so a player who spun them all hears of the refill.
    public void ShowSpineFreeTag() => Set(spineFreeTag, true);
    public void HideSpineFreeTag() => Set(spineFreeTag, false);
    public void ShowQuestNewTag() => Set(questNewTag, true);
    public void HideQuestNewTag() => Set(questNewTag, false);
    public void ShowVideoCarNewTag() => Set(videoButtonTag, true);
    public void HideVideoCarNewTag() => Set(videoButtonTag, false);
    public void ShowDailyRewardTag() => Set(dailyRewardTag, true);
    public void HideDailyRewardTag() => Set(dailyRewardTag, false);

    private static void Set(GameObject? tag, bool on)
    {
        if (tag.IsLive()) tag!.SetActive(on);
    }
}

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

    /// <summary>Advertisements watched today after which the daily ads quest (daily row 0) may be claimed.</summary>
    public const int AdsQuestCount = 3;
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

    /// <summary>At start: the watched-ads quest is due once more than two ads were watched while it is not collected.</summary>
    public void CheckComplateAdsQuest()
    {
        if (AdsCounter.ins is not { watchedAds: >= AdsQuestCount }) return;
        if (QuestRepository.ins is not { DailyQuest.Length: > 0 } quests) return;
        if (quests.DailyQuest[0].Status != ENUM_questStatus.done) adsVideo = true;
    }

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

    /// <summary>Merges of the day from which the daily merge quest (daily row 1) may be claimed.</summary>
    public const int MergeQuestCount = 5;

    /// <summary>After every merge: the quest badge comes on once the day's merges reach the merge quest while it is open.</summary>
    public void CheckComplateMergeQuest()
    {
        if (CarCounter.ins is not { mergeCar: >= MergeQuestCount }) return;
        if (QuestRepository.ins is not { DailyQuest.Length: > 1 } quests) return;
        if (quests.DailyQuest[1].Status is ENUM_questStatus.available or ENUM_questStatus.completed) notificationGui?.ShowQuestNewTag();
    }

    /// <summary>
    /// The vehicle-count quests of the running world: with a level, its first available quest; with 0, the
    /// first available or completed quest of any level. The quest badge comes on when that count is reached.
    /// </summary>
    public void CheckComplateAchievmentQuest(int carIndex)
    {
        if (!CarCounter.ins.IsLive() || !QuestRepository.ins.IsLive()) return;
        var counter = CarCounter.ins!;
        var world = GameManager.ins.IsLive() ? GameManager.ins!.enumRaceType : ENUM_raceType.central;
        foreach (var q in QuestRepository.ins!.Quests)
        {
            if (q.raceType != world) continue;
            if (carIndex != 0)
            {
                if (q.Status != ENUM_questStatus.available || q.RequireCarIndex != carIndex) continue;
                if (counter.GetCountCarByIndex(carIndex, world) >= q.RequireQuantity) notificationGui?.ShowQuestNewTag();
                return;
            }
            if (q.Status is ENUM_questStatus.available or ENUM_questStatus.completed
                && counter.GetCountCarByIndex(q.RequireCarIndex, world) >= q.RequireQuantity)
            {
                notificationGui?.ShowQuestNewTag();
                return;
            }
        }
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
        var quests = QuestRepository.ins;
        var waiting = quests.IsLive()
            && (quests!.DailyQuest.Any(q => q.Status == ENUM_questStatus.completed) || quests.Quests.Any(q => q.Status == ENUM_questStatus.completed));
        if (!waiting) notificationGui?.HideQuestNewTag();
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

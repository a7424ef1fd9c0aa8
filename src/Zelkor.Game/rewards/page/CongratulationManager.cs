using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The reward page: the one confirmation page most prizes are paid through. A feature calls one setter,
/// which closes the world, shows the page with the prize and records what to pay; Confirm (or the tap
/// that closes the page) pays it, and small diamond prizes can be doubled by a rewarded advertisement.
/// <para>
/// Each prize shown is paid exactly once: Confirm, tap-to-close and a watched doubling all close it, and a
/// late or repeated advertisement answer for a prize already paid pays nothing. A prize that comes while
/// another waits for confirmation is shown after it instead of replacing it.
/// </para>
/// </summary>
public sealed partial class CongratulationManager : Component, IRewardPage
{
    public const int TourRewardStep = 18;
    public const int TourRewardDiamonds = 3;
    public const int GameInfoTurn = 3;
    /// <summary>Pause between a page that was paid and the next waiting prize.</summary>
    public const float NextPrizeDelay = 0.35f;
    public const string DoubleByAdEvent = "Booster_x2_by_Ads";
    public const float ShowRewardsPoll = 0.1f;
    public const float WarpAfterDiamonds = 2.5f;

    public static CongratulationManager? ins;

    public GameObject? congratulatonPage;
    public CongratulationGuiManager? CongratulatonGuiManager;
    /// <summary>The layers above: window hub, tour, effects, lot boxes, ads and banner.</summary>
    public IRewardPageHost? host;

    public ENUM_congratulatonState _enumCongratulatonState = ENUM_congratulatonState.none;
    public ENUM_wrapState _enumWrapState;
    public ENUM_questPrizeType _enumQuestBonus;
    public ENUM_shopRewardType _enumShopRewardType;
    public ENUM_boosterReward _enumBoosterReward;
    public ENUM_luckyBonus luckyBonus = ENUM_luckyBonus._start;
    public int shopCount;
    public int questPrize;
    public double coinValue;

    // The prize on the page: its number (a new one for every prize shown) and whether it is still unpaid.
    private int _prize;
    private bool _unpaid;
    private string? _prizeKey;
    private readonly Queue<(string Key, Action Show)> _waiting = new();

    private GameManager? _game;
    private SplashManager? _splash;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        RewardPage.Register(this);
        OptimizationResolution.TabletShapeFitted += TapToCloseGoLower;
    }

    // Backend-granted diamonds and the reward of the notification that opened the game are shown here.
    protected override void Start()
    {
        _game = GameManager.ins;
        if (_game.IsLive()) _game!.ForceRewardDue += OnForceReward;
        _splash = SplashManager.ins;
        if (_splash.IsLive()) _splash!.NotificationRewardDue += OnNotificationReward;
    }

    protected override void OnDestroy()
    {
        if (_game is not null) _game.ForceRewardDue -= OnForceReward;
        if (_splash is not null) _splash.NotificationRewardDue -= OnNotificationReward;
        RewardPage.Release(this);
        if (ins == this) OptimizationResolution.TabletShapeFitted -= TapToCloseGoLower;
        Singleton.Release(ref ins, this);
    }

    private void OnForceReward(int diamonds)
    {
        if (isActiveAndEnabled) StartRoutine(ShowRewards(diamonds, 0));
    }

    private void OnNotificationReward(int diamonds) => SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, diamonds);

    /// <summary>The page is showing a prize.</summary>
    public bool IsShown => congratulatonPage.IsLive() && congratulatonPage!.activeSelf;

    /// <summary>A prize is on the page and not yet paid.</summary>
    public bool HasUnpaidPrize => IsShown && _unpaid;

    private CongratulationGuiManager? View => CongratulatonGuiManager;

    private double Income => host?.IncomePerSecond ?? 0;

    // ---- setters ----

    public void SetCongratulatonEvent(ENUM_luckyBonus prize) =>
        Present($"spin:{prize}", ENUM_congratulatonState.luckyBonus, () =>
        {
            luckyBonus = prize;
            if (RewardPageRules.LuckyBonus(prize) is { } look) View?.Show(look);
        });

    public void SetWrapCongratulatonEvent(ENUM_wrapState size, string coins) =>
        Present($"warp:{size}:{coins}", ENUM_congratulatonState.timeWrap, () =>
        {
            View?.Show(RewardPageRules.Warp(size, coins));
            _enumWrapState = size;
        });

    public void SetQuestCongratuatonEvent(ENUM_questPrizeType kind, int prize) =>
        Present($"quest:{kind}:{prize}", ENUM_congratulatonState.questBonu, () =>
        {
            View?.Show(kind switch
            {
                ENUM_questPrizeType.diamond => RewardPageRules.QuestDiamonds(prize),
                ENUM_questPrizeType.coin => RewardPageRules.QuestCoins(prize),
                _ => RewardPageRules.Glory(host?.GloryPicture(prize) ?? SpriteNames.IconTrophy),
            });
            (_enumQuestBonus, questPrize) = (kind, prize);
        });

    public void SetShopCongratuatonEvent(ENUM_shopRewardType kind, int count) =>
        Present($"shop:{kind}:{count}", ENUM_congratulatonState.diamondShop, () =>
        {
            View?.Show(kind == ENUM_shopRewardType.TimeWrap
                ? RewardPageRules.ShopWarp(TimeWarp.GetCoinByDays(count, Income))
                : RewardPageRules.ShopDiamonds(count));
            (_enumShopRewardType, shopCount) = (kind, count);
        });

    public void SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward source, double coins) =>
        Present($"booster:{source}:{coins}", ENUM_congratulatonState.boosterReward, () =>
        {
            View?.Show(RewardPageRules.BoosterCoins(coins));
            (coinValue, _enumBoosterReward) = (coins, source);
        });

    public void FirstCrossCongratulation() =>
        Present("cross:1", ENUM_congratulatonState.firstCrossReward, () => View?.Show(RewardPageRules.FirstCross()));

    public void SecondCrossCongratulation() =>
        Present("cross:2", ENUM_congratulatonState.secondCrossReward, () => View?.Show(RewardPageRules.SecondCross()));

    /// <summary>
    /// A ladder purchase, made inside the shop: its page opens once neither the reward page nor the shop
    /// window shows, looking again every frame.
    /// </summary>
    public void SetOtherShopCongratonEvent(ENUM_OtherShopItemType type, string icon, int percent)
    {
        if (isActiveAndEnabled) StartRoutine(OtherShopWhenFree(type, icon, percent));
    }

    private IEnumerator OtherShopWhenFree(ENUM_OtherShopItemType type, string icon, int percent)
    {
        while (IsShown || host?.ShopWindowShown == true) yield return null;
        Present($"other:{type}:{percent}", ENUM_congratulatonState.otherShop,
            () => View?.ShowOtherShop(icon, RewardPageRules.OtherShopCaption(type, GameManager.IsMainWorld, percent)));
    }

    // Every setter: the world closes, the page shows, the state is set, then the view is filled. A prize that
    // comes while an unpaid one is on the page waits its turn; the same prize again (the glory claim sets its
    // page twice) is the one already showing.
    private void Present(string key, ENUM_congratulatonState state, Action fill)
    {
        if (HasUnpaidPrize)
        {
            if (key != _prizeKey) _waiting.Enqueue((key, () => Present(key, state, fill)));
            return;
        }
        EventHandleManager.ins?.InactiveMouse();
        if (congratulatonPage.IsLive())
        {
            // Above every window, the one it was won in included.
            congratulatonPage!.transform.SetAsLastSibling();
            congratulatonPage.SetActive(true);
        }
        _enumCongratulatonState = state;
        fill();
        _prize++;
        _unpaid = true;
        _prizeKey = key;
    }

    /// <summary>
    /// A diamond prize, then a time warp of <paramref name="times"/> days: the warp page shows 2.5 s after
    /// whatever page was showing has closed (looked at every 0.1 s). The caller starts it on its own object;
    /// the waiting goes on on the page's.
    /// </summary>
    public IEnumerator ShowRewards(int diamonds, int times)
    {
        if (diamonds > 0) SetShopCongratuatonEvent(ENUM_shopRewardType.Diamonds, diamonds);
        if (IsShown)
        {
            yield return new WaitForSeconds(ShowRewardsPoll);
            if (isActiveAndEnabled) StartRoutine(ShowRewards(0, times));
            yield break;
        }
        yield return new WaitForSeconds(WarpAfterDiamonds);
        if (times > 0) SetShopCongratuatonEvent(ENUM_shopRewardType.TimeWrap, times);
    }

    // ---- closing and paying ----

    /// <summary>The Confirm button: saves, pays the prize of the page's state and closes the page.</summary>
    public void ConfrimButton()
    {
        if (!HasUnpaidPrize) return;
        _unpaid = false;
        DiamondManager.ins?.SaveDiamondQuantity();
        LevelManager.ins?.SaveCurrentLevelIndexAndXp();
        host?.SaveLot();
        if (host?.TourStepId == TourRewardStep)
        {
            // The tour's three-diamond page: nothing else is paid, whatever the state.
            host.CollectDiamonds();
            DiamondManager.Add(TourRewardDiamonds);
        }
        else Grant(_enumCongratulatonState);
        EventHandleManager.ins?.ActiveMouse();
        Close();
    }

    /// <summary>The tap that leaves the page pays it as Confirm does, so no prize is lost by closing.</summary>
    public void TapToClose() => ConfrimButton();

    /// <summary>The double button of a small diamond prize: a watched advertisement pays twice the diamonds shown.</summary>
    public void ConfirmAdsButton()
    {
        if (!HasUnpaidPrize) return;
        var prize = _prize;
        var state = _enumCongratulatonState;
        var diamonds = state == ENUM_congratulatonState.questBonu ? questPrize : shopCount;
        RewardedAds.Show(Runtime, DoubleByAdEvent, ok =>
        {
            // A late or repeated answer finds its prize paid (or another prize on the page) and pays nothing.
            if (!ok || !IsAlive || prize != _prize || !HasUnpaidPrize) return;
            _unpaid = false;
            if (state == ENUM_congratulatonState.questBonu) host?.ReopenQuestWindow();
            Close();
            DiamondManager.Add(2 * diamonds);
            host?.CollectDiamonds();
        });
    }

    /// <summary>On a short screen the tap-to-close hint sits lower.</summary>
    public void TapToCloseGoLower() => View?.TapToCloseGoLower();

    private void Close()
    {
        congratulatonPage?.SetActive(false);
        if (_waiting.Count > 0 && isActiveAndEnabled) StartRoutine(NextWaiting());
    }

    private IEnumerator NextWaiting()
    {
        yield return new WaitForSeconds(NextPrizeDelay);
        if (!IsShown && _waiting.TryDequeue(out var next)) next.Show();
    }

    private void Grant(ENUM_congratulatonState state)
    {
        switch (state)
        {
            case ENUM_congratulatonState.luckyBonus: GrantLuckyBonus(luckyBonus); break;
            case ENUM_congratulatonState.timeWrap:
                if (_enumWrapState == ENUM_wrapState._xh) break;
                TimeWarp.AddToCoinByHour(_enumWrapState switch { ENUM_wrapState._48h => 48, ENUM_wrapState._24h => 24, _ => 4 }, Income);
                host?.CollectCoins(toCentre: false);
                break;
            case ENUM_congratulatonState.questBonu: GrantQuest(); break;
            case ENUM_congratulatonState.diamondShop:
                if (_enumShopRewardType == ENUM_shopRewardType.TimeWrap)
                {
                    TimeWarp.DaysWarp(shopCount, Income);
                    host?.CollectCoins(toCentre: false);
                }
                else
                {
                    DiamondManager.Add(shopCount);
                    host?.CollectDiamonds();
                }
                if (host is not null && isActiveAndEnabled) StartRoutine(host.GameInfoSender(GameInfoTurn));
                break;
            case ENUM_congratulatonState.boosterReward:
                if (_enumBoosterReward == ENUM_boosterReward.speedBooster)
                {
                    CoinManager.Add(coinValue);
                    host?.CollectCoins(toCentre: false);
                }
                else
                {
                    FreeDeliveryManager.ins?.GetFreeDelivery();
                    host?.CollectCoins(toCentre: true);
                }
                break;
            case ENUM_congratulatonState.firstCrossReward:
            case ENUM_congratulatonState.secondCrossReward:
                DiamondManager.Add(RewardPageRules.CrossDiamonds);
                host?.CollectDiamonds();
                host?.CheckBanner();
                break;
            case ENUM_congratulatonState.rewardBox: GrantRewardBox(); break;
        }
    }

    private void GrantLuckyBonus(ENUM_luckyBonus prize)
    {
        switch (prize)
        {
            case ENUM_luckyBonus._4h: TimeWarp.FourHourWarp(Income); break;
            case ENUM_luckyBonus._150s: SpeedBoosterManager.ins?.BoostByLuckySpin(); break;
            case ENUM_luckyBonus._earning5x: EarningBoosterManager.ins?.BoostByLuckySpin(100, ENUM_RewardItems.bySpine, false); break;
            case ENUM_luckyBonus._1Day: TimeWarp.OneDayWarp(Income); break;
            case ENUM_luckyBonus._2Day: TimeWarp.TwoDayWarp(Income); break;
            case ENUM_luckyBonus._20Diamond: DiamondManager.Add(20); break;
            case ENUM_luckyBonus._x4Cars: host?.MakeBonusBoxes(4, 0); break;
        }
    }

    private void GrantQuest()
    {
        switch (_enumQuestBonus)
        {
            case ENUM_questPrizeType.diamond:
                DiamondManager.Add(questPrize);
                host?.CollectDiamonds();
                break;
            case ENUM_questPrizeType.coin:
                CoinManager.Add(questPrize);
                host?.CollectCoins(toCentre: false);
                break;
        }
        // The glory prize pays no currency: the reopened window shows the next glory quest.
        host?.ReopenQuestWindow();
    }

    // The reward box's grant by its current kind comes with the reward box, in its own part of this type.
    partial void GrantRewardBox();
}

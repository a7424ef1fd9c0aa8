using System.Collections;
using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>What the reward page currently confirms.</summary>
public enum ENUM_congratulatonState
{
    none = 0,
    luckyBonus = 1,
    timeWrap = 2,
    questBonu = 3,
    diamondShop = 4,
    otherShop = 5,
    boosterReward = 6,
    firstCrossReward = 7,
    secondCrossReward = 8,
    rewardBox = 9,
}

/// <summary>Prize codes shared by the lucky spin, the helicopter bonus and the reward page.</summary>
public enum ENUM_luckyBonus
{
    _start = -1,
    _4h = 0,
    _x4Cars = 32,
    _20Diamond = 46,
    _2Day = 47,
    _earning5x = 56,
    _1Day = 65,
    _150s = 73,
    _bike = 100,
    _3Diamond = 150,
}

/// <summary>The time-warp sizes of the Boosts tab.</summary>
public enum ENUM_wrapState
{
    _4h = 0,
    _24h = 1,
    _48h = 2,
    _xh = 3,
}

/// <summary>What a quest claim pays.</summary>
public enum ENUM_questPrizeType
{
    diamond = 0,
    coin = 1,
    achiement = 2,
}

/// <summary>What the diamond shop and the backend grants pay through the page.</summary>
public enum ENUM_shopRewardType
{
    TimeWrap = 0,
    Diamonds = 1,
}

/// <summary>Where the coins of a booster prize come from.</summary>
public enum ENUM_boosterReward
{
    freeDelivery = 0,
    speedBooster = 1,
}

/// <summary>The gold-bought ladder a purchase page belongs to.</summary>
public enum ENUM_OtherShopItemType
{
    carDiscount = 0,
    raceEarningIncreasement = 1,
}

/// <summary>
/// The reward page as every layer reaches it: a feature that has won or sold something shows it here and
/// the page pays it when the player confirms. See the reward page's own type for what each setter pays.
/// </summary>
public interface IRewardPage
{
    /// <summary>The page is showing a prize.</summary>
    bool IsShown { get; }
    void SetCongratulatonEvent(ENUM_luckyBonus prize);
    void SetWrapCongratulatonEvent(ENUM_wrapState size, string coins);
    void SetQuestCongratuatonEvent(ENUM_questPrizeType kind, int prize);
    void SetShopCongratuatonEvent(ENUM_shopRewardType kind, int count);
    void SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward source, double coins);
    void FirstCrossCongratulation();
    void SecondCrossCongratulation();
    void SetOtherShopCongratonEvent(ENUM_OtherShopItemType type, string icon, int percent);
    /// <summary>A diamond prize and, 2.5 s after the page closes, a warp of <paramref name="times"/> days; the caller starts it.</summary>
    IEnumerator ShowRewards(int diamonds, int times);
}

/// <summary>Where the reward page of the running scene is found.</summary>
public static class RewardPage
{
    /// <summary>The reward page of the running scene, or none.</summary>
    public static IRewardPage? ins { get; private set; }

    [StaticReset]
    private static void ResetStatics() => ins = null;

    public static void Register(IRewardPage page) => ins = page;

    public static void Release(IRewardPage page)
    {
        if (ReferenceEquals(ins, page)) ins = null;
    }
}

using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Shop;

/// <summary>
/// The vehicle shop's manager: the cool-down of the row that gives a vehicle for an advertisement.
/// </summary>
public sealed class ShopManager : Component
{
    public static ShopManager? ins;

    /// <summary>The ad row may offer its free vehicle.</summary>
    public bool adsAvaiable = true;
    /// <summary>Seconds between two ad-row rewards (the tunable, taken when the manager wakes).</summary>
    public int adsAvaiableTime = 300;
    /// <summary>Time of the last ad-row reward in UTC seconds since 0001-01-01; not saved.</summary>
    public long lastShowAds;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        if (GameConfig.Ins.IsLive()) adsAvaiableTime = GameConfig.Ins!.videoInShopTime;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>Whether the cool-down has passed since the last ad-row reward; kept in <see cref="adsAvaiable"/>.</summary>
    public bool ShowAdsTimer()
    {
        adsAvaiable = NowSeconds() - lastShowAds >= adsAvaiableTime;
        return adsAvaiable;
    }

    public void SetLastShowAdTime() => lastShowAds = NowSeconds();

    public void DeactiveShowAds() => adsAvaiable = false;

    /// <summary>
    /// The coin price of a vehicle: its initial cost raised 7 % per copy already bought (each step rounded,
    /// halves to even), less the owned discount step's percentage.
    /// </summary>
    public static double CalculateCarPrice(double initialCost, int beingBoughtQuantity)
    {
        var p = initialCost;
        for (var i = 0; i < beingBoughtQuantity; i++) p = Math.Round(p * 1.07, MidpointRounding.ToEven);
        var discount = CarDiscountRepository.ins.IsLive() ? CarDiscountRepository.ins!.GetCurrenItem().percentage : 0;
        return p * (1 - discount / 100.0);
    }

    private long NowSeconds() => Runtime.Clock.UtcNow.Ticks / TimeSpan.TicksPerSecond;
}

using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>One row of the speed-chest coin table: the coins of chest 0, 1 and 2.</summary>
public struct STRUCT_speedReward
{
    public double first_gift;
    public double second_gift;
    public double third_gift;
}

/// <summary>The speed-chest coin table: row n-1 for highest unlocked vehicle level n.</summary>
[WakeOrder(WakeOrders.Tables)]
public sealed class SpeedRewardRepository : Component
{
    public static SpeedRewardRepository? ins;

    public STRUCT_speedReward[] gift = [];
    public string giftAssetsUrl = "Jsons/REPO_speedReward";

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        var builtIn = GameTables.UseBuiltIn;
        gift = GameTables.ReadRows<STRUCT_speedReward>(GameTables.ReadTableText(Runtime, giftAssetsUrl, !builtIn), giftAssetsUrl);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>The chest amounts for highest unlocked level <paramref name="carIndex"/>.</summary>
    public STRUCT_speedReward GetGiftByCarIndex(int carIndex) => gift[carIndex - 1];
}

using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The speed chests' plain rules: where they unlock, the bar's value and which coins each holds.</summary>
public static class SpeedChests
{
    /// <summary>The chests show from this highest unlocked vehicle level on.</summary>
    public const int FirstLevel = 3;

    /// <summary>The bar's value for a bank: its share of the cap; a negative bank shows empty.</summary>
    public static float SliderValue(int seconds) => Math.Max(0, seconds) / (float)BoosterBank.SpeedCap;

    public static double Amount(STRUCT_speedReward row, int index) => index switch
    {
        0 => row.first_gift,
        1 => row.second_gift,
        _ => row.third_gift,
    };
}

/// <summary>One speed chest on the speed window: shut until the bank passes its mark, then open and claimable.</summary>
public sealed class SpeedRewardController : Component
{
    public Text? coinReward;
    /// <summary>The parent of the completion effect.</summary>
    public Transform? particleParent;
    public int index;
    public ENUM_boosterRewardState state = ENUM_boosterRewardState.available;
    /// <summary>The chest's picture: shut, or open once complete.</summary>
    public Image? chestImage;
    public string closedSprite = SpriteNames.ChestClosed;
    public string openSprite = SpriteNames.ChestOpen;
    /// <summary>The completion effect placed under <see cref="particleParent"/>.</summary>
    public ObjectTemplate? completeFx;

    /// <summary>The chest's tap: a complete chest is claimed through the reward page and hides.</summary>
    public void GetRewardButton()
    {
        if (state != ENUM_boosterRewardState.complate) return;
        SpeedRewardManager.ins?.RewardButton(index);
        gameObject.SetActive(false);
    }

    public void SetRewardText(double value)
    {
        if (coinReward is not null) coinReward.text = CommonFunctions.GetShowableCoinWithUnit(value);
    }

    public void SetAvailable()
    {
        state = ENUM_boosterRewardState.available;
        if (chestImage is not null) chestImage.sprite = closedSprite;
    }

    public void SetComplateItem()
    {
        state = ENUM_boosterRewardState.complate;
        if (chestImage is not null) chestImage.sprite = openSprite;
        if (particleParent is null || completeFx is null || particleParent.Children.Count > 0) return;
        var fx = Instantiate(completeFx, particleParent);
        fx.transform.localPosition = System.Numerics.Vector3.Zero;
    }

    // The window or the chest hides: the effect goes with it.
    protected override void OnDisable() => DeactiveItem();

    public void DeactiveItem()
    {
        if (particleParent is null) return;
        foreach (var child in particleParent.Children.ToArray()) Destroy(child.gameObject);
    }
}

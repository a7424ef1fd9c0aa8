using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The speed window's content: the bank as minutes and seconds and as a bar of 30 minutes, the two ways
/// to buy a boost and the three speed chests along the bar.
/// </summary>
public sealed class SpeedBoosterGuiManager : Component
{
    public static SpeedBoosterGuiManager? ins;

    public Text? timerText;
    /// <summary>The bank's share of the 1800 s cap.</summary>
    public Slider? slider;
    public GameObject? buyingWithDiamondButton;
    /// <summary>The three chests, in order.</summary>
    public SpeedRewardController[] rewardItem = [];

    private SpeedBoosterManager? _booster;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    // Shown: the bank, the chests and their coins; while shown, every change of the bank.
    protected override void OnEnable()
    {
        _booster = SpeedBoosterManager.ins;
        if (_booster.IsLive()) _booster!.BankChanged += SetTimerTextAndSlider;
        SetTimerTextAndSlider(_booster.IsLive() ? _booster!.remainingTime : 0);
        SetRewardItems();
        SetRewardGiftCoin();
    }

    protected override void OnDisable()
    {
        if (_booster is not null) _booster.BankChanged -= SetTimerTextAndSlider;
        _booster = null;
    }

    public void SetTimerTextAndSlider(int seconds)
    {
        if (timerText is not null) timerText.text = BoosterBank.MinutesSeconds(seconds);
        if (slider is not null) slider.value = SpeedChests.SliderValue(seconds);
    }

    /// <summary>Shows, completes or hides each chest by its state and the bar (only from vehicle level 3).</summary>
    public void SetRewardItems()
    {
        var chests = SpeedRewardManager.ins;
        var unlocked = CarRepository.lastFreeCar >= SpeedChests.FirstLevel && chests.IsLive();
        for (var i = 0; i < rewardItem.Length; i++)
        {
            var item = rewardItem[i];
            if (!item.IsLive()) continue;
            if (!unlocked)
            {
                item.gameObject.SetActive(false);
                continue;
            }
            switch (chests!.ShouldShowItem(i))
            {
                case ENUM_boosterRewardState.notAvailable:
                    item.gameObject.SetActive(false);
                    break;
                case ENUM_boosterRewardState.complate:
                    item.gameObject.SetActive(true);
                    item.SetComplateItem();
                    break;
                default:
                    item.gameObject.SetActive(true);
                    if ((slider?.value ?? 0f) > chests.GetRewardMargin(i))
                    {
                        item.SetComplateItem();
                        chests.ChangeItemState(ENUM_boosterRewardState.complate, i);
                    }
                    else item.SetAvailable();
                    break;
            }
        }
    }

    /// <summary>The chests' coins from the table row of the highest unlocked vehicle level.</summary>
    public void SetRewardGiftCoin()
    {
        var level = CarRepository.lastFreeCar;
        var table = SpeedRewardRepository.ins;
        if (level < SpeedChests.FirstLevel || !table.IsLive() || level > table!.gift.Length) return;
        var row = table.GetGiftByCarIndex(level);
        for (var i = 0; i < rewardItem.Length; i++)
            if (rewardItem[i].IsLive()) rewardItem[i].SetRewardText(SpeedChests.Amount(row, i));
    }
}

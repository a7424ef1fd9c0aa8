using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Engine;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The helicopter's bonus page, made fresh from its template each time it opens.</summary>
public sealed class UfoGuiManager : Component
{
    public static UfoGuiManager? ins;

    /// <summary>The bonus picture's frame.</summary>
    public Image? bonus;
    public Text? bonusText;
    public Text? broochText;
    /// <summary>0: the box picture, 1: the earnings picture.</summary>
    public GameObject?[] bonusImage = new GameObject?[2];
    /// <summary>The tour's free button.</summary>
    public GameObject? freeButton;
    /// <summary>The page variant that also advertises the diamond shop's offer (not built).</summary>
    public bool vsOffer;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Shows the drawn bonus: its picture and its two texts.</summary>
    public void ShowBonus(ENUM_luckyBonus luckyBonus)
    {
        var boxes = luckyBonus == ENUM_luckyBonus._x4Cars;
        if (bonusImage.Length > 1)
        {
            bonusImage[0]?.SetActive(boxes);
            bonusImage[1]?.SetActive(!boxes);
        }
        var (text, brooch) = UfoRules.Texts(luckyBonus);
        if (bonusText is not null) bonusText.text = text;
        if (broochText is not null) broochText.text = brooch;
    }

    public void VideoButton() => UfoManager.ins?.WatchAdsButton();

    public void DiamondButton() => UfoManager.ins?.DiamondButton();

    public void CloseUfoPage()
    {
        if (UfoManager.ins.IsLive()) UfoManager.ins!.ClosePage();
        else BonusDoors.Windows?.CloseUfoWindow();
    }

    public void DestroyPage() => Destroy(gameObject);
}

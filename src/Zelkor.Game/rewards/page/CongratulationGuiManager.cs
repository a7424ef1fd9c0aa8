/*
 * Fills the reward page's widgets for one prize and takes no part in paying it. Show draws a prize
 * from its ready look, ShowOtherShop a ladder purchase from an icon and caption; both pick one of
 * two pictures, then run Layout, SetCaption and Buttons. The same widgets serve prize after prize,
 * so each pass sets both sides of every toggle and nothing of the previous prize stays visible.
 * Widgets left unassigned are skipped.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The reward page's view: picture, caption, title, buttons and the two layouts.</summary>
public sealed class CongratulationGuiManager : Component
{
    /// <summary>Picture sizes of the normal and the cross-promotion layout (canvas units).</summary>
    public const float PictureSize = 230f;
    public const float CrossPictureSize = 300f;

    public Image? bonusImage;
    public Image? otherShopIcon;
    public Text? bonusText;
    public Text? titleText;
    public GameObject? confirmButton;
    public GameObject? adsButton;
    public GameObject? tapToClose;
    /// <summary>The hint of the tap-to-close element, moved lower on short screens.</summary>
    public RectTransform? tapToCloseHint;
    public GameObject? diamondReward;
    public GameObject? bikeImageParticle1;
    public GameObject? bikeImageParticle2;

    public void Show(RewardPageLook look)
    {
        if (bonusImage is not null)
        {
            bonusImage.gameObject.SetActive(true);
            bonusImage.sprite = look.Picture;
        }
        // A ladder purchase shown earlier leaves its icon on, and it would appear together with
        // this picture.
        otherShopIcon?.gameObject.SetActive(false);
        Layout(look.Cross, look.Title);
        SetCaption(look.Caption);
        Buttons(look.DoubleByAd);
    }

    public void ShowOtherShop(string icon, string caption)
    {
        bonusImage?.gameObject.SetActive(false);
        if (otherShopIcon is not null)
        {
            otherShopIcon.gameObject.SetActive(true);
            otherShopIcon.sprite = icon;
        }
        // Brings back tap-to-close and the 230 size in case a cross-promotion prize was shown
        // before.
        Layout(cross: false, RewardPageRules.Title);
        SetCaption(caption);
        Buttons(doubleByAd: false);
    }

    public void TapToCloseGoLower()
    {
        // A fixed position, not an offset, so repeated calls do not push the hint further down.
        if (tapToCloseHint is not null) tapToCloseHint.anchoredPosition = new Vector2(0, -300);
    }

    private static void Size(GameObject? go, float size)
    {
        var rt = go?.GetComponent<RectTransform>();
        if (rt is not null) rt.sizeDelta = new Vector2(size, size);
    }

    private void SetCaption(string caption)
    {
        if (bonusText is not null) bonusText.text = caption;
    }

    private void Buttons(bool doubleByAd)
    {
        // The two buttons exclude each other: a 3-diamond quest prize hides Confirm, one of 4
        // keeps it.
        confirmButton?.SetActive(!doubleByAd);
        adsButton?.SetActive(doubleByAd);
    }

    // The cross-promotion prizes take a bigger picture and the diamond decoration, and can only be confirmed.
    private void Layout(bool cross, string title)
    {
        if (titleText is not null) titleText.text = title;
        tapToClose?.SetActive(!cross);
        diamondReward?.SetActive(cross);
        var size = cross ? CrossPictureSize : PictureSize;
        Size(bonusImage?.gameObject, size);
        // The particles keep their proportion to the picture: 230 gives 437 and 299, 300 gives 570
        // and 390.
        Size(bikeImageParticle1, size * 1.9f);
        Size(bikeImageParticle2, size * 1.3f);
    }
}

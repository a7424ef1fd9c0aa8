using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The always-visible HUD: balances, income, level and experience, the player's name, the top bar's
/// modes and the short-message box. It shows what its owners compute and format; it keeps no game state.
/// </summary>
public sealed class GameHudController : Component
{
    /// <summary>How long a short message stays up (game seconds).</summary>
    public const float MessageSeconds = 2f;

    public static GameHudController? ins;

    /// <summary>The main coin figure (the count-up animates it).</summary>
    public Text? coinText;
    /// <summary>The coin figure of the top bar.</summary>
    public Text? topCoinText;
    public Text? levelText;
    /// <summary>The experience bar, 0 to 1.</summary>
    public Image? xpSlider;
    /// <summary>The income per second.</summary>
    public Text? coinEstimation;
    public Text? diamondQuantityText;
    public Text? goldQuantityText;
    public Text? userNameText;
    /// <summary>The level and experience group of the top bar.</summary>
    public GameObject? levelBar;
    /// <summary>The coin group of the top bar.</summary>
    public GameObject? topCoin;
    /// <summary>The whole top bar.</summary>
    public GameObject? TopStatistic;
    /// <summary>The short-message box.</summary>
    public GameObject? warningMsg;
    public Text? messageText;
    /// <summary>A text nothing writes.</summary>
    public Text? logger;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        // Messages from code that has no HUD reference arrive through the shared door.
        // The balances are the wallets' own: the HUD follows them.
        if (!Singleton.Claim(ref ins, this)) return;
        HudMessages.Shown += ShowMsg;
        CoinManager.Moved += OnCoins;
        DiamondManager.Changed += OnDiamonds;
        GoldManager.Moved += OnGold;
        LevelManager.LevelShown += SetLevelNumber;
        LevelManager.XpShown += SetLevelBarGui;
        LotEvents.IncomeShown += SetCoinEstimation;
        PlayerName.Shown += SetUserNameText;
    }

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            HudMessages.Shown -= ShowMsg;
            CoinManager.Moved -= OnCoins;
            DiamondManager.Changed -= OnDiamonds;
            GoldManager.Moved -= OnGold;
            LevelManager.LevelShown -= SetLevelNumber;
            LevelManager.XpShown -= SetLevelBarGui;
            LotEvents.IncomeShown -= SetCoinEstimation;
            PlayerName.Shown -= SetUserNameText;
        }
        Singleton.Release(ref ins, this);
    }

    // After an addition only the top figure jumps (the main one counts up); a payment sets both.
    private void OnCoins(WalletMove move)
    {
        var text = CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity);
        if (move.IsGain) SetAddCoinText(text);
        else SetCoinText(text);
    }

    private void OnDiamonds() => SetDiamondQuantityText(CommonFunctions.GetShowableCoinWithUnit(DiamondManager.quantity));

    private void OnGold() => SetGoldQuantitytext(CommonFunctions.GetShowableCoinWithUnit(GoldManager.quantity));

    public void SetCoinText(string text)
    {
        SetText(coinText, text);
        SetText(topCoinText, text);
    }

    /// <summary>After a coin addition only the top figure jumps; the main figure counts up.</summary>
    public void SetAddCoinText(string text) => SetText(topCoinText, text);

    public void SetCoinEstimation(string text) => SetText(coinEstimation, text + "/sec");

    public void SetDiamondQuantityText(string text) => SetText(diamondQuantityText, text);

    public void SetGoldQuantitytext(string text) => SetText(goldQuantityText, text);

    public void SetLevelNumber(int level) => SetText(levelText, level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The experience bar at currentXp / allXp. A total of 0, or any pair whose share is not a number,
    /// leaves the bar as it is; the share is exact in decimal where decimal can hold the values.
    /// </summary>
    public void SetLevelBarGui(double currentXp, double allXp)
    {
        if (allXp == 0) return;
        var share = ExperienceShare(currentXp, allXp);
        if (share is { } value && xpSlider is not null) xpSlider.fillAmount = value;
    }

    internal static float? ExperienceShare(double currentXp, double allXp)
    {
        if (allXp == 0 || double.IsNaN(currentXp) || double.IsNaN(allXp)) return null;
        const double decimalLimit = 7.9e28;
        double share;
        if (Math.Abs(currentXp) < decimalLimit && Math.Abs(allXp) < decimalLimit && Math.Abs(allXp) >= 1e-20)
        {
            try
            {
                share = (double)((decimal)currentXp / (decimal)allXp);
            }
            catch (OverflowException)
            {
                share = currentXp / allXp;
            }
        }
        else share = currentXp / allXp;
        return double.IsNaN(share) ? null : (float)share;
    }

    /// <summary>The player's name; "-1" (no name yet) keeps the shown text.</summary>
    public void SetUserNameText() => SetUserNameText(UserManager.userName);

    public void SetUserNameText(string name)
    {
        if (name != "-1") SetText(userNameText, name);
    }

    public void ShowCoinInsteadOfLevelBar()
    {
        SetActive(TopStatistic, true);
        SetActive(topCoin, true);
        SetActive(levelBar, false);
    }

    public void ShowLevelBarInsteadOfCoin()
    {
        SetActive(TopStatistic, true);
        SetActive(topCoin, false);
        SetActive(levelBar, true);
    }

    public void HideTopStatistic() => SetActive(TopStatistic, false);

    public void ShowTopStatistic() => SetActive(TopStatistic, true);

    /// <summary>
    /// One short message at a time, for exactly 2 s of game time; a message that arrives while another
    /// is shown is dropped.
    /// </summary>
    public void ShowMsg(string text)
    {
        if (!warningMsg.IsLive() || warningMsg!.activeSelf) return;
        warningMsg.SetActive(true);
        SetText(messageText, text);
        if (isActiveAndEnabled) StartRoutine(HideMessageLater());
    }

    private IEnumerator HideMessageLater()
    {
        yield return new WaitForSeconds(MessageSeconds);
        SetActive(warningMsg, false);
    }

    private static void SetText(Text? target, string text)
    {
        if (target is not null) target.text = text;
    }

    private static void SetActive(GameObject? target, bool on)
    {
        if (target.IsLive()) target!.SetActive(on);
    }
}

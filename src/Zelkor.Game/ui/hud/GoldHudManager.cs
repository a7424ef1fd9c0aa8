using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Rewards;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The gold exchange dialog: the player picks an amount of gold (plus and minus keys that repeat faster
/// the longer they are held, min, max, or typed) and buys it with coins at the current rate. The amount
/// is kept while the dialog is hidden.
/// </summary>
public sealed class GoldHudManager : Component
{
    /// <summary>The wait before a held key starts repeating (game seconds).</summary>
    public const float FirstRepeatDelay = 0.5f;
    /// <summary>The wait between repeats (game seconds; in practice one repeat a frame).</summary>
    public const float RepeatDelay = 0.01f;

    public InputField? goldToExchangeText;
    public Text? coinNeededText;
    public Button? ExchangeButton;
    public Text? ExchangeRateText;
    public Text? ExchangeRateOffRate;
    /// <summary>The discount badge, hidden while there is no discount.</summary>
    public GameObject? offRateBadge;

    public static GoldHudManager? ins;

    /// <summary>The chosen amount; never below 1.</summary>
    public double currentGold = 1;
    /// <summary>The coins covered the chosen amount at the last refresh.</summary>
    public bool isAllowedToExchange;
    /// <summary>+1 while the plus key is held, -1 while the minus key is held, 0 otherwise.</summary>
    public int holdActoin;
    /// <summary>Repeat steps taken in the current hold.</summary>
    public int ratioCount;
    public RoutineHandle? holdButton;

    // A hold that repeated swallows the tap its release would also make.
    private bool _holdRepeated;
    private bool _wasEditing;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        UpdateStatistics();
    }

    protected override void OnEnable()
    {
        if (ins != this) return;
        ShowRate();
        // Coins change while the dialog is open (laps, sales); the button follows them.
        CoinManager.Changed += UpdateStatistics;
        UpdateStatistics();
    }

    protected override void OnDisable()
    {
        CoinManager.Changed -= UpdateStatistics;
        PointerUp();
    }

    protected override void OnDestroy()
    {
        CoinManager.Changed -= UpdateStatistics;
        Singleton.Release(ref ins, this);
    }

    protected override void Update()
    {
        var editing = IsEditing;
        if (editing && !_wasEditing) OnValueChange();
        _wasEditing = editing;
    }

    private bool IsEditing => goldToExchangeText is { isFocused: true };

    /// <summary>The rate as "(" and whole coins with thousands separated, and the upgrade's discount as percent and "OFF" on two lines.</summary>
    private void ShowRate()
    {
        if (ExchangeRateText is not null) ExchangeRateText.text = "(" + GoldManager.exchangeRate.ToString("N0", CultureInfo.InvariantCulture);
        var level = TycoonBoosterManager.ins.IsLive() ? TycoonBoosterManager.ins!.exchangeRateCurrentLevel : 0;
        var off = TycoonBoosterManager.CalPercentage(level, GoldManager.PercentOffPerLevel)[0];
        if (ExchangeRateOffRate is not null) ExchangeRateOffRate.text = off.ToString(CultureInfo.InvariantCulture) + "%\nOFF";
        if (offRateBadge.IsLive()) offRateBadge!.SetActive(off > 0);
    }

    /// <summary>Refreshes the cost, the amount and whether the exchange is allowed; left alone while the amount is typed.</summary>
    public void UpdateStatistics()
    {
        if (IsEditing) return;
        var cost = currentGold * GoldManager.exchangeRate;
        isAllowedToExchange = CoinManager.quantity >= cost;
        if (ExchangeButton is not null) ExchangeButton.interactable = isAllowedToExchange;
        if (coinNeededText is not null) coinNeededText.text = CommonFunctions.GetShowableCoinWithUnit(cost);
        goldToExchangeText?.SetTextWithoutNotify(CommonFunctions.GetShowableCoinWithUnit(currentGold));
    }

    public void AddOne(int ratio)
    {
        currentGold += ratio;
        UpdateStatistics();
    }

    public void ReduceOne(int ratio)
    {
        currentGold = Math.Max(1, currentGold - ratio);
        UpdateStatistics();
    }

    public void SetMax()
    {
        var max = GoldManager.MaxGoldCanExchange();
        currentGold = max > 0 ? max : 1;
        UpdateStatistics();
    }

    public void SetMin()
    {
        currentGold = 1;
        UpdateStatistics();
    }

    /// <summary>Buys the chosen amount when the coins cover it, then goes back to 1.</summary>
    public void Exchange()
    {
        if (!isAllowedToExchange) return;
        GoldManager.Exchange(currentGold);
        currentGold = 1;
        UpdateStatistics();
    }

    // ---- the plus and minus keys ----

    public void HoldAddKey() => BeginHold(+1);

    public void HoldReduceKey() => BeginHold(-1);

    /// <summary>The key was released: the repeating stops.</summary>
    public void PointerUp()
    {
        holdActoin = 0;
        ratioCount = 0;
        StopRoutine(holdButton);
        holdButton = null;
    }

    /// <summary>A tap on the plus key: one more, unless the press already repeated.</summary>
    public void TapAdd()
    {
        if (!_holdRepeated) AddOne(1);
    }

    /// <summary>A tap on the minus key: one less, unless the press already repeated.</summary>
    public void TapReduce()
    {
        if (!_holdRepeated) ReduceOne(1);
    }

    /// <summary>The amount a repeat step moves by: 1 for steps 1 to 4, 8 for 5 to 9, 27 for 10 to 14, and so on.</summary>
    public static int HoldStep(int ratioCount)
    {
        var k = ratioCount / 5 + 1;
        return k * k * k;
    }

    private void BeginHold(int direction)
    {
        StopRoutine(holdButton);
        holdActoin = direction;
        ratioCount = 0;
        _holdRepeated = false;
        holdButton = isActiveAndEnabled ? StartRoutine(HoldRepeat()) : null;
    }

    // One routine per hold, so a quick release and press never leaves an older chain running beside it.
    private IEnumerator HoldRepeat()
    {
        var delay = FirstRepeatDelay;
        while (true)
        {
            yield return new WaitForSeconds(delay);
            delay = RepeatDelay;
            if (holdActoin == 0) yield break;
            ratioCount++;
            var step = HoldStep(ratioCount);
            _holdRepeated = true;
            if (holdActoin > 0) currentGold += step;
            else if (currentGold < step)
            {
                currentGold = 1;
                UpdateStatistics();
                yield break;
            }
            else if (currentGold >= 2) currentGold = Math.Max(1, currentGold - step);
            UpdateStatistics();
        }
    }

    // ---- typing an amount ----

    /// <summary>Editing began: the field takes digits and shows the amount in full.</summary>
    public void OnValueChange()
    {
        if (goldToExchangeText is null) return;
        goldToExchangeText.contentType = ContentType.IntegerNumber;
        goldToExchangeText.SetTextWithoutNotify(currentGold.ToString("F0", CultureInfo.InvariantCulture));
    }

    /// <summary>Editing ended: a positive number is the new amount, anything else is 1.</summary>
    public void EndTriggerInputField()
    {
        var text = goldToExchangeText?.text ?? "";
        currentGold = double.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 && double.IsFinite(value)
            ? value
            : 1;
        if (goldToExchangeText is not null) goldToExchangeText.contentType = ContentType.Standard;
        _wasEditing = false;
        UpdateStatistics();
    }

    public double HowManyCoinByGold(double goldQuantity) => GoldManager.exchangeRate * goldQuantity;

    public void UpdateRequiredCoinToExchange(string text)
    {
        if (coinNeededText is not null) coinNeededText.text = text;
    }

    public void UpdateGoldText(string text) => goldToExchangeText?.SetTextWithoutNotify(text);
}

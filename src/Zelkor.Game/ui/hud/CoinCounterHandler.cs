using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Counts the HUD's main coin figure up after an addition, in steps of decimal magnitude every 0.1 s,
/// and always ends on the full display of the current balance.
/// </summary>
public sealed class CoinCounterHandler : Component
{
    public const float StepSeconds = 0.1f;

    public static CoinCounterHandler? ins;

    /// <summary>The text it animates: the HUD's main coin figure.</summary>
    public Text? coinText;
    /// <summary>The coin balance before the latest addition.</summary>
    public double oldQuantity;
    /// <summary>The figure shown now.</summary>
    public int oldQuantityUnit;
    /// <summary>The figure to count to.</summary>
    public int newQuantityUnit;
    /// <summary>Additions closer together than this share one animation and target.</summary>
    public float fireTime = 0.3f;
    public bool stopAnimation;
    /// <summary>A count-up is running.</summary>
    public bool counter;
    /// <summary>Plays "GetCoin" on the coin icon.</summary>
    public HudAnimator? anim;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        counter = false;
        CoinManager.Moved += OnCoins;
    }

    protected override void OnDestroy()
    {
        if (ins == this) CoinManager.Moved -= OnCoins;
        Singleton.Release(ref ins, this);
    }

    private void OnCoins(WalletMove move)
    {
        if (!move.IsGain) return;
        SetOldQuantity(move.Before);
        ShowCoinCounter();
    }

    public void SetOldQuantity(double quantity)
    {
        oldQuantity = quantity;
        oldQuantityUnit = CommonFunctions.GetCoinQuantity(quantity);
    }

    public void ShowCoinCounter()
    {
        if (stopAnimation || !isActiveAndEnabled) return;
        stopAnimation = true;
        anim?.Play("GetCoin");
        newQuantityUnit = CommonFunctions.GetCoinQuantity(CoinManager.quantity);
        CallAfter(fireTime, ReleaseAnimation, this);
        if (counter) return;
        counter = true;
        // Every lap pays, so the count-up starts over and over: its body is kept for the next time.
        if (_countUp is not { Idle: true }) _countUp = new CountUp(this);
        _countUp.Restart();
        StartRoutineWithoutHandle(_countUp);
    }

    private static readonly Action<object?> ReleaseAnimation = static handler => ((CoinCounterHandler)handler!).stopAnimation = false;

    private CountUp? _countUp;
    private static readonly WaitForSeconds CountStep = new(StepSeconds);

    /// <summary>The count-up: a step of the figure every <see cref="StepSeconds"/>, then the full display of the balance.</summary>
    private sealed class CountUp(CoinCounterHandler handler) : IEnumerator
    {
        private bool _running;

        /// <summary>Not running now (ended, or never started), so it may start again.</summary>
        public bool Idle => !_running;

        public object? Current => _running ? CountStep : null;

        public void Restart() => _running = true;

        public bool MoveNext()
        {
            if (!_running) return false;
            var h = handler;
            if (h.oldQuantityUnit < h.newQuantityUnit)
            {
                h.oldQuantityUnit += Step(h.newQuantityUnit - h.oldQuantityUnit);
                h.SetText(CommonFunctions.GetShowableCoinWithUnit(h.oldQuantityUnit, WholeDigits(h.oldQuantity)));
                return true;
            }
            h.SetText(CommonFunctions.GetShowableCoinWithUnit(CoinManager.quantity));
            h.counter = false;
            _running = false;
            return false;
        }

        public void Reset() => _running = false;
    }

    /// <summary>The count-up's step for a remaining difference <paramref name="difference"/>.</summary>
    public static int Step(int difference) => difference switch
    {
        > 100000 => 100000,
        > 10000 => 10000,
        > 1000 => 1000,
        > 100 => 100,
        > 10 => 10,
        _ => 1,
    };

    /// <summary>Characters of the amount's whole-number text (a minus sign counts).</summary>
    internal static int WholeDigits(double quantity) =>
        double.IsFinite(quantity) ? CommonFunctions.WholeDigitCount(Math.Round(quantity)) : 1;

    private void SetText(string text)
    {
        if (coinText is not null) coinText.text = text;
    }
}

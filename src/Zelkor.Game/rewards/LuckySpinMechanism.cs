using System.Collections;
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Engine;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The wheel in the spin window. A spin costs a free chance and a watched advertisement, or 5 diamonds; the
/// wheel turns for 4.5 s, stops on a prize drawn from <see cref="LuckySpinTable"/> and hands it to the
/// reward page, which pays it on Confirm. Shown means the window is open.
/// </summary>
public sealed class LuckySpinMechanism : Component
{
    public const float TurnSeconds = 4.5f;
    public const float AdButtonCoolDown = 1.55f;
    public const int DiamondPrice = 5;

    public static LuckySpinMechanism? ins;

    /// <summary>The free chances as last read (0..5).</summary>
    public byte _chancesQuantity;
    /// <summary>The wheel is turning.</summary>
    public bool isRounding;
    /// <summary>The current prize; the four-hour warp each time the window shows.</summary>
    public ENUM_luckyBonus _enumLuckySpinState = ENUM_luckyBonus._4h;
    /// <summary>The wheel, with one state per prize.</summary>
    public Animator? animator;
    /// <summary>The part of the wheel its states do not drive: it carries the wheel from where it rests into a state's first pose.</summary>
    public Transform? wheelTurn;
    public Button? watchingByAdButton;
    public GameObject? usingDiamondButton;
    /// <summary>The free chances as "(n/5)".</summary>
    public Text? chancesQuantityText;
    /// <summary>The refill line under the buttons.</summary>
    public Text? timerText;
    public GameObject? exitButton;

    private RoutineHandle? _turn;
    private float _blendFrom;
    private float _blendTime = float.MaxValue;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    private static ChargeLuckyChanceManager? Charge => ChargeLuckyChanceManager.ins.IsLive() ? ChargeLuckyChanceManager.ins : null;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        var diamonds = !GameConfig.Ins.IsLive() || GameConfig.Ins!.isActiveDiamondButtonLuckySpine;
        if (usingDiamondButton.IsLive()) usingDiamondButton!.SetActive(diamonds);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void OnEnable()
    {
        isRounding = false;
        _enumLuckySpinState = ENUM_luckyBonus._4h;
        _blendTime = float.MaxValue;
        if (wheelTurn is not null) wheelTurn.localRotation = 0;
        UpdateAdButtonInteractability();
        ShowChances();
        if (exitButton.IsLive()) exitButton!.SetActive(true);
        if (Charge is { } charge) charge.Refilled += OnRefilled;
    }

    // A window closed while the wheel turns still hands its prize to the reward page: it was paid for.
    protected override void OnDisable()
    {
        if (Charge is { } charge) charge.Refilled -= OnRefilled;
        if (isRounding) StopTurning();
    }

    protected override void Update()
    {
        if (timerText is not null && Charge is { } charge)
            timerText.text = charge.timer > 0 ? charge.timerText : ChargeLuckyChanceManager.RefilledText;
        BlendStep();
    }

    /// <summary>Reads the free chances; true when one is left.</summary>
    public bool IfHaveChance()
    {
        _chancesQuantity = (byte)Math.Clamp(Charge?.GetCountChance() ?? 0, 0, ChargeLuckyChanceManager.MaxChances);
        return _chancesQuantity != 0;
    }

    public void UpdateAdButtonInteractability()
    {
        var have = IfHaveChance();
        if (watchingByAdButton is not null) watchingByAdButton.interactable = have;
    }

    private void ShowChances()
    {
        if (chancesQuantityText is not null) chancesQuantityText.text = ChancesText(_chancesQuantity);
    }

    public static string ChancesText(int chances) => "(" + chances.ToString(CultureInfo.InvariantCulture) + "/" + ChargeLuckyChanceManager.MaxChances.ToString(CultureInfo.InvariantCulture) + ")";

    private void OnRefilled()
    {
        UpdateAdButtonInteractability();
        ShowChances();
    }

    /// <summary>The advertisement spin: a free chance and a watched advertisement.</summary>
    public void RoundByWatchingAd()
    {
        if (isRounding) return;
        StartRoutine(CoolDownAdButton());
        RewardedAds.Show(Runtime, "Lucky_spine_by_Ads", OnSpinAdAnswer);
    }

    private IEnumerator CoolDownAdButton()
    {
        if (watchingByAdButton is not null) watchingByAdButton.interactable = false;
        yield return new WaitForSeconds(AdButtonCoolDown);
        if (watchingByAdButton is not null && _chancesQuantity != 0) watchingByAdButton.interactable = true;
    }

    // A watched advertisement pays one spin, and only while a chance is left and the wheel stands: an
    // answer that comes late can neither turn the wheel twice nor take the count below nothing.
    private void OnSpinAdAnswer(bool watched)
    {
        if (!watched || !IsAlive || isRounding || !IfHaveChance()) return;
        ReduceFromChancesQuantity();
        if (isActiveAndEnabled) StartRounding();
        else OpenRewardPage(Draw().prize);
    }

    /// <summary>The diamond spin: 5 diamonds, no chance used; a short balance opens the diamond shop.</summary>
    public void RoundByDiamond()
    {
        if (isRounding) return;
        if (DiamondManager.GetQuantity() < DiamondPrice)
        {
            // A short balance takes nothing and opens the diamond shop.
            DiamondManager.Reduce(DiamondPrice);
            return;
        }
        DiamondManager.Reduce(DiamondPrice);
        ShoppingSoundFxController.ins?.playSoundFx();
        StartRounding();
    }

    /// <summary>Uses one free chance; the last one starts the 12-hour refill.</summary>
    public void ReduceFromChancesQuantity()
    {
        var n = _chancesQuantity;
        if (n == 0) return;
        _chancesQuantity = (byte)(n - 1);
        if (n == 1) Charge?.SetTimer();
        Charge?.SetChanceCount(_chancesQuantity);
        UpdateAdButtonInteractability();
        ShowChances();
    }

    public void GiveReward()
    {
        if (isRounding || !IfHaveChance()) return;
        ReduceFromChancesQuantity();
        StartRounding();
    }

    private SpinPrize Draw() => LuckySpinTable.Pick(Runtime.Random.Range(LuckySpinTable.LowestDraw, LuckySpinTable.HighestDraw + 1));

    /// <summary>Draws the prize and turns the wheel; 4.5 s later the reward page shows it.</summary>
    public void StartRounding()
    {
        if (exitButton.IsLive()) exitButton!.SetActive(false);
        isRounding = true;
        var prize = Draw();
        var start = LuckySpinTable.StartTime(_enumLuckySpinState, prize);
        var resting = WheelAngle();
        animator?.Play(prize.state, 0, start);
        BlendFrom(resting);
        _enumLuckySpinState = prize.prize;
        _turn = StartRoutine(Turning());
    }

    private IEnumerator Turning()
    {
        yield return new WaitForSeconds(TurnSeconds);
        _turn = null;
        StopTurning();
    }

    private void StopTurning()
    {
        if (_turn is not null) StopRoutine(_turn);
        _turn = null;
        isRounding = false;
        _blendTime = float.MaxValue;
        if (wheelTurn is not null) wheelTurn.localRotation = 0;
        if (exitButton.IsLive()) exitButton!.SetActive(true);
        OpenRewardPage(_enumLuckySpinState);
    }

    private static void OpenRewardPage(ENUM_luckyBonus prize)
    {
        RewardPage.ins?.SetCongratulatonEvent(prize);
    }

    // The wheel's pose as the player sees it: the turn part plus the state's part.
    private float WheelAngle()
    {
        var disc = animator is null ? 0f : WheelDisc()?.localRotation ?? 0f;
        return (wheelTurn?.localRotation ?? 0f) + disc;
    }

    private Transform? WheelDisc() => wheelTurn?.Children.FirstOrDefault();

    // A state played from its offset starts in its own pose; the turn part begins where the wheel rested
    // and eases to nothing while the wheel spins, so the wheel never jumps.
    private void BlendFrom(float resting)
    {
        if (wheelTurn is null) return;
        var disc = WheelDisc()?.localRotation ?? 0f;
        _blendFrom = (resting - disc) % 360f;
        _blendTime = 0;
        wheelTurn.localRotation = _blendFrom;
    }

    private void BlendStep()
    {
        if (wheelTurn is null || _blendTime >= SpinBlendSeconds) return;
        _blendTime += Runtime.Clock.DeltaTime;
        wheelTurn.localRotation = _blendFrom * (1f - Easing.Apply(Ease.InOutSine, _blendTime / SpinBlendSeconds));
    }

    private const float SpinBlendSeconds = 2.5f;
}

using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>The HUD's Speed button: its picture while the booster idles, the bank's countdown while it runs.</summary>
public sealed class SpeedBoosterButtonGui : Component
{
    public static SpeedBoosterButtonGui? ins;

    /// <summary>The idle picture.</summary>
    public GameObject? nitroImage;
    /// <summary>The remaining time, "02:30".</summary>
    public Text? timer;

    private SpeedBoosterManager? _booster;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void Start()
    {
        _booster = SpeedBoosterManager.ins;
        if (!_booster.IsLive()) return;
        _booster!.BankChanged += OnBankChanged;
        // A boost restored at start may have spoken before this button listened.
        OnBankChanged(_booster.remainingTime);
    }

    protected override void OnDestroy()
    {
        if (_booster is not null) _booster.BankChanged -= OnBankChanged;
        Singleton.Release(ref ins, this);
    }

    private void OnBankChanged(int seconds)
    {
        if (seconds > 0) SetTimerText(seconds);
        else InactiveSpeedBooster();
    }

    public void SetTimerText(int seconds)
    {
        if (nitroImage is not null && nitroImage.activeSelf) ActiveSpeedBooster();
        if (timer is not null) timer.text = BoosterBank.MinutesSeconds(seconds);
    }

    public void ActiveSpeedBooster()
    {
        nitroImage?.SetActive(false);
        timer?.gameObject.SetActive(true);
    }

    public void InactiveSpeedBooster()
    {
        timer?.gameObject.SetActive(false);
        nitroImage?.SetActive(true);
    }
}

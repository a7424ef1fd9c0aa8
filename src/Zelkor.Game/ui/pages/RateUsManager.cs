using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The rate prompt's answer: 0 not rated, 1 rated and reward due, 3 finished.</summary>
public sealed class RateUsManager : Component
{
    public static RateUsManager? ins;

    public int rateFlag;
    public bool clickRateButton;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) rateFlag = UplayerPrefs.GetInt(ENUM_prefsKeys.RateFlag, 0);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);
}

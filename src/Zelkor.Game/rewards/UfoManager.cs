using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The helicopter bonus: a flyer crosses the map 60 s after the last one left; a tap on it draws one of two
/// bonuses (four vehicle boxes, or earnings x5 for 120 s) and opens its page, where the player takes it by
/// advertisement or 3 diamonds, or closes it. Every claim and the close re-arm the one countdown; nothing is saved.
/// </summary>
public sealed class UfoManager : Component
{
    public static UfoManager? ins;

    /// <summary>The flyer.</summary>
    public ObjectTemplate? ufoPrefab;
    /// <summary>Seconds to the next flyer.</summary>
    public int remainingTime;
    /// <summary>The drawn bonus.</summary>
    public ENUM_luckyBonus luckyBonus = ENUM_luckyBonus._earning5x;
    /// <summary>Showings of the bonus page.</summary>
    public int showingCount;

    /// <summary>Holds the lot's objects for the tour's helicopter step; the scene sets it.</summary>
    public Action? lockTour;

    private RoutineHandle? _countdown;
    private bool _claimOpen;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void Start() => StartRoutine(StartLater());

    /// <summary>The countdown runs.</summary>
    public bool CountdownRunning => _countdown is not null;

    /// <summary>The page shows a bonus that is not yet taken or closed.</summary>
    public bool ClaimOpen => _claimOpen;

    private IEnumerator StartLater()
    {
        yield return new WaitForSeconds(1f);
        // Before the tour's helicopter step the tour brings the first flyer itself.
        if (UfoRules.StartsAlone(GameManager.IsMainWorld, Tour.StepId)) SetTimer();
    }

    public void CounterShowingWindow() => showingCount++;

    /// <summary>Starts the countdown afresh; a running one is replaced, so only one ever runs.</summary>
    public void SetTimer()
    {
        var dev = DevelopmentManager.ins;
        remainingTime = dev.IsLive() && dev!.UfoManagerTest ? UfoRules.TestCountdown : UfoRules.Countdown;
        if (_countdown is not null) StopRoutine(_countdown);
        _countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            remainingTime--;
            if (remainingTime > 0) continue;
            _countdown = null;
            InstantiateHelicopter(false);
            yield break;
        }
    }

    /// <summary>Sends a flyer over the map; the tour's first one (<paramref name="isFirst"/>) plays its own flight.</summary>
    public void InstantiateHelicopter(bool isFirst)
    {
        var main = GameManager.IsMainWorld;
        if (isFirst && !main) return;
        if (!isFirst && main && UfoRules.HeldByTour(Tour.StepId))
        {
            SetTimer();
            return;
        }
        if (ufoPrefab is null) return;
        var flyer = Instantiate(ufoPrefab, ParentsRepository.ins?.map);
        flyer.transform.position = transform.position;
        if (isFirst) flyer.GetComponent<UfoController>()?.FirstTimeAnimation();
    }

    public void StartGenerateHelicopter() => InstantiateHelicopter(true);

    /// <summary>Draws the bonus and shows the page.</summary>
    public void RandomBonus()
    {
        luckyBonus = UfoRules.BonusOf(Runtime.Random.Range(1, 10));
        SetUfoBonusElements();
    }

    public void SetUfoBonusElements()
    {
        BonusDoors.Windows?.OpenUfoWindow();
        var page = UfoGuiManager.ins;
        if (!page.IsLive())
        {
            // No page to take the bonus from: the next flyer still comes.
            SetTimer();
            return;
        }
        _claimOpen = true;
        page!.ShowBonus(luckyBonus);
    }

    /// <summary>Re-arms the countdown and pays the drawn bonus, once per page.</summary>
    public void GetBonusByClick()
    {
        if (!_claimOpen) return;
        _claimOpen = false;
        SetTimer();
        if (luckyBonus == ENUM_luckyBonus._x4Cars)
        {
            if (BonusDoors.Boxes is { } boxes)
                boxes.MakingBonusBox(UfoRules.Boxes, ENUM_boxMode._bonusBox, UfoRules.BoxLevel(boxes.GiftLevel(), CarRepository.lastFreeCar));
        }
        else
        {
            EarningBoosterManager.ins?.BoostByLuckySpin(UfoRules.EarningSeconds, ENUM_RewardItems.byHelicopter, false);
        }
    }

    /// <summary>The page's advertisement button.</summary>
    public void WatchAdsButton()
    {
        if (!_claimOpen) return;
        // A page closed meanwhile, or claimed another way, takes no late answer.
        RewardedAds.Show(Runtime, "Ufo_by_Ads", watched =>
        {
            if (watched && IsAlive && _claimOpen) GiveReward();
        });
    }

    public void GiveReward()
    {
        GetBonusByClick();
        BonusDoors.Windows?.CloseUfoWindow();
    }

    /// <summary>The page's diamond button: 3 diamonds, or the diamond shop when the balance is short.</summary>
    public void DiamondButton()
    {
        if (!_claimOpen) return;
        if (DiamondManager.GetQuantity() >= UfoRules.DiamondPrice)
        {
            GetBonusByClick();
            BonusDoors.Windows?.CloseUfoWindow();
        }
        DiamondManager.Reduce(UfoRules.DiamondPrice);
    }

    /// <summary>The tour's free claim.</summary>
    public void FreeButton()
    {
        GetBonusByClick();
        BonusDoors.Windows?.CloseUfoWindow();
    }

    /// <summary>The page closed without a claim: the next flyer comes a countdown later.</summary>
    public void ClosePage()
    {
        if (_claimOpen)
        {
            _claimOpen = false;
            SetTimer();
        }
        BonusDoors.Windows?.CloseUfoWindow();
    }

    /// <summary>A flyer left the map untouched.</summary>
    public void FlyerLeft() => SetTimer();
}

using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

// The HUD's effects: the coin and diamond collects with their arrival flashes, the level bar's burst, the
// earnings booster's effect, the templates the pages take, and the boosters' labels.
public sealed partial class ParticleManager
{
    public const float DiamondArrivalSeconds = 4f;
    public const float CoinArrivalSeconds = 2f;
    /// <summary>The world opens again this long after a collect arrived (when no page is open by then).</summary>
    public const float GateReopenDelay = 2f;
    /// <summary>The coin arrival at the centre plays this many times larger.</summary>
    public const float CenterArrivalScale = 7f;

    public ObjectTemplate? earningsParticle = LotEffects.EarningsAura;
    /// <summary>The highlight under a quest row ready to claim (the quests take it).</summary>
    public ObjectTemplate? UnderClimeItem = HudEffects.QuestHighlight;
    public ObjectTemplate? diamondCollect = HudEffects.DiamondCollect;
    public ObjectTemplate? diamondCollectFx = HudEffects.DiamondArrival;
    public ObjectTemplate? coinCollectFx = HudEffects.CoinArrival;
    public ObjectTemplate? coinCollect = HudEffects.CoinCollect;
    /// <summary>Stars around the level-up page's current level (the page takes it).</summary>
    public ObjectTemplate? circleStarParticle = HudEffects.CircleStar;
    /// <summary>The speed chests' completion effect (the chests take it).</summary>
    public ObjectTemplate? speedBoosterRewardFx = HudEffects.SpeedChestFx;
    /// <summary>The burst on the HUD level bar.</summary>
    public ParticleEmitter? lvlFx;
    /// <summary>The live earnings effect, or none.</summary>
    public GameObject? earningParticleObject;
    /// <summary>A coin collect is flying.</summary>
    public bool playCollectCoin;

    private SpeedBoosterManager? _speed;
    private EarningBoosterManager? _earnings;
    private DiamondManager? _diamonds;

    private static ImportantPointsRepository? Points => ImportantPointsRepository.ins;

    protected override void Start()
    {
        // The boosters and the diamond wallet say when their effects are due.
        if (SpeedBoosterManager.ins.IsLive()) { _speed = SpeedBoosterManager.ins; _speed!.LabelDue += OnSpeedLabel; }
        if (EarningBoosterManager.ins.IsLive())
        {
            _earnings = EarningBoosterManager.ins;
            _earnings!.LabelDue += OnEarningsLabel;
            _earnings.RaceEarningChanged += OnEarningsBoost;
            if (_earnings.isTimerRunning) playEarningsParticle();
        }
        if (DiamondManager.ins.IsLive()) { _diamonds = DiamondManager.ins; _diamonds!.DiamondsCollected += CollectDiamonds; }
        var hub = HudEventHandler.ins;
        if (hub.IsLive())
        {
            dailyRewardGo ??= hub!.dailyRewardsWindow;
            limitedOfferGo ??= hub!.LimitedTimeOfferObject;
        }
        offlineEarningGo ??= GameHudManager.ins?.offlineEarningPage;
    }

    private void Unsubscribe()
    {
        if (_speed is not null) _speed.LabelDue -= OnSpeedLabel;
        if (_earnings is not null)
        {
            _earnings.LabelDue -= OnEarningsLabel;
            _earnings.RaceEarningChanged -= OnEarningsBoost;
        }
        if (_diamonds is not null) _diamonds.DiamondsCollected -= CollectDiamonds;
    }

    private void OnSpeedLabel(bool switchMusic)
    {
        if (!isActiveAndEnabled) return;
        StartRoutine(PlayBoosterLabel(0));
        // A boost that started the run brings in the booster music with its label.
        if (switchMusic) SoundManager.ins?.PlayMusicByIndex(1);
    }

    private void OnEarningsLabel()
    {
        if (isActiveAndEnabled) StartRoutine(PlayBoosterLabel(1));
    }

    private void OnEarningsBoost(bool on)
    {
        if (on) playEarningsParticle();
        else DestroyEarningsParticle();
    }

    // ---- collects ----

    /// <summary>The diamond collect from the middle of the screen to the diamond counter.</summary>
    public void CollectDiamonds()
    {
        var parent = Points?.diamondCollectParent;
        if (diamondCollect is null || parent is null) return;
        var copy = Instantiate(diamondCollect, parent);
        var screen = Runtime.Screen;
        var scale = parent.gameObject.GetComponent<RectTransform>()?.rootCanvas?.scaleFactor ?? 1f;
        // The screen's middle in whole pixels, as the canvas measures it.
        HudPoints.Place(copy, new Vector2(screen.width / 2, screen.height / 2) / scale);
    }

    /// <summary>The coin collect to the centre of the lot or to the top counter; the world stays shut until it arrives.</summary>
    public void CollectCoins(ENUM_coinParticleMode mode)
    {
        var parent = Points?.diamondCollectParent;
        if (coinCollect is null || parent is null) return;
        playCollectCoin = true;
        EventHandleManager.ins?.InactiveMouse();
        var copy = Instantiate(coinCollect, parent);
        copy.GetComponent<CollectCoins>()?.SetCoinDestination(mode);
    }

    /// <summary>The first diamond of a collect arrived: its flash at the counter.</summary>
    public void PlayCollectFx()
    {
        // While coins fly, their arrival reopens the world, not the diamonds'.
        if (!playCollectCoin) ReopenGateLater();
        var anchor = Points?.diamond;
        if (diamondCollectFx is null || anchor is null) return;
        Runtime.Destroy(Instantiate(diamondCollectFx, anchor), DiamondArrivalSeconds);
    }

    /// <summary>The coins of a collect arrived: the flash at the top counter, or the big one at the lot's centre.</summary>
    public void PlayCoinCollectFx(ENUM_coinParticleMode mode)
    {
        playCollectCoin = false;
        ReopenGateLater();
        if (coinCollectFx is null) return;
        if (mode == ENUM_coinParticleMode.topPos)
        {
            if (Points?.topCoin is { } top) Runtime.Destroy(Instantiate(coinCollectFx, top), CoinArrivalSeconds);
            return;
        }
        CenterCoinReward.ins?.PlayCoinAnimation();
        var parent = ParentsRepository.ins?.CenterCoinUI;
        if (parent is null || HudPoints.Of(Points?.centerCoin) is not { } at) return;
        var copy = Instantiate(coinCollectFx, parent);
        HudPoints.Place(copy, at);
        copy.transform.localScale = new Vector3(CenterArrivalScale, CenterArrivalScale, 1);
        Runtime.Destroy(copy, CoinArrivalSeconds);
    }

    private static void ReopenGateLater()
    {
        var gate = EventHandleManager.ins;
        if (gate.IsLive() && gate!.isActiveAndEnabled) gate.StartRoutine(gate.ActiveByDelay(GateReopenDelay));
    }

    // ---- the earnings booster ----

    /// <summary>The earnings booster's effect; one at a time.</summary>
    public void playEarningsParticle()
    {
        if (earningParticleObject.IsLive() || earningsParticle is null) return;
        earningParticleObject = Instantiate(earningsParticle);
    }

    public void DestroyEarningsParticle()
    {
        if (earningParticleObject.IsLive()) Runtime.Destroy(earningParticleObject!);
        earningParticleObject = null;
    }

    // ---- the level bar ----

    // The merge's spark arrived: the level bar flashes.
    private void RestartLevelFx()
    {
        // A page that hides the top bar hides the level bar too: no flash over nothing.
        if (!lvlFx.IsLive() || levelInfoPos is null || !levelInfoPos.gameObject.activeInHierarchy) return;
        var go = lvlFx!.gameObject;
        if (HudPoints.Of(levelInfoPos) is { } at) HudPoints.Place(go, at);
        go.SetActive(false);
        go.SetActive(true);
        foreach (var emitter in go.GetComponentsInChildren<ParticleEmitter>()) emitter.Play();
    }
}

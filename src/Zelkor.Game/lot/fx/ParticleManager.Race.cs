using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Lot;

// The race's and the boxes' effects: the finish-line effect the end point pools, the racers' exhausts,
// the box-opening burst and the HUD booster label.
public sealed partial class ParticleManager
{
    /// <summary>The finish-line effect (pooled by the end point).</summary>
    public ObjectTemplate? endPointParticle = RaceEffects.FinishSparkle;
    /// <summary>The box-opening burst.</summary>
    public ObjectTemplate? BoxParticle = RaceEffects.BoxBurst;
    /// <summary>The racers' exhausts: the normal fire and the turbo of the fast look.</summary>
    public ObjectTemplate? fireParticle = RaceEffects.Fire;
    public ObjectTemplate? turboParticle = RaceEffects.Turbo;
    /// <summary>The HUD booster label, with its icon holder.</summary>
    public GameObject? speedx2AnimLabel;
    /// <summary>Windows that hold the booster label back while shown (each may be absent).</summary>
    public GameObject? dailyRewardGo;
    public GameObject? offlineEarningGo;
    public GameObject? limitedOfferGo;
    /// <summary>Free to show a label of a daily-reward series.</summary>
    public bool myLock = true;

    public const float BoxBurstSeconds = 2f;
    public const float LabelSeconds = 3f;
    public const float SeriesLabelSeconds = 2.5f;
    public const float SeriesPauseSeconds = 1.5f;

    public void PlayBoxParticle(Vector3 position)
    {
        if (BoxParticle is not null) Spawn(BoxParticle, position + new Vector3(0, 0.3f, 0), FxParent, BoxBurstSeconds);
    }

    /// <summary>Shows the HUD booster label with icon <paramref name="indexIcon"/>; labels never overlap.</summary>
    public IEnumerator PlayBoosterLabel(int indexIcon)
    {
        if (speedx2AnimLabel is null) yield break;
        while (LabelHeldBack()) yield return null;
        var hub = HudEventHandler.ins;
        if (!(hub.IsLive() && hub!.playAnimationReward))
        {
            yield return ShowLabel(indexIcon, LabelSeconds);
            yield break;
        }
        // A daily reward with several prizes: its labels come one at a time, a pause before each three.
        while (!myLock) yield return null;
        myLock = false;
        var daily = DailyRewardsManager.instance;
        if (daily.IsLive())
        {
            if (daily!.sevethDayCount % 3 == 0) yield return new WaitForSeconds(SeriesPauseSeconds);
            daily.sevethDayCount--;
            // A series that began at 0 would otherwise keep every later label in series mode.
            if (daily.sevethDayCount <= 0 && hub.IsLive()) hub!.playAnimationReward = false;
        }
        yield return ShowLabel(indexIcon, SeriesLabelSeconds);
        myLock = true;
    }

    private bool LabelHeldBack()
    {
        if (speedx2AnimLabel is { activeSelf: true }) return true;
        if (!GameManager.IsMainWorld) return false;
        return Shown(offlineEarningGo) || Shown(dailyRewardGo) || Shown(limitedOfferGo);
    }

    private static bool Shown(GameObject? go) => go.IsLive() && go!.activeInHierarchy;

    private IEnumerator ShowLabel(int indexIcon, float seconds)
    {
        var label = speedx2AnimLabel!;
        label.SetActive(true);
        label.GetComponent<BoosterAnimLabelController>()?.SetIcon(indexIcon);
        yield return new WaitForSeconds(seconds);
        if (label.IsAlive) label.SetActive(false);
    }
}

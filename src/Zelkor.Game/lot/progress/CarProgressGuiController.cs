using System.Collections;
using System.Globalization;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Lot;

/// <summary>
/// The next-level bar's view: the highest unlocked vehicle on the left, the next one with its level on the
/// right, the slider and its percent between them, a shine while full, and the upgrade animation whose
/// end event tells the manager it may go on. It follows its anchor in the lot on screen.
/// </summary>
public sealed class CarProgressGuiController : Component
{
    public const string UpgradeTrigger = "isUpgrade";
    private static readonly Color FillColor = Color.FromBytes(255, 186, 52);
    private static readonly Color FullColor = Color.FromBytes(104, 226, 84);

    public Image? lastCar;
    public Image? nextCar;
    public Image? sliderFill;
    public Slider? carProgressBar;
    public Text? progressText;
    public Text? nextCarIndex;
    /// <summary>The shine shown while the bar is full.</summary>
    public GameObject? shineParticle;
    public Animator? progressbarAnim;
    /// <summary>Set by the upgrade animation's end event; cleared by the update that waited for it.</summary>
    public bool animationIsEnd;
    /// <summary>The world point in the lot the bar stays over.</summary>
    public Transform? PositionInParking;
    /// <summary>The stars of each upgrade pulse.</summary>
    public ParticleEmitter? upgradeBurst;
    /// <summary>Confetti when the bar turns to a new pair of levels.</summary>
    public GameObject? confetti;

    public void SetLastCarImage(int level)
    {
        if (lastCar is not null) lastCar.sprite = CarPictures.Of(this, level);
    }

    public void SetNextCarImageAndText(int level)
    {
        if (nextCar is not null) nextCar.sprite = CarPictures.Of(this, level);
        if (nextCarIndex is not null) nextCarIndex.text = "Lv." + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>After <paramref name="delay"/> seconds, the percent of <paramref name="progress"/> (the manager's when negative).</summary>
    public IEnumerator SetProgressBarText(float delay, float progress)
    {
        yield return new WaitForSeconds(delay);
        SetPercentText(progress);
    }

    /// <summary>The percent text now: the whole percent, rounded down, and "%".</summary>
    public void SetPercentText(float progress)
    {
        if (progressText is null) return;
        progressText.text = CarProgressRules.WholePercent(Resolve(progress)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The percent value for the text: <paramref name="progress"/>, or the manager's share when negative, cut to 1, times 100.</summary>
    public float CalculateProgressPercent(float progress) => Math.Min(Resolve(progress), 1f) * 100f;

    private static float Resolve(float progress) =>
        progress < 0 ? CarProgressManager.ins.IsLive() ? CarProgressManager.ins!.progressPercent : 0f : progress;

    public void TriggerAnimation() => progressbarAnim?.SetTrigger(UpgradeTrigger);

    /// <summary>Half a second later the shine shows exactly when the bar is full.</summary>
    public IEnumerator ParticleController()
    {
        yield return new WaitForSeconds(0.5f);
        var full = CarProgressManager.ins.IsLive() && CarProgressManager.ins!.isProgressComplate;
        if (shineParticle.IsLive() && shineParticle!.activeSelf != full) shineParticle.SetActive(full);
    }

    /// <summary>Raised by the upgrade animation's end event.</summary>
    public void SetAnimationTrigger() => animationIsEnd = true;

    public bool GetAnimationTrigger() => animationIsEnd;

    public void SetSliderBar(float value)
    {
        if (carProgressBar is not null) carProgressBar.SetValueWithoutNotify(value);
        if (sliderFill is not null) sliderFill.color = value >= 1f ? FullColor : FillColor;
    }

    /// <summary>The fill colour from 0..255 channels (each cut to a byte), opaque.</summary>
    public void SetSliderColor(Vector3 rgb)
    {
        if (sliderFill is null) return;
        sliderFill.color = new Color(((int)rgb.X & 0xFF) / 255f, ((int)rgb.Y & 0xFF) / 255f, ((int)rgb.Z & 0xFF) / 255f, 1f);
    }

    /// <summary>The upgrade animation's stars (an animation event).</summary>
    public void PlayUpgradeBurst() => upgradeBurst?.Play();

    /// <summary>Confetti over the bar, for the new pair of an upgrade.</summary>
    public void PlayConfetti()
    {
        if (!confetti.IsLive()) return;
        // Enabling the launcher is what throws the confetti.
        confetti!.SetActive(false);
        confetti.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (PositionInParking is null || !PositionInParking.gameObject.IsAlive || Camera.main is not { } cam) return;
        if (GetComponent<RectTransform>() is not { rootCanvas: { } canvas } rt) return;
        var screen = cam.WorldToScreenPoint(PositionInParking.position);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = new Vector2(screen.X, screen.Y) / canvas.scaleFactor;
    }
}

/*
 * Floats a text label upward from where it was enabled and fades it near the end of its show time.
 * ParticlePoolManager sets the text and position first, then switches the object off and on, so
 * OnEnable restarts the age and takes the new origin. Update derives height and alpha from that
 * age alone, and hiding the label is left to the pool.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The lap-coin label: the amount rises from the finish line and fades out.</summary>
public sealed class RewardAfterRound : Component
{
    public WorldText? rewardText;
    /// <summary>The amount's soft shadow (same text).</summary>
    public WorldText? shadowText;
    /// <summary>The coin picture beside the amount (fades with it).</summary>
    public SpriteRenderer? coinIcon;
    public float riseSpeed = 0.9f;
    public float fadeSeconds = 0.35f;
    public float showSeconds = 1f;

    private float _age;
    private Vector3 _origin;

    public void SetAmount(double amount)
    {
        var text = CommonFunctions.GetShowableGainWithUnit(amount);
        if (rewardText is not null) rewardText.text = text;
        if (shadowText is not null) shadowText.text = text;
    }

    protected override void OnEnable()
    {
        _age = 0;
        _origin = transform.position;
        SetAlpha(1f);
    }

    protected override void Update()
    {
        _age += Runtime.Clock.DeltaTime;
        transform.position = _origin + new Vector3(0, riseSpeed * _age, 0);
        // With the defaults the fade starts at 0.65 s, so at 0.825 s the alpha is 0.5.
        var fadeFrom = showSeconds - fadeSeconds;
        SetAlpha(_age <= fadeFrom ? 1f : Math.Clamp(1f - (_age - fadeFrom) / fadeSeconds, 0f, 1f));
    }

    private void SetAlpha(float a)
    {
        if (rewardText is not null) rewardText.color = rewardText.color.WithAlpha(a);
        if (shadowText is not null) shadowText.color = shadowText.color.WithAlpha(0.6f * a);
        if (coinIcon is not null) coinIcon.color = coinIcon.color.WithAlpha(a);
    }
}

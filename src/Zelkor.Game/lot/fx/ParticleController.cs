using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Game.Core;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Lot;

/// <summary>The turbo exhaust under a racer in the fast look: its particles' lifetime follows the speed, its colour the vehicle's.</summary>
public sealed class ParticleController : Component
{
    public ParticleEmitter? turboParticle;

    protected override void Awake() => turboParticle ??= GetComponent<ParticleEmitter>();

    /// <summary>The particles' start lifetime for a racer of <paramref name="speed"/>: (4 + k × speed) / speed.</summary>
    public static float LifeTimeFor(float speed)
    {
        if (!(speed > 0)) return 0.1f;
        var k = speed < 100 ? 0.02f : speed > 100 ? 0.015f : 0.05f;
        return (4 + k * speed) / speed;
    }

    public void SetStartLifeTime(float speed)
    {
        if (turboParticle is not null) turboParticle.lifetime = LifeTimeFor(speed);
    }

    /// <summary>The vehicle's colour at half alpha, fading out; a bad colour text keeps the template's colour.</summary>
    public void SetParticleColor(string hexColor)
    {
        if (turboParticle is null) return;
        try
        {
            var (r, g, b) = CommonFunctions.GetRgbFromHex(hexColor ?? "");
            var c = new Color(((int)r & 0xFF) / 255f, ((int)g & 0xFF) / 255f, ((int)b & 0xFF) / 255f, 0.5f);
            turboParticle.startColor = c;
            turboParticle.endColor = c.WithAlpha(0f);
        }
        catch (Exception e) when (e is CustomErrorException or FormatException)
        {
            Runtime.Log.Warning($"Turbo exhaust: colour \"{hexColor}\" is not a hex colour; the template's colour stays.");
        }
        if (Boosters.Speed is { } speed) SetSortOrder(speed.GetTurboSorting());
    }

    public void SetSortOrder(int order)
    {
        if (turboParticle is not null) turboParticle.sortingOrder = RaceSorting.Exhaust + order % 4;
    }
}

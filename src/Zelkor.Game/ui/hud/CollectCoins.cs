using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>
/// The coin collect: a second after it is aimed, it closes <see cref="speed"/> of the remaining distance to
/// its counter every 0.02 s; within 10 units it asks for the arrival flash and goes 0.3 s later. It credits nothing.
/// </summary>
public sealed class CollectCoins : Component
{
    public const float StartDelay = 1f;
    public const float StepSeconds = 0.02f;
    public const float ArriveDistance = 10f;

    /// <summary>Share of the remaining distance closed per step (0..1).</summary>
    public float speed = 0.2f;
    /// <summary>The counter's point in canvas units (x and y).</summary>
    public Vector3 destination;
    public RectTransform? coinPos;
    public ENUM_coinParticleMode coinParticleMode;

    public void SetCoinDestination(ENUM_coinParticleMode mode)
    {
        coinParticleMode = mode;
        var points = ImportantPointsRepository.ins;
        var anchor = mode == ENUM_coinParticleMode.topPos ? points?.topCoin : points?.centerCoin;
        coinPos = GetComponent<RectTransform>();
        var here = HudPoints.Of(transform) ?? Vector2.Zero;
        destination = new Vector3(HudPoints.Of(anchor) ?? here, 0);
        Invoke(nameof(StartMover), StartDelay);
    }

    public void StartMover() => StartRoutine(Move());

    private IEnumerator Move()
    {
        // A share of 0 would never arrive and keep the world shut.
        var share = speed > 0 ? Math.Min(speed, 1f) : 1f;
        var to = new Vector2(destination.X, destination.Y);
        while (true)
        {
            yield return new WaitForSeconds(StepSeconds);
            var at = HudPoints.Of(transform) ?? to;
            var next = at + (to - at) * share;
            HudPoints.Place(gameObject, next);
            if (Vector2.Distance(next, to) > ArriveDistance) continue;
            ParticleManager.ins?.PlayCoinCollectFx(coinParticleMode);
            Destroy(gameObject, 0.3f);
            yield break;
        }
    }
}

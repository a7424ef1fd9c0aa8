using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Lot;

namespace Zelkor.Game.Ui;

/// <summary>
/// The diamond collect: after its intro, its diamonds fly one after another to the HUD diamond counter; the
/// first to arrive asks for the arrival flash. The object goes after the last one. It credits nothing.
/// </summary>
public sealed class CollectDiamonds : Component
{
    public const string IntroState = "Intro";
    public const int Count = 9;
    public const float ArriveDistance = 5f;
    public const float ArrivedRotation = 26f;
    public static readonly Vector2 ArrivedSize = new(50, 50);

    public Image[] diamonds = [];
    /// <summary>The HUD diamond counter.</summary>
    public Transform? target;
    /// <summary>Its point in canvas units.</summary>
    public Vector2 targetPos;
    /// <summary>Share of the remaining distance closed per second.</summary>
    public float speed = 12f;
    public Animator? thisAnimator;
    /// <summary>The arrival flash was started.</summary>
    public bool isTopParticleRunning;
    public bool next = true;

    protected override void Awake() => target = ImportantPointsRepository.ins?.diamond;

    protected override void Start()
    {
        thisAnimator = GetComponent<Animator>();
        targetPos = HudPoints.Of(target) ?? HudPoints.Of(transform) ?? Vector2.Zero;
        StartRoutine(Fly());
    }

    private IEnumerator Fly()
    {
        // The intro plays to its end, then the flight takes the diamonds where the intro left them.
        while (thisAnimator is { isActiveAndEnabled: true } intro && intro.GetCurrentAnimatorStateInfo().normalizedTime < 1f) yield return null;
        if (thisAnimator is not null) thisAnimator.enabled = false;
        foreach (var image in diamonds)
        {
            if (!image.IsLive()) continue;
            var rt = image.rectTransform;
            var remembered = 100f;
            while (remembered > ArriveDistance)
            {
                var f = Math.Clamp(Runtime.Clock.DeltaTime * speed, 0f, 1f);
                var at = HudPoints.Of(image.transform) ?? targetPos;
                var step = at + (targetPos - at) * f;
                HudPoints.Place(image.gameObject, step);
                image.transform.localRotation = float.Lerp(image.transform.localRotation, ArrivedRotation, f);
                rt.sizeDelta = Vector2.Lerp(rt.sizeDelta, ArrivedSize, f);
                remembered = Vector2.Distance(step, targetPos);
                yield return null;
                if (!image.IsLive()) break;
            }
            if (image.IsLive()) Destroy(image.gameObject);
            if (isTopParticleRunning) continue;
            isTopParticleRunning = true;
            ParticleManager.ins?.PlayCollectFx();
        }
        yield return WaitForEndOfFrame.Instance;
        Destroy(gameObject);
    }
}

using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Lot;

/// <summary>
/// A racer: runs the "Round" lap animation at its level's speed and pays its per-lap coins each time it
/// passes the end point. The fast look (double animation speed, turbo exhaust) shows during the speed
/// booster and for a main-world racer's first lap; the normal look otherwise.
/// </summary>
public sealed class CarController : Component, ITriggerHandler
{
    public const string RoundState = "Round";
    public const float PopUpGateSeconds = 0.3f;

    /// <summary>The end-point pop-up may show (shared by all racers: at most one per 0.3 s).</summary>
    public static bool instantiatRewardCoin = true;
    /// <summary>The last look set on any racer was the fast one.</summary>
    public static bool isCarsFaster;

    private Animator? _animator;
    private STRUCT_car _currentCar;
    private double _coinEarning;
    private bool _started;

    /// <summary>Where the exhaust effects sit; every child is an exhaust effect.</summary>
    public Transform? exhaustPosition;
    /// <summary>The shadow, kept at a fixed world offset while the racer turns.</summary>
    public Transform? shadow;
    /// <summary>The racer's vehicle level, 1-based.</summary>
    public int carIndex;
    /// <summary>Animation speed without the booster's doubling.</summary>
    public float movementSpeed;
    /// <summary>The level's base speed, the base of the speed upgrades.</summary>
    public float initialSpeed;

    [StaticReset]
    private static void ResetStatics()
    {
        instantiatRewardCoin = true;
        isCarsFaster = false;
    }

    /// <summary>The per-lap base: the row's earning when the racer started, or the upgraded earning after a race-earning purchase.</summary>
    public double coinEarning => _coinEarning;

    private static bool MainWorld => GameManager.IsMainWorld;

    /// <summary>Racers fly on a layer of their own that meets no other racer: all a racer hears is the end point.</summary>
    public const int Layer = 10;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        // Bunched racers would otherwise make contacts by the square of their number, all of them unheard.
        gameObject.layer = Layer;
        Runtime.Physics.IgnoreLayerCollision(Layer, Layer);
    }

    protected override void Start()
    {
        instantiatRewardCoin = true;
        _currentCar = CarRepository.GetCarsLength() > 0 ? CarRepository.GetCarByIndex(carIndex) : new STRUCT_car { movementSpeed = 1, initialSpeed = 1, hexColor = "FFFFFF" };
        // The per-lap base leaves the earnings booster out: the pay applies it live, so a racer started
        // during the booster pays x5 while it runs and x1 after it, never x25.
        _coinEarning = _currentCar.coinEarning;
        _animator ??= GetComponent<Animator>();
        initialSpeed = _currentCar.initialSpeed;
        movementSpeed = _currentCar.movementSpeed;
        // Racers restored at start-up begin anywhere on the lap; a racer sent later starts at the start point.
        if (GameManager.ins.IsLive() && GameManager.ins!.isRunnningGame)
            _animator?.Play(RoundState, 0, (float)CommonFunctions.GenerateRandomDouble());
        SetAnimationSpeed(movementSpeed);
        var boosts = RacePathManager.CurrentBoosts();
        if (boosts.speedTimerRuns) MakeCarsSpeedFaster();
        else if (MainWorld) MakeCarsSpeedNormal();
        // The launch: a main-world racer runs its first lap with the fast look.
        if (MainWorld && !boosts.speedTimeLeft) MakeCarsSpeedFaster();
        _started = true;
    }

    private static readonly System.Numerics.Vector3 ShadowOffset = new(0.11f, -0.15f, 0.01f);

    // Kept: the follow reads it every frame.
    private Transform? _own;

    protected override void LateUpdate()
    {
        if (shadow is null) return;
        var p = (_own ??= transform).position;
        shadow.position = new System.Numerics.Vector3(p.X + ShadowOffset.X, p.Y + ShadowOffset.Y, p.Z + ShadowOffset.Z);
    }

    private void SetAnimationSpeed(float speed)
    {
        if (_animator is not null) _animator.speed = speed;
    }

    private float BoosterDoubling => RacePathManager.CurrentBoosts().speedTimerRuns ? 2f : 1f;

    // ---- looks ----

    /// <summary>The fast look: double animation speed and the turbo exhaust in the vehicle's colour.</summary>
    public void MakeCarsSpeedFaster()
    {
        isCarsFaster = true;
        SetAnimationSpeed(movementSpeed * 2);
        if (MainWorld) ClearExhaust();
        var turbo = ParticleManager.ins.IsLive() ? ParticleManager.ins!.turboParticle : null;
        if (turbo is null || exhaustPosition is null) return;
        var fx = Instantiate(turbo, exhaustPosition);
        fx.transform.localPosition = System.Numerics.Vector3.Zero;
        var controller = fx.GetComponent<ParticleController>();
        controller?.SetStartLifeTime(movementSpeed * 2);
        controller?.SetParticleColor(_currentCar.hexColor);
    }

    /// <summary>The normal look: the row's speed and, in the main world, a fresh fire exhaust.</summary>
    public void MakeCarsSpeedNormal()
    {
        isCarsFaster = false;
        SetAnimationSpeed(movementSpeed);
        var fire = ParticleManager.ins.IsLive() ? ParticleManager.ins!.fireParticle : null;
        var make = MainWorld && fire is not null && exhaustPosition is not null;
        // Every lap restarts the fire: when it is already the only exhaust, it restarts in place, exactly as
        // a new copy would (its particles cleared, its updates where a new one's go), without the garbage.
        if (make && _fireFrom == fire && exhaustPosition!.childCount == 1 && _fire.IsLive() && _fire!.transform.parent == exhaustPosition)
        {
            Runtime.Renew(_fire);
            return;
        }
        ClearExhaust();
        if (!make) return;
        _fire = Instantiate(fire!, exhaustPosition);
        _fire.transform.localPosition = System.Numerics.Vector3.Zero;
        _fireFrom = fire;
    }

    // The fire exhaust made last and the template it was made from.
    private GameObject? _fire;
    private ObjectTemplate? _fireFrom;

    private void ClearExhaust()
    {
        if (exhaustPosition is null) return;
        foreach (var child in exhaustPosition.Children.ToArray()) Runtime.Destroy(child.gameObject);
    }

    /// <summary>The all-vehicles speed upgrade: the base raised by <paramref name="percentage"/> %, x1.5 for a member.</summary>
    public void MakeCarsSpeedFaster(int percentage)
    {
        var member = Membership.IsMember;
        movementSpeed = RaceIncome.UpgradedSpeed(initialSpeed, percentage, member);
        SetAnimationSpeed(movementSpeed * BoosterDoubling);
    }

    /// <summary>The membership's speed-up of a racer already running.</summary>
    public void MakeCarsSpeedFasterShip(int percentage)
    {
        movementSpeed *= 1 + percentage / 100f;
        SetAnimationSpeed(movementSpeed * BoosterDoubling);
    }

    public void MakeCarsEarningIncrease() => _coinEarning *= RaceIncome.EarningFactor;
    public void MakeCarsEarningNormal() => _coinEarning /= RaceIncome.EarningFactor;
    public void SetMovementSpeed(float speed) => SetAnimationSpeed(speed);
    public void SetCoinEarning(double newEarning) => _coinEarning = newEarning;
    public int GetCarIndex() => carIndex;
    public double GetCoinEarning() => _coinEarning;

    public void BackToReferenceSlot() => Runtime.Destroy(gameObject);

    // ---- the lap ----

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!_started || !other.CompareTag(LotTags.EndPoint)) return;
        PassEndPoint();
    }

    /// <summary>One finished lap: the pop-up (at most one per 0.3 s, whichever racer), the sound and the pay.</summary>
    public void PassEndPoint()
    {
        var pay = RaceIncome.LapPay(_coinEarning, RacePathManager.CurrentBoosts());
        var endPoint = EndpointController.ins;
        if (instantiatRewardCoin && endPoint.IsLive())
        {
            endPoint!.ShowCoinParticle();
            instantiatRewardCoin = false;
            endPoint.PlayChangingSize();
            endPoint.ShowCoinIndicator(pay, transform.position);
            // The gate opens again from the end point, which outlives any racer recalled within the 0.3 s.
            InstantaitRewardCoinTimer(endPoint);
        }
        if (endPoint.IsLive()) endPoint!.PlayEndlineSoundFx();
        CoinManager.Add(pay);
        if (MainWorld && !RacePathManager.CurrentBoosts().speedTimeLeft) MakeCarsSpeedNormal();
    }

    /// <summary>Opens the pop-up gate again <see cref="PopUpGateSeconds"/> later, timed on <paramref name="on"/>.</summary>
    public static void InstantaitRewardCoinTimer(Component on) => on.CallAfter(PopUpGateSeconds, OpenGate);

    // A timed call rather than a new routine each lap: the lap pay leaves no garbage.
    private static readonly Action<object?> OpenGate = static _ => instantiatRewardCoin = true;
}

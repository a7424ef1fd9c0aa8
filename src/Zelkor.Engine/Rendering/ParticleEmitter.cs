using System.Numerics;
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Rendering;

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 position;
    public Vector2 velocity;
    /// <summary>Current size (diameter) in world units.</summary>
    public float size;
    public Color color;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation;
    /// <summary>Degrees per second.</summary>
    public float angularVelocity;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float progress => lifetime <= 0 ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}

/// <summary>Where a <see cref="ParticleEmitter"/>'s particles live.</summary>
public enum ParticleSpace
{
    /// <summary>World units; particles stay where they were born when the emitter moves.</summary>
    World,
    /// <summary>
    /// The emitter object's own space: particles move, turn and scale with it. Under a UI canvas the
    /// units are canvas units from the rect's pivot and the particles draw with the UI.
    /// </summary>
    Local,
}

/// <summary>
/// A small particle system simulated on game time: particles are born at the transform's position at
/// <see cref="emissionRate"/> per second (and <see cref="burstCount"/> at once on play), fly at
/// <see cref="startSpeed"/> within <see cref="spreadAngle"/> of <see cref="direction"/>, and fade from
/// <see cref="startColor"/> to <see cref="endColor"/> and from <see cref="startSize"/> to <see cref="endSize"/>.
/// The host draws <see cref="particles"/>, in world units or, in <see cref="ParticleSpace.Local"/>, in the
/// object's own space (a UI object's canvas units).
/// </summary>
public sealed class ParticleEmitter : Component, ISorted
{
    // The live particles are _particles[_start .. _start + _count), oldest first: those dying first are
    // at the front, so most frames drop them by moving the start instead of copying the rest down.
    private Particle[] _particles = new Particle[16];
    private int _start;
    private int _count;
    // Size and colour only matter when drawn: a step leaves them to the next read of the particles, for
    // the first _stale live ones (those it moved), with the settings it saw.
    private int _stale;
    private float _staleEndSize;
    private Color _staleEndColor;
    private bool _staleAlphaOnly;
    private float _emitDebt;
    private float _elapsed;

    /// <summary>Most particles alive at once.</summary>
    public int maxParticles { get; set; } = 100;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate { get; set; } = 10f;
    /// <summary>Particles emitted at once when play starts.</summary>
    public int burstCount { get; set; }
    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get; set; } = 1f;
    /// <summary>Start speed in world units per second.</summary>
    public float startSpeed { get; set; } = 1f;
    /// <summary>Extra random start speed, 0..this.</summary>
    public float speedRandomness { get; set; }
    /// <summary>Mean direction in degrees (0 = +x, 90 = up).</summary>
    public float direction { get; set; } = 90f;
    /// <summary>Full cone angle in degrees around <see cref="direction"/> (360 = all around).</summary>
    public float spreadAngle { get; set; } = 360f;
    public float startSize { get; set; } = 0.2f;
    public float endSize { get; set; } = 0.2f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>When set, each particle's start colour is picked at random between <see cref="startColor"/> and this.</summary>
    public Color? startColorMax { get; set; }
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 gravity { get; set; }
    /// <summary>
    /// When set, each particle's start colour is taken at a random point of this gradient (in place of
    /// <see cref="startColor"/> and <see cref="startColorMax"/>); the fade still ends at <see cref="endColor"/>
    /// unless <see cref="fadeGradientAlpha"/> is set.
    /// </summary>
    public Gradient? startColorGradient { get; set; }
    /// <summary>With a start gradient: keep each particle's own colour and fade only its alpha to <see cref="endColor"/>'s.</summary>
    public bool fadeGradientAlpha { get; set; }
    /// <summary>Start rotation in degrees, plus a random 0..<see cref="rotationRandomness"/>.</summary>
    public float startRotation { get; set; }
    public float rotationRandomness { get; set; }
    /// <summary>Spin in degrees per second, each particle a random value in ±this (its sign too).</summary>
    public float angularSpeed { get; set; }
    public ParticleSpace simulationSpace { get; set; } = ParticleSpace.World;
    /// <summary>Random offset of birth positions around the transform (radius in world units).</summary>
    public float emitRadius { get; set; }
    /// <summary>Keeps emitting; otherwise emission stops after <see cref="duration"/>.</summary>
    public bool loop { get; set; } = true;
    /// <summary>Seconds of emission of a non-looping emitter.</summary>
    public float duration { get; set; } = 1f;
    public bool playOnAwake { get; set; } = true;
    /// <summary>Sprite each particle draws; none draws a soft round dot.</summary>
    public string? sprite { get; set; }
    public int sortingLayer { get; set; }
    public int sortingOrder { get; set; }
    /// <summary>Depth bias for sorting against sprites of the same layer and order (positive draws further back).</summary>
    public float sortingFudge { get; set; }

    /// <summary>Emitting new particles.</summary>
    public bool isPlaying { get; private set; }
    /// <summary>Playing or still showing particles.</summary>
    public bool isAlive => isPlaying || _count > 0;
    public int particleCount => _count;
    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> particles
    {
        get
        {
            if (_stale > 0) UpdateLooks();
            return _particles.AsSpan(_start, _count);
        }
    }

    private void UpdateLooks()
    {
        var toSize = _staleEndSize;
        var toColor = _staleEndColor;
        var alphaOnly = _staleAlphaOnly;
        var all = _particles;
        for (int i = _start, end = _start + _stale; i < end; i++)
        {
            ref var p = ref all[i];
            var t = p.progress;
            p.size = p.startSize + (toSize - p.startSize) * t;
            p.color = alphaOnly
                ? p.startColor.WithAlpha(float.Lerp(p.startColor.a, toColor.a, t))
                : Color.Lerp(p.startColor, toColor, t);
        }
        _stale = 0;
    }

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Starts emitting (with the burst).</summary>
    public void Play()
    {
        isPlaying = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool clear = false)
    {
        isPlaying = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _start = 0;
        _count = 0;
        _stale = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = simulationSpace == ParticleSpace.Local ? Vector3.Zero : transform.position;
        var random = Runtime.Random;
        // The settings read once; the random draws stay in their order per particle.
        var max = maxParticles;
        var (dir, spread, speed0, speedRandom, radius) = (direction, spreadAngle, startSpeed, speedRandomness, emitRadius);
        var (gradient, colorMax, color0) = (startColorGradient, startColorMax, startColor);
        var (size0, life, rotation0, rotationRandom, spin) = (startSize, lifetime, startRotation, rotationRandomness, angularSpeed);
        for (var i = 0; i < count && _count < max; i++)
        {
            if (_start + _count == _particles.Length)
            {
                if (_start > 0)
                {
                    Array.Copy(_particles, _start, _particles, 0, _count);
                    _start = 0;
                }
                else Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
            }
            var angle = (dir + random.Range(-spread / 2f, spread / 2f)) * MathF.PI / 180f;
            var speed = speed0 + (speedRandom > 0 ? random.Range(0f, speedRandom) : 0f);
            var (sin, cos) = MathF.SinCos(angle);
            var offset = Vector2.Zero;
            if (radius > 0)
            {
                var a = random.Range(0f, MathF.PI * 2f);
                var r = radius * MathF.Sqrt(random.Range(0f, 1f));
                offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            var color = gradient is not null ? gradient.Evaluate(random.Range(0f, 1f))
                : colorMax is { } top ? Color.Lerp(color0, top, random.Range(0f, 1f)) : color0;
            _particles[_start + _count++] = new Particle
            {
                position = new Vector2(origin.X, origin.Y) + offset,
                velocity = new Vector2(cos, sin) * speed,
                size = size0,
                startSize = size0,
                color = color,
                startColor = color,
                age = 0f,
                lifetime = life,
                rotation = rotation0 + (rotationRandom > 0 ? random.Range(0f, rotationRandom) : 0f),
                angularVelocity = spin != 0 ? random.Range(-spin, spin) : 0f,
            };
        }
    }

    protected internal override void Update() => Simulate(Runtime.Clock.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Every racer's exhaust runs this for each of its particles every frame: the settings are read
        // once and the survivors are packed behind the first one, where they already sit in most frames.
        var pull = gravity * dt;
        var all = _particles;
        var end = _start + _count;
        var head = -1;
        var w = 0;
        for (var i = _start; i < end; i++)
        {
            ref var p = ref all[i];
            p.age += dt;
            if (p.age >= p.lifetime) continue;
            p.velocity += pull;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            if (head < 0) { head = w = i; }
            else if (w != i) all[w] = p;
            w++;
        }
        if (head < 0) { _start = 0; _count = 0; }
        else { _start = head; _count = w - head; }
        _stale = _count;
        _staleEndSize = endSize;
        _staleEndColor = endColor;
        _staleAlphaOnly = fadeGradientAlpha && startColorGradient is not null;
        if (!isPlaying) return;
        _elapsed += dt;
        if (!loop && _elapsed >= duration) { isPlaying = false; return; }
        _emitDebt += emissionRate * dt;
        var whole = (int)_emitDebt;
        if (whole > 0)
        {
            _emitDebt -= whole;
            Emit(whole);
        }
    }

    protected override void OnDisable() => Stop(clear: true);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
    // The live particles are slots _start .. _start + _count, oldest first: those dying first are at the
    // front, so most frames drop them by moving the start instead of copying the rest down. What a step
    // moves lies in blocks of four slots, each field's four side by side (see Field), so a step moves a
    // block's field at once and a racer's exhaust fills a few cache lines; what a particle was born
    // with besides lies apart, read only when the particles are.
    private float[] _motion = new float[InitialCapacity * Fields];
    private Born[] _born = new Born[InitialCapacity];
    private int _capacity = InitialCapacity;
    private int _start;
    private int _count;
    // The particles as read (their size and colour worked out), kept until a step, an emit or a clear.
    private Particle[] _view = [];
    private int _version;
    private int _viewVersion = -1;
    // Size and colour only matter when read: the first _looked live particles (those the last step
    // moved) take the look of their age with the settings that step saw; younger ones look as born.
    private int _looked;
    private float _lookEndSize;
    private Color _lookEndColor;
    private bool _lookAlphaOnly;
    private float _emitDebt;
    private float _elapsed;

    private const int InitialCapacity = 16;
    private const int Lanes = 4;

    private enum Field { X, Y, VelocityX, VelocityY, Age, Lifetime, Rotation, Spin }

    private const int Fields = 8;

    private readonly record struct Born(float Size, Color Color);

    // Where a slot's field lies in the blocks.
    private static int At(int slot, Field f) => (slot & ~(Lanes - 1)) * Fields + (int)f * Lanes + (slot & (Lanes - 1));

    private static int Storage(int capacity) => (capacity + Lanes - 1) & ~(Lanes - 1);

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
            if (_viewVersion != _version) BuildView();
            return _view.AsSpan(0, _count);
        }
    }

    private void BuildView()
    {
        if (_view.Length < _count) _view = new Particle[_capacity];
        var data = _motion;
        var (toSize, toColor, alphaOnly) = (_lookEndSize, _lookEndColor, _lookAlphaOnly);
        for (var j = 0; j < _count; j++)
        {
            var i = _start + j;
            ref var p = ref _view[j];
            p.position = new Vector2(data[At(i, Field.X)], data[At(i, Field.Y)]);
            p.velocity = new Vector2(data[At(i, Field.VelocityX)], data[At(i, Field.VelocityY)]);
            p.age = data[At(i, Field.Age)];
            p.lifetime = data[At(i, Field.Lifetime)];
            p.rotation = data[At(i, Field.Rotation)];
            p.angularVelocity = data[At(i, Field.Spin)];
            p.startSize = _born[i].Size;
            p.startColor = _born[i].Color;
            if (j >= _looked)
            {
                p.size = p.startSize;
                p.color = p.startColor;
                continue;
            }
            var t = p.progress;
            p.size = p.startSize + (toSize - p.startSize) * t;
            p.color = alphaOnly
                ? p.startColor.WithAlpha(float.Lerp(p.startColor.a, toColor.a, t))
                : Color.Lerp(p.startColor, toColor, t);
        }
        _viewVersion = _version;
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
        _looked = 0;
        _version++;
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = simulationSpace == ParticleSpace.Local ? Vector3.Zero : Own.position;
        var random = Kept.Random;
        // The settings read once; the random draws stay in their order per particle.
        var max = maxParticles;
        var (dir, spread, speed0, speedRandom, radius) = (direction, spreadAngle, startSpeed, speedRandomness, emitRadius);
        var (gradient, colorMax, color0) = (startColorGradient, startColorMax, startColor);
        var (size0, life, rotation0, rotationRandom, spin) = (startSize, lifetime, startRotation, rotationRandomness, angularSpeed);
        for (var i = 0; i < count && _count < max; i++)
        {
            if (_start + _count == _capacity)
            {
                if (_start > 0) MoveToFront();
                else Grow(Math.Min(max, _capacity * 2));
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
            var position = new Vector2(origin.X, origin.Y) + offset;
            var velocity = new Vector2(cos, sin) * speed;
            var rotation = rotation0 + (rotationRandom > 0 ? random.Range(0f, rotationRandom) : 0f);
            var angular = spin != 0 ? random.Range(-spin, spin) : 0f;
            var slot = _start + _count++;
            // The slot is below the capacity, so the blocks hold it.
            ref var at = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_motion), At(slot, Field.X));
            Unsafe.Add(ref at, (int)Field.Y * Lanes) = position.Y;
            at = position.X;
            Unsafe.Add(ref at, (int)Field.VelocityX * Lanes) = velocity.X;
            Unsafe.Add(ref at, (int)Field.VelocityY * Lanes) = velocity.Y;
            Unsafe.Add(ref at, (int)Field.Age * Lanes) = 0f;
            Unsafe.Add(ref at, (int)Field.Lifetime * Lanes) = life;
            Unsafe.Add(ref at, (int)Field.Rotation * Lanes) = rotation;
            Unsafe.Add(ref at, (int)Field.Spin * Lanes) = angular;
            _born[slot] = new Born(size0, color);
        }
        _version++;
    }

    // The live slots moved down: by whole blocks where the dead in front fill one, so each keeps its
    // lane and the blocks move as they lie; else one by one to slot 0.
    private void MoveToFront()
    {
        var shift = _start & ~(Lanes - 1);
        if (shift == 0)
        {
            for (var j = 0; j < _count; j++) Move(_start + j, j);
            _start = 0;
            return;
        }
        var end = _start + _count;
        Array.Copy(_motion, shift * Fields, _motion, 0, (Storage(end) - shift) * Fields);
        Array.Copy(_born, shift, _born, 0, end - shift);
        _start -= shift;
    }

    private void Move(int from, int to)
    {
        for (var f = Field.X; f <= Field.Spin; f++) _motion[At(to, f)] = _motion[At(from, f)];
        _born[to] = _born[from];
    }

    private void Grow(int capacity)
    {
        var size = Storage(capacity);
        var motion = new float[size * Fields];
        _motion.AsSpan(0, Math.Min(_motion.Length, motion.Length)).CopyTo(motion);
        _motion = motion;
        Array.Resize(ref _born, size);
        _capacity = capacity;
    }

    protected internal override void Update() => Simulate(Kept.Clock.DeltaTime);

    // The runtime and transform, kept: every exhaust reads them every frame, and through the object each
    // costs a read more.
    private Runtime? _runtime;
    private Transform? _own;
    private Runtime Kept => _runtime ??= Runtime;
    private Transform Own => _own ??= transform;

    /// <summary>Advances the particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (_count > 0) Step(dt);
        _version++;
        _looked = _count;
        _lookEndSize = endSize;
        _lookEndColor = endColor;
        _lookAlphaOnly = fadeGradientAlpha && startColorGradient is not null;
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

    // Every racer's exhaust runs this every frame: a block's field of four particles moves at once (the
    // free slots beside the live ones move too, unseen), and the dead, in most frames only the oldest at
    // the front, are dropped by moving the start.
    private void Step(float dt)
    {
        ref var data = ref MemoryMarshal.GetArrayDataReference(_motion);
        var pull = gravity * dt;
        var (step, pullX, pullY) = (Vector128.Create(dt), Vector128.Create(pull.X), Vector128.Create(pull.Y));
        var end = _start + _count;
        var head = -1;
        var holes = false;
        for (var block = _start & ~(Lanes - 1); block < end; block += Lanes)
        {
            ref var x = ref Unsafe.Add(ref data, block * Fields);
            ref var y = ref Unsafe.Add(ref x, (int)Field.Y * Lanes);
            ref var vx = ref Unsafe.Add(ref x, (int)Field.VelocityX * Lanes);
            ref var vy = ref Unsafe.Add(ref x, (int)Field.VelocityY * Lanes);
            ref var age = ref Unsafe.Add(ref x, (int)Field.Age * Lanes);
            ref var rotation = ref Unsafe.Add(ref x, (int)Field.Rotation * Lanes);
            var ages = Vector128.LoadUnsafe(ref age) + step;
            ages.StoreUnsafe(ref age);
            var velocityX = Vector128.LoadUnsafe(ref vx) + pullX;
            var velocityY = Vector128.LoadUnsafe(ref vy) + pullY;
            velocityX.StoreUnsafe(ref vx);
            velocityY.StoreUnsafe(ref vy);
            (Vector128.LoadUnsafe(ref x) + velocityX * step).StoreUnsafe(ref x);
            (Vector128.LoadUnsafe(ref y) + velocityY * step).StoreUnsafe(ref y);
            (Vector128.LoadUnsafe(ref rotation) + Vector128.LoadUnsafe(ref Unsafe.Add(ref x, (int)Field.Spin * Lanes)) * step).StoreUnsafe(ref rotation);
            // The lanes of live slots; a particle dies once its age reaches its lifetime (a NaN age never does).
            var live = (0xFu << Math.Max(0, _start - block)) & (0xFu >> Math.Max(0, block + Lanes - end));
            var dead = Vector128.GreaterThanOrEqual(ages, Vector128.LoadUnsafe(ref Unsafe.Add(ref x, (int)Field.Lifetime * Lanes))).ExtractMostSignificantBits() & live;
            var alive = ~dead & live;
            if (head < 0)
            {
                if (alive == 0) continue;
                var first = BitOperations.TrailingZeroCount(alive);
                head = block + first;
                holes |= dead >> first != 0;
            }
            else holes |= dead != 0;
        }
        if (head < 0) { _start = 0; _count = 0; }
        else if (!holes) { _count = end - head; _start = head; }
        else Pack(head, end);
    }

    // Some died behind a live one (lifetimes were changed midway): the survivors close up behind the
    // first, keeping their order.
    private void Pack(int head, int end)
    {
        var w = head;
        for (var i = head; i < end; i++)
        {
            if (_motion[At(i, Field.Age)] >= _motion[At(i, Field.Lifetime)]) continue;
            if (w != i) Move(i, w);
            w++;
        }
        _start = head;
        _count = w - head;
    }
}

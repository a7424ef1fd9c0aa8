using Zelkor.Engine.Objects;
using Ex = System.Linq.Expressions.Expression;

namespace Zelkor.Engine.Rendering;

/// <summary>A named state of an <see cref="AnimatorController"/>: a clip played at a speed.</summary>
public sealed record AnimatorState(string name, AnimationClip clip, float speed = 1f);

/// <summary>A move from one state (or any state, "*") to another, on a trigger or when a non-looping clip ends.</summary>
public sealed record AnimatorTransition(string from, string to, string? trigger, bool onEnd);

/// <summary>
/// Named states and the transitions between them. The first state added is the default one, entered
/// when the animator is enabled.
/// </summary>
public sealed class AnimatorController(string name)
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];

    public const string AnyState = "*";

    public string name { get; } = name;
    public string? defaultState { get; set; }
    public IReadOnlyCollection<AnimatorState> states => _states.Values;
    public IReadOnlyList<AnimatorTransition> transitions => _transitions;
    internal List<AnimatorTransition> TransitionList => _transitions;

    public AnimatorController State(string stateName, AnimationClip clip, float speed = 1f)
    {
        _states[stateName] = new AnimatorState(stateName, clip, speed);
        defaultState ??= stateName;
        return this;
    }

    /// <summary>From <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController OnTrigger(string from, string trigger, string to)
    {
        _transitions.Add(new AnimatorTransition(from, to, trigger, false));
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when its (non-looping) clip has played to the end.</summary>
    public AnimatorController OnEnd(string from, string to)
    {
        _transitions.Add(new AnimatorTransition(from, to, null, true));
        return this;
    }

    public AnimatorState? Find(string stateName) => _states.GetValueOrDefault(stateName);
}

/// <summary>Where an animator's layer stands.</summary>
public readonly record struct AnimatorStateInfo(string name, float normalizedTime, float length, float speed)
{
    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Plays the states of a <see cref="controller"/> on its object, in its update, on game time (or real
/// time with <see cref="useUnscaledTime"/>). Time advances by delta × <see cref="speed"/> × the state's
/// speed; a looping clip wraps, a non-looping one holds its end pose. Events whose time the playhead
/// passes call their operation by name on every component of the object (one parameter when the event
/// has an argument). One layer (0). Enabling the animator enters the default state again.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    private bool _fresh;
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private HashSet<string>? _unreceived;
    private TrackTargets? _targets;
    // Kept: read every frame, and through the object it costs a read more.
    private Runtime? _runtime;

    private TrackTargets Targets => _targets ??= new TrackTargets(transform);

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _state = null;
            _triggers.Clear();
            if (isActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Multiplies the playing speed (0 freezes the pose).</summary>
    public float speed { get; set; } = 1f;
    public bool useUnscaledTime { get; set; }

    /// <summary>The state playing, or none.</summary>
    public string? currentState => _state?.name;

    protected override void OnEnable() => EnterDefault();

    private void EnterDefault()
    {
        if (_controller?.defaultState is { } d && _controller.Find(d) is { } s) Enter(s, 0f);
    }

    public bool HasState(string stateName) => _controller?.Find(stateName) is not null;

    /// <summary>Plays <paramref name="stateName"/> from <paramref name="normalizedTime"/> (a fraction of its length).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0) { Runtime.Log.Warning($"Animator on '{name}' has one layer; layer {layer} ignored."); return; }
        var s = _controller?.Find(stateName);
        if (s is null) { Runtime.Log.Warning($"Animator on '{name}' has no state \"{stateName}\"."); return; }
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime * s.clip.length : 0f);
    }

    public void SetTrigger(string trigger)
    {
        _triggers.Add(trigger);
        if (isActiveAndEnabled) TakeTransitions();
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        _state is null ? default : new AnimatorStateInfo(_state.name, _time / _state.clip.length, _state.clip.length, _state.speed * speed);

    private void Enter(AnimatorState s, float time)
    {
        _state = s;
        _time = time;
        _fresh = true;
        s.clip.Apply(Targets, SampleTime());
    }

    private float SampleTime()
    {
        var clip = _state!.clip;
        if (!clip.loop) return Math.Clamp(_time, 0f, clip.length);
        var t = Remainder(_time, clip.length);
        return t < 0 ? t + clip.length : t;
    }

    /// <summary>
    /// <paramref name="x"/> % <paramref name="y"/>, the same float, without the library call for the usual
    /// case (a playhead some laps into a clip): the quotient's whole part from a division in doubles, and
    /// x - n * y worked out in doubles, which is exact there (both products of floats and a whole n below
    /// 2^29 fit, and so does the true remainder); a quotient off by one is put right by one length.
    /// </summary>
    internal static float Remainder(float x, float y)
    {
        if (!(x >= y && y > 0 && x < y * 536870912f && float.IsFinite(x))) return x >= 0 && x < y ? x : x % y;
        var n = Math.Floor((double)x / y);
        var r = x - n * y;
        if (r < 0) r += y;
        else if (r >= y) r -= y;
        return (float)r;
    }

    protected internal override void Update()
    {
        if (_state is null) return;
        var clock = (_runtime ??= Runtime).Clock;
        var dt = useUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        Advance(dt * speed * _state.speed);
    }

    /// <summary>Moves the playhead by <paramref name="seconds"/> of clip time, firing events and transitions.</summary>
    internal void Advance(float seconds)
    {
        if (_state is null) return;
        var state = _state;
        var clip = state.clip;
        var from = _time;
        var to = clip.loop ? _time + seconds : Math.Min(_time + seconds, clip.length);
        _time = to;
        FireEvents(clip, from, to, _fresh);
        _fresh = false;
        if (_state != state || !IsAlive) return;
        clip.Apply(Targets, SampleTime());
        TakeTransitions();
    }

    private void FireEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        if (!clip.HasEvents || to < from) return;
        var len = clip.length;
        var lap = clip.loop ? MathF.Floor(from / len) : 0f;
        // Walk each lap the playhead crossed; bounded so a huge step cannot spin.
        for (var guard = 0; guard < 1000; guard++)
        {
            var lapStart = lap * len;
            if (lapStart > to) break;
            foreach (var e in clip.events)
            {
                var at = lapStart + e.time;
                var after = includeStart ? at >= from : at > from;
                if (after && at <= to)
                {
                    Send(e);
                    if (!IsAlive || !isActiveAndEnabled || _state?.clip != clip) return;
                }
            }
            if (!clip.loop) break;
            lap++;
        }
    }

    // Kept for sending: a handler may add or remove components while the event goes round.
    private readonly List<Component> _receivers = [];
    private bool _sending;

    private void Send(AnimationEvent e)
    {
        var received = false;
        // A handler that makes this animator send again gets a list of its own.
        var receivers = _sending ? new List<Component>() : _receivers;
        receivers.Clear();
        receivers.AddRange(gameObject.Components);
        var outer = _sending;
        _sending = true;
        try
        {
            var arity = e.argument is null ? 0 : 1;
            for (var i = 0; i < receivers.Count; i++)
            {
                var c = receivers[i];
                if (!c.IsAlive) continue;
                var call = AnimationEventCalls.Find(c.GetType(), e.functionName, arity);
                if (call is null) continue;
                received = true;
                try { call(c, e.argument); }
                catch (Exception ex) { Runtime.Log.Error($"Animation event {e.functionName} of {c} threw: {(ex as System.Reflection.TargetInvocationException)?.InnerException ?? ex}"); }
            }
        }
        finally
        {
            _sending = outer;
            receivers.Clear();
        }
        if (!received && (_unreceived ??= new(StringComparer.Ordinal)).Add(e.functionName)) Runtime.Log.Warning($"Animation event \"{e.functionName}\" on '{name}' has no receiver.");
    }

    private void TakeTransitions()
    {
        if (_controller is null || _state is null) return;
        // By index over the list itself: it is read every frame, and its interface's enumerator would be garbage.
        var transitions = _controller.TransitionList;
        for (var i = 0; i < transitions.Count; i++)
        {
            var tr = transitions[i];
            if (tr.from != AnimatorController.AnyState && tr.from != _state.name) continue;
            var go = tr.trigger is { } trig ? _triggers.Remove(trig) : tr.onEnd && !_state.clip.loop && _time >= _state.clip.length;
            if (!go || _controller.Find(tr.to) is not { } next) continue;
            Enter(next, 0f);
            return;
        }
    }
}

/// <summary>
/// Animation events bound once per (component type, operation, parameter count) as compiled calls, so
/// an event costs a call rather than a reflective invoke with its argument array.
/// </summary>
internal static class AnimationEventCalls
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, int), Action<Component, object?>?> Calls = new();

    public static Action<Component, object?>? Find(Type type, string name, int parameterCount) =>
        Calls.GetOrAdd((type, name, parameterCount), static key => MethodCache.Find(key.Item1, key.Item2, key.Item3) is { } m ? Bind(m) : null);

    private static Action<Component, object?> Bind(System.Reflection.MethodInfo method)
    {
        try
        {
            var self = Ex.Parameter(typeof(Component), "self");
            var argument = Ex.Parameter(typeof(object), "argument");
            var target = Ex.Convert(self, method.DeclaringType!);
            var parameters = method.GetParameters();
            if (parameters.Length == 0)
                return Ex.Lambda<Action<Component, object?>>(Ex.Call(target, method), self, argument).Compile();
            var type = parameters[0].ParameterType;
            if (type.IsByRef) return Reflective(method);
            // An argument of the parameter's own type goes straight in; any other takes the reflective
            // path, which widens numbers and reports a mismatch as before.
            var direct = Ex.Call(target, method, Ex.Convert(argument, type));
            var reflective = Ex.Invoke(Ex.Constant(Reflective(method)), self, argument);
            var body = Ex.IfThenElse(Ex.TypeIs(argument, type), direct, reflective);
            return Ex.Lambda<Action<Component, object?>>(body, self, argument).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return Reflective(method);
        }
    }

    private static Action<Component, object?> Reflective(System.Reflection.MethodInfo method) =>
        method.GetParameters().Length == 0 ? (c, _) => method.Invoke(c, null) : (c, a) => method.Invoke(c, [a]);
}

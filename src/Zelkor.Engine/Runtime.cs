using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;

namespace Zelkor.Engine;

/// <summary>
/// One running engine: clock, log, preference store, randomness, scenes, routines and the services the
/// host or tests plug in. Every component reaches it through <see cref="Component.Runtime"/>.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    private readonly Dictionary<Type, object> _services = [];
    private readonly List<IFrameService> _frameServices = [];
    private bool _frameServicesSorted = true;
    private IFrameService[]? _phaseSnapshot;
    private readonly Action<Exception> _mainThreadFailed;

    public Runtime(IGameClock clock, IPreferenceStore prefs, SceneRegistry scenes, Log? log = null, RandomSource? random = null)
    {
        Clock = clock;
        Prefs = prefs;
        Log = log ?? new Log(new ConsoleLogSink());
        Random = random ?? new RandomSource();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, scenes);
        _mainThreadFailed = e => Log.Error($"Main-thread work failed: {e}");
    }

    public IGameClock Clock { get; }
    public IPreferenceStore Prefs { get; }
    public Log Log { get; }
    public RandomSource Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public MainThreadQueue MainThread { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>True between a pause (background) and the matching resume.</summary>
    public bool IsPaused { get; private set; }
    /// <summary>Set when the game asked to quit; the host then runs the quit path.</summary>
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>Counts changes to the object tree and its components, so lookups up the tree can be cached.</summary>
    internal long HierarchyVersion { get; private set; }

    /// <summary>Counts changes to UI rectangles and canvas settings, so derived screen rectangles can be kept.</summary>
    internal long LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    /// <summary>Counts changes to what layout groups size their children by besides rectangles (texts under a
    /// group, preferred sizes, group settings), so a group can keep its layout until one happens.</summary>
    internal long LayoutInputVersion { get; private set; }

    internal void LayoutInputChanged() => LayoutInputVersion++;

    /// <summary>Counts changes to which children a layout group places, and in what order, that the tree's own
    /// counts miss (a child's order among its siblings, a layout element told to be left out).</summary>
    internal long LayoutOrderVersion { get; private set; }

    internal void LayoutOrderChanged() => LayoutOrderVersion++;

    internal void HierarchyChanged()
    {
        HierarchyVersion++;
        ActivationVersion++;
    }

    /// <summary>Moves on whenever an object's active flag, life or parent changes: kept activity answers hold until then.</summary>
    internal long ActivationVersion { get; private set; }
    internal void ActivationChanged() => ActivationVersion++;

    /// <summary>Moves on when a layer, a collider's trigger flag or a body's simulated flag changes, so contacts can keep what they read of them.</summary>
    internal long PhysicsStateVersion { get; private set; }
    internal void PhysicsStateChanged() => PhysicsStateVersion++;

    /// <summary>Components alive (all scenes), for diagnostics and benchmarks.</summary>
    public int ComponentCount => Lifecycle.LiveComponentCount;

    // ---- services ----

    public void Register<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        ForgetKeptModels();
        if (service is IFrameService fs && !_frameServices.Contains(fs)) AddFrameService(fs);
    }

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is registered with the runtime.");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddFrameService(IFrameService service)
    {
        _frameServices.Add(service);
        _frameServicesSorted = false;
        _phaseSnapshot = null;
    }

    public void RemoveFrameService(IFrameService service)
    {
        if (_frameServices.Remove(service)) _phaseSnapshot = null;
    }

    private void RunPhase(FramePhase phase)
    {
        // The snapshot is rebuilt only when the services change, so a service added or removed while a
        // phase runs takes effect from the next phase, and a steady frame copies nothing.
        if (_phaseSnapshot is null)
        {
            if (!_frameServicesSorted)
            {
                var ordered = _frameServices.OrderBy(s => s.Order).ToList();
                _frameServices.Clear();
                _frameServices.AddRange(ordered);
                _frameServicesSorted = true;
            }
            _phaseSnapshot = _frameServices.ToArray();
        }
        foreach (var s in _phaseSnapshot)
        {
            if (s.Phase != phase) continue;
            try { s.OnFrame(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed in the {phase} phase: {e}"); }
        }
    }

    // ---- objects ----

    /// <summary>Destroys an object and its children (now, or after <paramref name="delay"/> game seconds).</summary>
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || !target.IsAlive) return;
        if (delay > 0f) { Routines.StartUnowned(DestroyLater(() => Lifecycle.DestroyObject(target), delay)); return; }
        Lifecycle.DestroyObject(target);
    }

    public void Destroy(Component? target, float delay = 0f)
    {
        if (target is null || !target.IsAlive) return;
        if (delay > 0f) { Routines.StartUnowned(DestroyLater(() => Lifecycle.DestroyComponent(target), delay)); return; }
        Lifecycle.DestroyComponent(target);
    }

    /// <summary>
    /// Restarts a live object without children as a fresh copy of it would start, for pools: its components
    /// are disabled, then woken, enabled and started again, and update from the next frame where newly made
    /// components would. What the components keep beyond their callbacks is the caller's to reset.
    /// </summary>
    public void Renew(GameObject target) => Lifecycle.Renew(target);

    private static System.Collections.IEnumerator DestroyLater(Action destroy, float delay)
    {
        yield return new WaitForSeconds(delay);
        destroy();
    }

    /// <summary>Groups object creation so the components wake together in declared order when the scope ends.</summary>
    public IDisposable WakeBatch() => Lifecycle.WakeBatch();

    // ---- application events ----

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
    }

    /// <summary>The game asks to quit (the host runs <see cref="Quit"/> and closes).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit callbacks once.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        QuitRequested = true;
        Lifecycle.BroadcastQuit();
    }

    public void Dispose()
    {
        foreach (var s in _services.Values)
            if (s is IDisposable d && !ReferenceEquals(d, Prefs)) d.Dispose();
    }
}

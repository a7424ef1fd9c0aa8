using System.Collections;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Scenes;

namespace Zelkor.Engine.Objects;

/// <summary>
/// The base of every behaviour. Override only the callbacks you need. Wake runs once when the object is
/// first active in the hierarchy, enable each time it becomes active and enabled, start once before the
/// first update. Routines and delayed calls stop when the component is disabled, its object deactivated
/// or destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject.transform;
    public Runtime Runtime => gameObject.Runtime;
    public string name => gameObject.name;
    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>False once the component or its object was destroyed.</summary>
    public bool IsAlive => Stage != LifeStage.Destroyed && gameObject is not null && gameObject.IsAlive;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject is not null) Runtime.Lifecycle.OnEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && IsAlive && gameObject.activeInHierarchy;

    /// <summary>Creation sequence, used to keep same-order components in creation order.</summary>
    internal long Sequence { get; set; }
    internal bool StartPending { get; set; }
    internal bool HasStarted { get; set; }
    /// <summary>Which of the lifecycle's lists hold this component (<see cref="Lifecycle"/>'s flags).</summary>
    internal byte Listed { get; set; }
    /// <summary>Renewed: the lists still hold it at its earlier places until the incoming ones are merged.</summary>
    internal bool Relisting { get; set; }
    // Kept on the instance: the wake sorts compare it thousands of times while a scene builds.
    private ComponentTypeInfo? _typeInfo;
    internal ComponentTypeInfo TypeInfo => _typeInfo ??= ComponentTypeInfo.Of(GetType());
    internal int WakeOrder => TypeInfo.WakeOrder;

    internal void Attach(GameObject owner) => gameObject = owner;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>The app goes to the background (true) or returns (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ---- routines and delayed calls ----

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) =>
        CanStartRoutine() ? Runtime.Routines.Start(this, routine, null) : RoutineHandle.Finished;

    private bool CanStartRoutine()
    {
        if (isActiveAndEnabled) return true;
        Runtime.Log.Warning($"Routine not started: {GetType().Name} on '{SafeName}' is inactive.");
        return false;
    }

    /// <summary>
    /// Calls <paramref name="call"/> with <paramref name="state"/> after <paramref name="delay"/> game seconds, as a
    /// routine of this component would (it is dropped when the component stops first, or by
    /// <see cref="StopAllRoutines"/>). There is no handle, so its bookkeeping is reused: for timers started
    /// every few frames. Pass a static lambda, so the call itself is no new object either.
    /// </summary>
    public void CallAfter(float delay, Action<object?> call, object? state = null)
    {
        if (CanStartRoutine()) Runtime.Routines.CallAfter(this, delay, call, state);
    }

    /// <summary>
    /// Starts a routine owned by this component, like <see cref="StartRoutine"/> but without a handle: it
    /// stops with its owner or <see cref="StopAllRoutines"/>. Its bookkeeping is reused, so a routine whose
    /// body object is reused too costs no garbage however often it starts.
    /// </summary>
    public void StartRoutineWithoutHandle(IEnumerator routine)
    {
        if (CanStartRoutine()) Runtime.Routines.StartWithoutHandle(this, routine);
    }

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) Runtime.Routines.Stop(handle);
    }

    public void StopAllRoutines() => Runtime.Routines.StopAll(this, invokesToo: false);

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        if (!isActiveAndEnabled) return;
        var method = MethodCache.Find(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        Runtime.Routines.Start(this, DelayedCall(method, delay), methodName);
    }

    private IEnumerator DelayedCall(System.Reflection.MethodInfo method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method.Invoke(this, null);
    }

    public void CancelInvoke() => Runtime.Routines.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => Runtime.Routines.CancelInvokes(this, methodName);
    public bool IsInvoking(string methodName) => Runtime.Routines.IsInvoking(this, methodName);

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.Scenes.FindObjectOfType<T>(includeInactive);
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.Scenes.FindObjectsOfType<T>(includeInactive);

    /// <summary>Creates an object in this component's scene, under <paramref name="parent"/> when given.</summary>
    public GameObject CreateObject(string objectName, Transform? parent = null) => gameObject.scene.CreateObject(objectName, parent);

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null) => template.Instantiate(gameObject.scene, parent);

    public void Destroy(GameObject target, float delay = 0f) => Runtime.Destroy(target, delay);
    public void Destroy(Component target, float delay = 0f) => Runtime.Destroy(target, delay);

    public void DontDestroyOnLoad(GameObject target) => Runtime.Scenes.DontDestroyOnLoad(target);

    internal string SafeName => gameObject?.name ?? "(unattached)";

    public override string ToString() => $"{GetType().Name} on '{SafeName}'";
}

/// <summary>Live tests that treat null and destroyed alike.</summary>
public static class LiveExtensions
{
    public static bool IsLive(this Component? c) => c is not null && c.IsAlive;
    public static bool IsLive(this GameObject? g) => g is not null && g.IsAlive;
}

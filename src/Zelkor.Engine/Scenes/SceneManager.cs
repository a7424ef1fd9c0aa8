using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;

namespace Zelkor.Engine.Scenes;

/// <summary>
/// Loads scenes from the registry. A load takes effect at the start of the next frame: every object of
/// the active scene is destroyed except those kept with <see cref="DontDestroyOnLoad"/>, then the new
/// scene is built and its components wake in declared order.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Scene _kept;
    private SceneDefinition? _pending;
    private SceneLoadOperation? _async;

    internal SceneManager(Runtime runtime, SceneRegistry registry)
    {
        _runtime = runtime;
        Registry = registry;
        _kept = new Scene(runtime, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(runtime, "(empty)", -1);
    }

    public SceneRegistry Registry { get; }
    public Scene ActiveScene { get; private set; }
    /// <summary>The objects kept across loads.</summary>
    public Scene KeptScene => _kept;

    /// <summary>Raised after a scene was built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void LoadScene(string name) => _pending = Registry.Get(name);
    public void LoadScene(int buildIndex) => _pending = Registry.Get(buildIndex);
    public void ReloadActiveScene() => LoadScene(ActiveScene.name);

    /// <summary>Starts an asynchronous load. Scenes are built in code, so nothing loads in the background:
    /// from the next frame start the load stands at 0.9, and the scene activates at the first frame start
    /// at which <see cref="SceneLoadOperation.allowSceneActivation"/> is true.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(Registry.Get(name));
        _async = op;
        return op;
    }

    /// <summary>Builds the named scene now (host start-up and tests).</summary>
    public Scene LoadSceneNow(string name)
    {
        Activate(Registry.Get(name));
        return ActiveScene;
    }

    internal void ProcessPending()
    {
        if (_pending is { } def)
        {
            _pending = null;
            Activate(def);
        }
        if (_async is { } op)
        {
            op.progress = 0.9f;
            if (op.allowSceneActivation)
            {
                _async = null;
                Activate(op.Definition);
                op.Complete();
            }
        }
    }

    private void Activate(SceneDefinition def)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) _runtime.Lifecycle.DestroyObject(root);
        old.isLoaded = false;
        var scene = new Scene(_runtime, def.Name, def.BuildIndex);
        ActiveScene = scene;
        using (_runtime.Lifecycle.WakeBatch())
        {
            def.Build(scene);
        }
        _runtime.Log.Info($"Scene '{def.Name}' loaded.");
        SceneLoaded?.Invoke(scene);
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go;
        while (root.transform.parent is not null) root = root.transform.parent.gameObject;
        if (root.scene != _kept) root.MoveToScene(_kept);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the active scene, then in the kept objects.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveScene, _kept])
            foreach (var root in scene.Roots)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveScene, _kept])
            foreach (var root in scene.Roots.ToArray())
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Calls the method named <paramref name="message"/> on every component of every active root
    /// object (kept objects included); components without it are skipped.</summary>
    public void SendMessageToRoots(string message)
    {
        foreach (var scene in (ReadOnlySpan<Scene>)[ActiveScene, _kept])
            foreach (var root in scene.Roots.ToArray())
            {
                if (!root.activeInHierarchy) continue;
                foreach (var c in root.Components.ToArray())
                {
                    if (!c.IsAlive) continue;
                    var method = MethodCache.Find(c.GetType(), message);
                    if (method is null) continue;
                    try { method.Invoke(c, null); }
                    catch (Exception e) { _runtime.Log.Error($"{message} on {c} threw: {e.InnerException ?? e}"); }
                }
            }
    }
}

/// <summary>An asynchronous scene load that routines can wait on.</summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;

    internal SceneDefinition Definition { get; }
    /// <summary>0..0.9 while loading, 1 once active.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; private set; }
    public bool keepWaiting => !isDone;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
    }
}

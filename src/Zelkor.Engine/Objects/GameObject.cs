/*
 * Ties a node of the scene tree to its components and reports each change to the runtime and its
 * lifecycle. Adding a component, toggling the active flag or changing parent ends in a lifecycle
 * call that may run component callbacks before it returns, so the object's own state is updated
 * first. Whether an object counts as active depends on its ancestors too, and that answer is
 * cached against the runtime's activation version. Component lookups go in the order of adding,
 * skip destroyed components and, for descendants, take a parent before its children.
 */
using Zelkor.Engine.Scenes;

namespace Zelkor.Engine.Objects;

/// <summary>
/// A scene object: a transform, an active flag, a tag and layer, and components. Created through
/// <see cref="Scene.CreateObject"/>, a component's helpers or a template; destroyed through <see cref="Runtime.Destroy(GameObject, float)"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    /// <summary>
    /// The state the lifecycle last acted on. It is compared with activeInHierarchy on a refresh,
    /// so callbacks run only when the two differ.
    /// </summary>
    private bool _lastActiveInHierarchy;

    internal GameObject(Runtime runtime, Scene scene, string name)
    {
        Runtime = runtime;
        this.scene = scene;
        _name = name;
        transform = new Transform(this);
    }

    public Runtime Runtime { get; }
    /// <summary>The name paths find it by; a rename counts as a change to the tree.</summary>
    public string name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            _name = value;
            Runtime.HierarchyChanged();
        }
    }

    private string _name;
    public string tag { get; set; } = "Untagged";
    /// <summary>Layer number 0..31 (point queries filter by a mask of these).</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Runtime.PhysicsStateChanged();
        }
    }

    private int _layer;
    public Transform transform { get; }
    public Scene scene { get; internal set; }
    public bool activeSelf => _activeSelf;
    /// <summary>False once destroyed.</summary>
    public bool IsAlive { get; private set; } = true;
    public IReadOnlyList<Component> Components => _components;

    public bool activeInHierarchy
    {
        get
        {
            // Asked for every component every frame: kept until any activation in the runtime changes.
            var version = Runtime.ActivationVersion;
            if (_activeVersion == version) return _active;
            // Asking the parent fills its cache as well, so siblings asked under the same version
            // stop there instead of climbing to the root.
            _active = IsAlive && _activeSelf && (transform.parent?.gameObject.activeInHierarchy ?? true);
            _activeVersion = version;
            return _active;
        }
    }

    private bool _active;
    private long _activeVersion = -1;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (!IsAlive || _activeSelf == value) return;
        _activeSelf = value;
        // The version must move before the refresh, which would otherwise read the cached answer
        // and see no change. Children keep their own flag: with a parent switched off, a child's
        // activeSelf stays true while its activeInHierarchy turns false.
        Runtime.ActivationChanged();
        Runtime.Lifecycle.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (component.gameObject is not null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        Runtime.HierarchyChanged();
        // Comes last because outside a batch, on an active object, this runs Awake and OnEnable at
        // once, and they may use gameObject or look up this component.
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    /// <summary>Adds a component and sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        using (Runtime.Lifecycle.WakeBatch())
        {
            var c = new T();
            // The component is not attached yet, so its gameObject is still null here. If this
            // throws, nothing has been added.
            configure(c);
            AddComponent(c);
            return c;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        // Depth first: a match in the first child's subtree wins over one on the second child
        // itself.
        foreach (var child in transform.Children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            // The whole subtree can be skipped, since nothing below an inactive object is active
            // in the hierarchy.
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go._components)
                if (c is T t && c.IsAlive) into.Add(t);
            foreach (var child in go.transform.Children) Collect(child.gameObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores whether objects are active.
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public override string ToString() => name;

    internal bool LastActiveInHierarchy { get => _lastActiveInHierarchy; set => _lastActiveInHierarchy = value; }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Runtime.HierarchyChanged();
    }

    internal void MarkDestroyed()
    {
        // Set after the components' OnDestroy calls, which therefore still see a live object.
        IsAlive = false;
        Runtime.HierarchyChanged();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        Runtime.HierarchyChanged();
        var isRoot = transform.parent is null;
        // The root lists are settled while scene is still the old one. A root of scene A put under
        // a parent in B leaves A's roots, then its subtree switches to B.
        if (wasRoot && !isRoot) scene.RemoveRoot(this);
        else if (!wasRoot && isRoot) scene.AddRoot(this);
        if (!isRoot && transform.parent!.gameObject.scene != scene) MoveToScene(transform.parent.gameObject.scene);
        Runtime.Lifecycle.RefreshActivation(this);
    }

    internal void MoveToScene(Scene target)
    {
        // Must precede the recursive step, which overwrites the scene this line removes the root
        // from.
        if (transform.parent is null) { scene.RemoveRoot(this); target.AddRoot(this); }
        SetSceneRecursive(this, target);

        static void SetSceneRecursive(GameObject go, Scene s)
        {
            go.scene = s;
            foreach (var c in go.transform.Children) SetSceneRecursive(c.gameObject, s);
        }
    }

    internal int RootIndex() => scene.RootIndexOf(this);
    internal void SetRootIndex(int index) => scene.SetRootIndex(this, index);
}

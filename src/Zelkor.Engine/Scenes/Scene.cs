/*
 * Keeps a scene's ordered root list and the table of definitions from which scenes are built.
 * CreateObject places each new object either in a root list or under a parent, and the internal
 * root methods change that list afterwards. SceneManager looks up a definition, runs its Build on
 * a new Scene and destroys the previous scene's roots.
 */
using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public Runtime Runtime { get; }
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public int rootCount => _roots.Count;

    /// <summary>
    /// Returns a copy, so callers can create or destroy roots while looping; Roots is the live
    /// list.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots.ToArray();
    internal List<GameObject> Roots => _roots;

    /// <summary>Creates an object (active) at the root or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string objectName, Transform? parent = null)
    {
        // The parent's scene wins over this one, so a child of a kept object joins the kept scene.
        var target = parent?.gameObject.scene ?? this;
        var go = new GameObject(Runtime, target, objectName);
        if (parent is null) target._roots.Add(go);
        else go.transform.SetParent(parent, worldPositionStays: false);
        go.LastActiveInHierarchy = go.activeInHierarchy;
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // Removal comes first, so the index counts positions without the object: in [A, B, C],
        // moving A to 5 clamps to 2 and gives [B, C, A].
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => name;
}

/// <summary>A scene known to the registry: a name, a build index and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build);

/// <summary>The scenes the game can load, by name and by build index.</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> _scenes = [];

    public IReadOnlyList<SceneDefinition> All => _scenes;

    public SceneRegistry Add(string name, Action<Scene> build, int? buildIndex = null)
    {
        // The default is the count, not the next free index: after a single scene added with index
        // 1, an unnumbered one also gets 1 and throws.
        var index = buildIndex ?? _scenes.Count;
        if (_scenes.Exists(s => s.Name == name || s.BuildIndex == index))
            throw new InvalidOperationException($"Scene '{name}' (index {index}) is registered twice.");
        _scenes.Add(new SceneDefinition(name, index, build));
        return this;
    }

    /// <summary>
    /// An unknown name throws here, so LoadScene fails at the call and leaves any pending load
    /// unchanged.
    /// </summary>
    public SceneDefinition Get(string name) =>
        _scenes.Find(s => s.Name == name) ?? throw new KeyNotFoundException($"No scene named '{name}' is registered.");

    public SceneDefinition Get(int buildIndex) =>
        _scenes.Find(s => s.BuildIndex == buildIndex) ?? throw new KeyNotFoundException($"No scene with build index {buildIndex} is registered.");

    public bool Contains(string name) => _scenes.Exists(s => s.Name == name);
}

using Zelkor.Engine.Scenes;

namespace Zelkor.Engine.Objects;

/// <summary>
/// A code factory for an object tree (the engine's prefab). Instantiating creates the root, lets the
/// template add components, fields and children, then wakes them all together in declared order.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Scene scene, Transform? parent = null)
    {
        using (scene.Runtime.Lifecycle.WakeBatch())
        {
            var go = scene.CreateObject(Name, parent);
            build(go);
            return go;
        }
    }

    public override string ToString() => $"template {Name}";
}

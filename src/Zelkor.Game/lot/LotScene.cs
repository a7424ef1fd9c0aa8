using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Lot;

/// <summary>Scene look-ups the lot needs.</summary>
public static class LotScene
{
    /// <summary>Every active object with the tag in the loaded scenes, in scene order.</summary>
    public static List<GameObject> FindWithTag(Runtime runtime, string tag)
    {
        var found = new List<GameObject>();
        foreach (var scene in new[] { runtime.Scenes.ActiveScene, runtime.Scenes.KeptScene })
            foreach (var root in scene.GetRootGameObjects()) Collect(root, tag, found);
        return found;
    }

    private static void Collect(GameObject go, string tag, List<GameObject> into)
    {
        if (!go.activeInHierarchy) return;
        if (go.CompareTag(tag)) into.Add(go);
        foreach (var child in go.transform.Children) Collect(child.gameObject, tag, into);
    }
}

using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Scenes;

/// <summary>
/// Adds to the event world's scene what makes it the event world: the downloaded description's title plate,
/// the way back to the main lot, and the preparer that reveals them once the world is set up.
/// </summary>
internal static class EventWorldBuilder
{
    public static void Add(Scene scene)
    {
        var description = EventBundleManager.Downloaded(scene.Runtime);
        var parts = EventWorldView.Build(scene, description, ReturnToMain);
        // The description names which of them appear, in order; a name the world does not have is left out.
        var shown = description.Show.Count == 0 ? parts.Values.ToArray()
            : [.. description.Show.Select(n => parts.GetValueOrDefault(n)).OfType<GameObject>()];
        foreach (var (name, part) in parts)
            if (!shown.Contains(part)) part.SetActive(false);
        var roots = scene.GetRootGameObjects();
        scene.CreateObject("EventBundleManager").AddComponent<EventBundleManager>(m =>
        {
            m.IsInEvent = true;
            m.AllObjects = shown;
            m.description = description;
            m.gameMgr = roots.FirstOrDefault(r => r.name == "GameManager")?.GetComponent<GameManager>();
            m.worldCamera = roots.FirstOrDefault(r => r.name == "Main Camera")?.GetComponent<Camera>();
        });
    }

    private static void ReturnToMain()
    {
        if (GameManager.ins.IsLive()) GameManager.ins!.ReturnToMain();
    }
}

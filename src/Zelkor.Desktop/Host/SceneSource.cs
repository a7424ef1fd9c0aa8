using Zelkor.Desktop.Showcase;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Scenes;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The one place the host gets its scenes: the game's own (<see cref="GameScenes.Register"/>), plus the
/// host's "showcase" scene of the art and the renderer (opened with --scene showcase).
/// </summary>
internal static class SceneSource
{
    public static SceneRegistry Build()
    {
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        if (!registry.Contains(ShowcaseScene.Name))
            registry.Add(ShowcaseScene.Name, ShowcaseScene.Build, registry.All.Count == 0 ? 0 : registry.All.Max(s => s.BuildIndex) + 1);
        return registry;
    }

    /// <summary>The scene to open: the named one, else the lowest build index.</summary>
    public static string StartScene(SceneRegistry registry, string? requested)
    {
        if (requested is not null)
        {
            if (registry.Contains(requested)) return requested;
            throw new HostOptionsException($"No scene named '{requested}'. Scenes: {string.Join(", ", registry.All.OrderBy(s => s.BuildIndex).Select(s => s.Name))}.");
        }
        return registry.All.OrderBy(s => s.BuildIndex).First().Name;
    }
}

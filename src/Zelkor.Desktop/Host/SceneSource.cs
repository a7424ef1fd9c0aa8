using System.Reflection;
using Zelkor.Desktop.Showcase;
using Zelkor.Engine.Scenes;
using Zelkor.Game;

namespace Zelkor.Desktop.Host;

/// <summary>
/// The one place the host gets its scenes. The game registers its own through
/// <c>Zelkor.Game.GameScenes.Register(SceneRegistry)</c>; the host looks that up by name, so the
/// window shows the game as soon as the class exists, and the host's own "showcase" scene otherwise
/// (it stays available through --scene showcase).
/// </summary>
internal static class SceneSource
{
    public const string GameScenesType = "Zelkor.Game.GameScenes";

    public static SceneRegistry Build()
    {
        var registry = new SceneRegistry();
        var register = typeof(GameAssembly).Assembly.GetType(GameScenesType)
            ?.GetMethod("Register", BindingFlags.Public | BindingFlags.Static, [typeof(SceneRegistry)]);
        if (register is not null)
        {
            try { register.Invoke(null, [registry]); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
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

using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Game;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Core;

/// <summary>
/// The game's own scenes on the headless host with the desktop platform stand-ins and test cipher values.
/// <see cref="Start"/> builds the main scene and runs its first frame (the game manager's start).
/// </summary>
internal sealed class GameSceneRig : IDisposable
{
    public GameSceneRig(IPreferenceStore? store = null, ManualClock? clock = null)
    {
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        Store = store ?? new InMemoryPreferenceStore();
        Host = new TestHost(registry, Store, clock);
        GameSettings.Use(TestSaves.Settings());
        DesktopPlatform.Register(Host.Runtime);
    }

    public TestHost Host { get; }
    public IPreferenceStore Store { get; }

    /// <summary>Opens the save API on the store without a scene, to write a save before the game starts.</summary>
    public void OpenSaves() => UplayerPrefs.Open(Store, TestSaves.Settings());

    public Scene Start(Action? beforeFirstFrame = null)
    {
        var scene = Host.Load(GameScenes.Main);
        beforeFirstFrame?.Invoke();
        Host.Step();
        return scene;
    }

    public void Dispose() => Host.Dispose();
}

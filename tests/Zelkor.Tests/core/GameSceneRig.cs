using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Scenes;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>
/// The game's own scenes on the headless host with the desktop platform stand-ins and test cipher values.
/// <see cref="Start"/> builds the main scene and runs its first frame (the game manager's start).
/// </summary>
internal sealed class GameSceneRig : IDisposable
{
    /// <param name="backend">The backend base address (a loopback server); none: the game runs offline.</param>
    /// <param name="platform">Registers platform services before the desktop defaults fill the rest.</param>
    /// <param name="consented">The player accepted the privacy pop-up on an earlier start (it covers the game otherwise).</param>
    /// <param name="tour">The guided tour runs from the saved step; without it a save with no tour step starts on the
    /// tour's resting last row, so tests of other features play on a lot the tour does not hold.</param>
    public GameSceneRig(IPreferenceStore? store = null, ManualClock? clock = null, string? backend = null, Action<Runtime>? platform = null,
        bool consented = true, bool tour = false)
    {
        _tour = tour;
        var registry = new SceneRegistry();
        GameScenes.Register(registry);
        Store = store ?? new InMemoryPreferenceStore();
        if (consented) Store.SetInt(PlainPrefsKeys.PrivacyPolicy, 1);
        Host = new TestHost(registry, Store, clock);
        GameSettings.Use(backend is null ? TestSaves.Settings() : GameSettings.FromJson($$"""
            { "save": { "password": "{{TestSaves.Password}}", "oldPassword": "{{TestSaves.OldPassword}}", "salt": "{{TestSaves.Salt}}" },
              "backend": { "baseUrl": "{{backend}}", "serverTimeUrl": "{{backend}}/time" } }
            """));
        if (backend is not null) Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        platform?.Invoke(Host.Runtime);
        DesktopPlatform.Register(Host.Runtime);
    }

    private readonly bool _tour;

    public TestHost Host { get; }
    public IPreferenceStore Store { get; }

    /// <summary>Opens the save API on the store without a scene, to write a save before the game starts.</summary>
    public void OpenSaves() => UplayerPrefs.Open(Store, TestSaves.Settings());

    /// <summary>A rig on an empty save, with the main scene started.</summary>
    public static GameSceneRig Started(ManualClock? clock = null)
    {
        var rig = new GameSceneRig(clock: clock);
        rig.OpenSaves();
        rig.Start();
        return rig;
    }

    public Scene Start(Action? beforeFirstFrame = null)
    {
        var scene = Host.Load(GameScenes.Main);
        if (!_tour) RestTheTour();
        beforeFirstFrame?.Invoke();
        Host.Step();
        return scene;
    }

    // Both worlds' tours: a test may switch the scene to the event world before its first frame.
    private static void RestTheTour()
    {
        if (!UplayerPrefs.IsOpen) return;
        // Each world's own last row: a step beyond a table is its first row.
        foreach (var (key, table) in new[] { (SavedKeys.Name(ENUM_prefsKeys.CurrentTutorialState), TutorialRepository.TablePath),
                     (SavedKeys.Name(ENUM_eventPrefsKeys.CurrentTutorialState_e), TutorialRepository.EventTablePath) })
            if (!UplayerPrefs.HasKey(key)) UplayerPrefs.SetInt(key, JsonHelper.getJsonArray<STRUCT_tutorial>(TextAssets.Load(table)!).Length);
    }

    /// <summary>Runs frames until the loading road has hidden the splash page, which catches every touch while it shows.</summary>
    public void WaitForSplashPage() =>
        Host.RunUntil(() => !SplashManager.ins.IsLive() || !HudEventHandler.IsShowing(SplashManager.ins!.splashScreenPage), maxGameSeconds: 5);

    public void Dispose() => Host.Dispose();
}

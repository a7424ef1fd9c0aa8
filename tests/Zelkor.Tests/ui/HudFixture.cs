using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

/// <summary>A scene with the real HUD and window hub and nothing else of the game (but what <paramref name="before"/> adds first).</summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture(Action<Scene>? before = null)
    {
        var scenes = new SceneRegistry().Add("hud", scene =>
        {
            before?.Invoke(scene);
            GameUi.Build(scene);
        });
        Host = new TestHost(scenes);
        TestSaves.Open(Host.Prefs);
        Host.Prefs.SetInt(PlainPrefsKeys.PrivacyPolicy, 1);
        Host.Load("hud");
        Host.Step();
    }

    public TestHost Host { get; }
    public HudEventHandler Hub => HudEventHandler.ins!;
    public GameHudController Hud => GameHudController.ins!;
    public EventHandleManager Gate => EventHandleManager.ins!;

    public void Dispose() => Host.Dispose();
}

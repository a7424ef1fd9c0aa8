using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Rewards;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Scenes;

/// <summary>Puts the helicopter bonus into the main scene: its manager stands where the flights begin.</summary>
internal static class UfoSceneBuilder
{
    public static void Add(Scene scene)
    {
        var manager = scene.CreateObject("UfoManager");
        manager.transform.position = UfoViews.FlightStart;
        manager.AddComponent<UfoManager>(m =>
        {
            m.ufoPrefab = UfoViews.Flyer();
            m.lockTour = () =>
            {
                if (TutorialManager.ins.IsLive()) TutorialManager.ins!.lockObject = true;
            };
        });
    }
}

using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The interface of a world scene: the HUD canvas with the window hub's layers and pop-ups, and the
/// input components around them (the world-touch gate, the page watchdog, the page order).
/// </summary>
public static class GameUi
{
    /// <summary>The HUD canvas draws over the world and under nothing else.</summary>
    public const int CanvasSortingOrder = 10;

    public static void Build(Scene scene)
    {
        var root = CreateCanvas(scene, "HudCanvas", CanvasSortingOrder);

        var managers = scene.CreateObject("UiManagers");
        managers.AddComponent<EventHandleManager>();
        var huds = managers.AddComponent<GameHudManager>();
        managers.AddComponent<UIPagePriorityManager>();
        managers.AddComponent<MobileEventController>();
        managers.AddComponent<EmailConnect>();
        managers.AddComponent<ShotManager>();

        var hud = HudView.Build(scene, root.transform);
        var hudEnd = root.transform.childCount;
        var hub = HubView.Build(scene, root.transform, huds);
        // A short message often answers what the player did in a window, so it shows over the windows.
        hud.Controller.warningMsg?.transform.SetParent(root.transform, false);
        hub.dailyRewardsIcon = hud.DailyButton;
        hub.luckySpinTag = hud.SpinTag;
        if (hub.leaderBoard is { } board) board.HudRank = hud.RankText;

        var watchdog = managers.AddComponent<TouchController>();
        (watchdog.halfWindows, watchdog.completeWindows, watchdog.tutorialCanvas) = (hub.halfParent, hub.completeParent, hub.tutorialParent);
        // The tour's hand shares the tour layer but is not a page.
        watchdog.handObject = TourHand.Build(scene, hub.tutorialParent!).transform;
        var tour = scene.CreateObject("TutorialManager").AddComponent<TutorialManager>();
        (tour.skipButton, tour.bottomPanel) = TourPanels.Build(scene, hub.tutorialParent!, root.transform);
        // The welcome panel belongs to the HUD: pages the player opens draw over it.
        tour.bottomPanel.transform.SetSiblingIndex(hudEnd);
        NoticesView.BuildConsent(scene, managers);
        StandInViews.Build(scene);
        managers.AddComponent<CrossRewardHandler>();
    }

    /// <summary>
    /// A screen canvas of the HUD's reference size drawn at <paramref name="sortingOrder"/>. The whole
    /// reference always fits: a phone taller than 1 : 2 gets a taller canvas, a wider phone or a tablet a
    /// wider one, so the HUD keeps its size against the world on every shape.
    /// </summary>
    internal static GameObject CreateCanvas(Scene scene, string name, int sortingOrder)
    {
        var root = scene.CreateObject(name);
        var canvas = root.AddComponent<Canvas>();
        canvas.referenceResolution = HudLayout.Reference;
        canvas.matchMode = ScreenMatchMode.Expand;
        canvas.sortingOrder = sortingOrder;
        root.AddComponent<RectTransform>();
        return root;
    }
}

using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>The timed event's HUD button and its result window.</summary>
internal static class EventViews
{
    public const string RewardTitle = "Event Over!";

    /// <summary>
    /// The event button in the left column: a flag with the countdown on a pill below it; the lock and the level
    /// line while it is locked. Hidden until the event manager gives it a face.
    /// </summary>
    public static EventButtonGui BuildButton(Scene scene, GameObject safe)
    {
        var holder = UiKit.Node(scene, "EventButtonHolder", safe.transform, 1, 1).At(0, 1, 0, 0);
        var gui = holder.AddComponent<EventButtonGui>();

        var b = UiKit.Node(scene, "EventButton", safe.transform, HudLayout.SideButton, HudLayout.SideButton).AtSide(0, 4);
        gui.background = b.Btn(gui.Tap, SpriteNames.ButtonRoundOrange, gui.runningTint).targetGraphic as Image;
        UiKit.Icon(b, "Icon", SpriteNames.FinishFlag, 48, 0.5f, 0.5f, 0, 8);
        var lockIcon = UiKit.Icon(b, "Lock", SpriteNames.IconLock, 28, 1f, 1f, -4, -4);

        var pill = UiKit.Node(scene, "Countdown", b.transform, HudLayout.CaptionWidth, 30).At(0.5f, 0f, 0, -12);
        pill.Img(SpriteNames.Pill, new Color(0.05f, 0.06f, 0.16f, 0.85f), sliced: true);
        var time = UiKit.LabelChild(pill, "RemainingTime", "", 18, Color.white);
        (time.bestFit, time.minFontSize) = (true, 11);
        var second = UiKit.Node(scene, "LoadingText", b.transform, HudLayout.CaptionWidth, 24).At(0.5f, 0f, 0, -36);
        var loading = second.Label("", 16, UiKit.Gold);
        (loading.bestFit, loading.minFontSize) = (true, 10);

        (gui.face, gui.remainingTimeText, gui.loadingText, gui.loadingLine, gui.lockIcon) = (b, time, loading, second, lockIcon.gameObject);
        b.SetActive(false);
        return gui;
    }

    /// <summary>The result window: a trophy, "Your Rank : " and "Your Reward : " with a diamond, and CLAIM.</summary>
    public static GameObject BuildRewardWindow(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "EventRewardWindow", RewardTitle, null, height: 600);
        var controller = w.Root.AddComponent<EventRewardedGuiController>();

        var glow = UiKit.Node(scene, "Glow", w.Content.transform, 230, 230).At(0.5f, 1f, 0, -105);
        glow.Img(SpriteNames.FxRays, new Color(1f, 0.86f, 0.4f, 0.5f));
        glow.AddComponent<Spin>(s => s.degreesPerSecond = 14f);
        UiKit.Icon(w.Content, "Trophy", SpriteNames.IconTrophy, 140, 0.5f, 1f, 0, -105);

        var rankRow = UiKit.Node(scene, "Rank", w.Content.transform, 400, 48).At(0.5f, 1f, 0, -240);
        controller.rank = rankRow.Label(EventRewardedGuiController.RankPrefix, 32, UiKit.Ink, shadow: false);
        var rewardRow = UiKit.Node(scene, "Reward", w.Content.transform, 400, 52).At(0.5f, 1f, -20, -296);
        controller.diamond = rewardRow.Label(EventRewardedGuiController.RewardPrefix, 32, UiKit.Ink, shadow: false);
        UiKit.Icon(w.Content, "Diamond", SpriteNames.Diamond, 48, 0.5f, 1f, 190, -296);

        WindowChrome.Action(w, "Confirm", "CLAIM", () => EventGameManager.ins?.ConfirmButton(), SpriteNames.ButtonGreen, 0, 240);
        w.Root.SetActive(false);
        return w.Root;
    }
}

using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// What only the event world shows on its HUD: the event's title plate under the top bar and the button
/// that takes the player back to the main lot (the event world is saved on the way, and so is nothing else).
/// </summary>
public static class EventWorldView
{
    public const string TitleName = "EventTitle";
    public const string BackName = "EventBackButton";

    /// <summary>The title plate and the back button, by object name; none when the scene has no HUD.</summary>
    public static IReadOnlyDictionary<string, GameObject> Build(Scene scene, EventWorldDescription description, Action back)
    {
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        if (safe is null) return new Dictionary<string, GameObject>();

        // Left of the income line, the twin of the rank pill on its right.
        var title = UiKit.Node(scene, TitleName, safe, 122, 46).At(0, 1, 14, -HudLayout.TopBarHeight - 80);
        title.Img(SpriteNames.ButtonPurple, sliced: true);
        var heading = UiKit.Node(scene, "Title", title.transform).Fill(8, 0, 8, 0).Label(description.Title, 20, UiKit.Gold);
        heading.bestFit = true;
        (heading.minFontSize, heading.maxFontSize) = (11, 20);

        // Where the main world's daily button stands; the event world has no daily calendar.
        var button = UiKit.Node(scene, BackName, safe, HudLayout.SideButton, HudLayout.SideButton).AtSide(0, 0);
        button.Btn(back, SpriteNames.ButtonRoundOrange);
        UiKit.Icon(button, "Icon", SpriteNames.IconBack, 44, 0.5f, 0.5f, 0, 3);
        HudLayout.SideCaption(scene, button, "Main Lot");
        return new Dictionary<string, GameObject> { [TitleName] = title, [BackName] = button };
    }
}

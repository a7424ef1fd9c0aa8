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
    private static readonly Color Plate = Color.FromBytes(28, 40, 86, 225);
    private static readonly Color BackBlue = Color.FromBytes(255, 170, 60);

    /// <summary>The title plate and the back button, by object name; none when the scene has no HUD.</summary>
    public static IReadOnlyDictionary<string, GameObject> Build(Scene scene, EventWorldDescription description, Action back)
    {
        var safe = scene.GetRootGameObjects().FirstOrDefault(r => r.name == "HudCanvas")?.transform.Find("Hud/Safe");
        if (safe is null) return new Dictionary<string, GameObject>();

        var title = UiKit.Node(scene, TitleName, safe, 300, description.Subtitle.Length > 0 ? 70 : 48).At(0.5f, 1, 0, -HudLayout.TopBarHeight - 44);
        title.Img(SpriteNames.ButtonRound, Plate, sliced: true);
        var heading = UiKit.Node(scene, "Title", title.transform, 288, 40).At(0.5f, 1, 0, -24);
        heading.Label(description.Title, 28, UiKit.Gold);
        if (description.Subtitle.Length > 0)
            UiKit.Node(scene, "Subtitle", title.transform, 288, 24).At(0.5f, 0, 0, 16).Label(description.Subtitle, 15, UiKit.Cream, shadow: false);

        var button = UiKit.Node(scene, BackName, safe, HudLayout.SideButton, HudLayout.SideButton).At(0, 1, 14 + HudLayout.SideButton / 2, -HudLayout.TopBarHeight - 150);
        button.Btn(back, SpriteNames.ButtonRound, BackBlue);
        UiKit.Icon(button, "Icon", SpriteNames.IconBack, 52, 0.5f, 0.5f, 0, 6);
        UiKit.Node(scene, "Caption", button.transform, 120, 28).At(0.5f, 0, 0, -18).Label("Main Lot", 18, Color.white);
        return new Dictionary<string, GameObject> { [TitleName] = title, [BackName] = button };
    }
}

/*
 * Builds the achievement window once, hidden, and leaves the filling of its changing texts to
 * AchievementListController. Build lays out the frame, the count line and a scrolled single
 * column, then adds a row for each entry of AchievementCatalogue.All. Titles are written here,
 * while the count and the progress texts start empty and are handed to the controller together
 * with the icons.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>Builds the achievement list window: a count over a scrolled column of rows, one per achievement.</summary>
internal static class AchievementsView
{
    private const float RowHeight = 64;
    private static readonly Color Soft = Color.FromBytes(112, 118, 140);

    public static GameObject Build(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "AchievementsWindow", "Achievements", () => HudEventHandler.ins?.CloseAchievements(), height: 760);
        var count = UiKit.Node(scene, "Count", w.Content.transform, 444, 44).At(0.5f, 1, 0, 0).Label("", 26, UiKit.Ink, shadow: false);

        // One column of 440 by 64 cells with 6 between them. The top inset of 50 keeps the list
        // clear of the 44 tall count line.
        var (viewport, content) = IdentityViews.ScrolledGrid(scene, w.Content.transform, right: 4, bottom: 0, new Vector2(440, RowHeight), new Vector2(0, 6), 1,
            new RectOffset(top: 4, bottom: 10), top: 50);
        viewport.AddComponent<ScrollRect>(s =>
            (s.content, s.viewport, s.horizontal, s.vertical, s.movementType) = (content.Rect(), viewport.Rect(), false, true, MovementType.Elastic));

        var entries = AchievementCatalogue.All;
        var icons = new Image[entries.Count];
        var progress = new Text[entries.Count];
        // Index i ties entries[i], icons[i] and progress[i] together; the controller gets bare
        // arrays without ids, so their order must stay the catalogue's.
        for (var i = 0; i < entries.Count; i++)
        {
            var row = UiKit.Node(scene, "Row_" + entries[i].Id, content.transform, 440, RowHeight);
            row.Img(SpriteNames.PanelInset, Color.FromBytes(246, 240, 224), sliced: true);
            icons[i] = UiKit.Icon(row, "Icon", SpriteNames.IconTrophy, 44, 0, 0.5f, 12, 0);
            var title = UiKit.Node(scene, "Title", row.transform, 290, 50).At(0, 0.5f, 66, 0)
                .Label(entries[i].Title, 21, UiKit.Ink, TextAnchor.MiddleLeft, bold: false, shadow: false);
            (title.bestFit, title.minFontSize, title.maxFontSize) = (true, 12, 21);
            progress[i] = UiKit.Node(scene, "Progress", row.transform, 80, 50).At(1, 0.5f, -12, 0).Label("", 21, Soft, TextAnchor.MiddleRight, shadow: false);
        }
        w.Root.AddComponent<AchievementListController>(c => (c.countText, c.icons, c.progress) = (count, icons, progress));
        w.Root.SetActive(false);
        return w.Root;
    }
}

using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The faded aircraft pattern on the grass behind the world: a grid of faint silhouettes, every other one
/// showing; the two halves trade places each time the pattern is enabled again.
/// </summary>
internal static class BackdropView
{
    /// <summary>Behind the world.</summary>
    public const int SortingOrder = -10;
    /// <summary>The pattern's spacing rule counts in the pixels of a 1080-wide phone.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);
    public const float Cell = 120;
    /// <summary>Enough cells for the tallest and the widest screen.</summary>
    public const int Cells = 72;
    private static readonly Color Shade = new(0.08f, 0.22f, 0.1f, 0f);

    public static GameObject Build(Scene scene)
    {
        var root = scene.CreateObject("BackdropCanvas");
        var canvas = root.AddComponent<Canvas>();
        (canvas.referenceResolution, canvas.matchMode, canvas.sortingOrder) = (Reference, ScreenMatchMode.Expand, SortingOrder);
        root.AddComponent<RectTransform>();

        var pattern = UiKit.Node(scene, "Pattern", root.transform).Fill(-60, -60, -60, -60);
        // The cells are in place before the pattern's first enable sorts them into its two groups.
        pattern.SetActive(false);
        pattern.AddComponent<GridLayoutGroup>(g => (g.cellSize, g.childAlignment) = (new Vector2(Cell, Cell), TextAnchor.UpperCenter));
        for (var i = 0; i < Cells; i++)
        {
            var cell = UiKit.Node(scene, "Cell", pattern.transform, Cell, Cell);
            var bike = UiKit.Node(scene, "Bike", cell.transform).Fill();
            bike.transform.localRotation = i % 3 == 0 ? -30f : i % 3 == 1 ? 25f : 60f;
            var image = bike.Img(SpriteNames.Car(1 + i * 7 % 20), Shade);
            image.preserveAspect = true;
            bike.AddComponent<BackgroundRandomOffBike>().img = image;
        }
        pattern.AddComponent<BackgroundFadeManager>();
        pattern.SetActive(true);
        return root;
    }
}

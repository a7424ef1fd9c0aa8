/*
 * Assembles three windows in code: a name-entry dialog and two picker grids, for avatars and for
 * flags. Their roots are returned inactive, and showing them is left to others. Both pickers go
 * through Gallery, which puts a ScrolledGrid and a scrollbar into a WindowChrome window; the
 * grid's content and an item template then go to a manager on its own scene object, so hiding the
 * window does not switch that manager off. Clicks look up the hub or the name manager when they
 * happen, not while the windows are built.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// Builds the identity editors the career page opens: the change-name dialog and the avatar and flag
/// galleries (a scrolling grid each, filled page by page by its manager).
/// </summary>
internal static class IdentityViews
{
    private static readonly Color Soft = Color.FromBytes(112, 118, 140);
    private static readonly Color FlagPlate = Color.FromBytes(54, 78, 150);

    /// <summary>
    /// Read anew at every use, and here only from the close lambdas, so a window can be built
    /// before the hub exists; while it is null a close click does nothing.
    /// </summary>
    private static HudEventHandler? Hub => HudEventHandler.ins;

    /// <summary>
    /// The field and button come first because the manager is given references to them. Unlike the
    /// gallery managers it sits on the window's root, so hiding the window deactivates it too.
    /// </summary>
    public static GameObject BuildNameDialog(Scene scene, Transform full)
    {
        var w = WindowChrome.Build(scene, full, "ChangeUsernameWindow", "Your Name", () => Hub?.CloseChangeUsernameWindow(), height: 440);
        UiKit.Node(scene, "Prompt", w.Content.transform, 420, 44).At(0.5f, 1, 0, -18)
            .Label("What should the other pilots call you?", 22, UiKit.Ink, bold: false, shadow: false);

        var node = UiKit.Node(scene, "Username", w.Content.transform, 380, 84).At(0.5f, 1, 0, -78);
        node.Img(SpriteNames.InputField, Color.white, sliced: true, catchesPointer: true);
        var text = UiKit.Node(scene, "Text", node.transform).Fill(20, 0, 20, 0).Label("", 32, UiKit.Ink, shadow: false);
        var placeholder = UiKit.Node(scene, "Placeholder", node.transform).Fill(20, 0, 20, 0).Label("Your name", 30, Soft, bold: false, shadow: false);
        var field = node.AddComponent<InputField>();
        (field.textComponent, field.placeholder) = (text, placeholder);

        UiKit.Node(scene, "Rules", w.Content.transform, 420, 34).At(0.5f, 1, 0, -170)
            .Label("Letters and digits, up to 15", 19, Soft, bold: false, shadow: false);

        var go = WindowChrome.Action(w, "Continue", "CONTINUE", () => UsernameHudManager.ins?.ChangeUsernameButton(), SpriteNames.ButtonGreen, width: 260, y: 24);
        var loading = UiKit.Node(scene, "Loading", go.transform, 56, 56).At(1, 0.5f, 40, 0);
        loading.Img(SpriteNames.FxRing, UiKit.Ink);
        loading.AddComponent<Spin>();

        var dialog = w.Root.AddComponent<UsernameHudManager>(d => (d.username, d.continueBtn, d.loading) = (field, go.GetComponent<Button>(), loading));
        // Both listeners drop the text they are passed, as the manager holds the field itself.
        // They capture dialog, so they have to be added after the component.
        field.onValueChanged.AddListener(_ => dialog.OnNameTyped());
        field.onEndEdit.AddListener(_ => dialog.CheckedInputText());
        w.Root.SetActive(false);
        return w.Root;
    }

    public static GameObject BuildAvatarGallery(Scene scene, Transform full)
    {
        // Four columns take 4 x 100 + 3 x 8 = 424 units. The cell size here and the item size in
        // the template are separate literals and have to change together.
        var (w, content, bar, view) = Gallery(scene, full, "ProfileGallery", "Avatars", () => Hub?.CloseProfileGallery(), new Vector2(100, 100), columns: 4);
        var template = new ObjectTemplate("AvatarItem", item =>
        {
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
            // A radius of 50, half the 100-unit side, rounds the plate into a circle; the insets
            // of 7 leave 86 x 86 units for the picture.
            item.Img(null, Color.FromBytes(255, 200, 70), catchesPointer: true).cornerRadius = 50;
            var picture = UiKit.Node(item.scene, "Picture", item.transform).Fill(7, 7, 7, 7).Img(null);
            var controller = item.AddComponent<ProfileController>(c => c.profilePicture = picture);
            item.Btn(controller.ChangeProfilePicture);
        });
        // The manager wakes with the scene: the avatar list and a new player's avatar must not wait for the gallery.
        scene.CreateObject("ProfileGalleryManager").AddComponent<ProfileGalleryManager>(m => (m.content, m.itemPrefab) = (content.transform, template));
        w.Root.AddComponent<ProfileGalleryGuiController>(g => (g._scrollbar, g.scrollView) = (bar, view));
        w.Root.SetActive(false);
        return w.Root;
    }

    public static GameObject BuildFlagGallery(Scene scene, Transform full)
    {
        var (w, content, bar, view) = Gallery(scene, full, "FlagGallery", "Flags", () => Hub?.CloseFlagGallery(), new Vector2(134, 128), columns: 3);
        var template = new ObjectTemplate("FlagItem", item =>
        {
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(134, 128);
            item.Img(SpriteNames.PanelDark, FlagPlate, sliced: true, catchesPointer: true);
            // The item's 128 units are split into 10 above the flag, 72 for it, 2 between, 38 for
            // the name and 6 below, so a taller flag or name box makes them overlap.
            var picture = UiKit.Node(item.scene, "Flag", item.transform, 108, 72).At(0.5f, 1, 0, -10).Img(null);
            var name = UiKit.Node(item.scene, "CountryName", item.transform, 124, 38).At(0.5f, 0, 0, 6).Label("", 17, Color.white, shadow: false);
            (name.wrap, name.bestFit, name.minFontSize, name.maxFontSize) = (true, true, 10, 17);
            var controller = item.AddComponent<FlagController>(c => (c.flagPicture, c.countryNameText) = (picture, name));
            item.Btn(controller.ChangeFlagPicture);
        });
        // The manager wakes with the scene: the default flag and the flag from the location come at start-up.
        scene.CreateObject("ProfileFlagManager").AddComponent<ProfileFlagManager>(m => (m.content, m.itemPrefab) = (content.transform, template));
        w.Root.AddComponent<FlagGalleryGuiController>(g => (g._scrollbar, g.scrollView) = (bar, view));
        w.Root.SetActive(false);
        return w.Root;
    }

    /// <summary>
    /// A clipped viewport filling <paramref name="parent"/> (less the insets) over a content column that grows
    /// with its grid of cells; the caller adds the scroll rect.
    /// </summary>
    internal static (GameObject Viewport, GameObject Content) ScrolledGrid(Scene scene, Transform parent, float right, float bottom,
        Vector2 cell, Vector2 spacing, int columns, RectOffset padding, float top = 0)
    {
        var viewport = UiKit.Node(scene, "Viewport", parent).Fill(0, bottom, right, top);
        // Almost invisible, but it catches the pointer, so a drag that starts in a gap between
        // cells still lands on the viewport.
        viewport.Img(SpriteNames.White, new Color(1, 1, 1, 0.01f), catchesPointer: true);
        viewport.AddComponent<RectMask2D>();
        var content = UiKit.Node(scene, "Content", viewport.transform);
        // Anchored and pivoted at the top edge, the content takes the viewport's width and grows
        // downwards, so added rows leave the first one in place.
        content.Rect().SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Rect().pivot = new Vector2(0.5f, 1);
        content.Rect().sizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        (grid.cellSize, grid.spacing, grid.constraint, grid.constraintCount, grid.childAlignment, grid.padding) =
            (cell, spacing, GridConstraint.FixedColumnCount, columns, TextAnchor.UpperCenter, padding);
        // Takes the height from the grid's rows; without it the height would stay zero. Thirty
        // avatars in four columns make 8 rows: 8 x 100 + 7 x 10 + 18 of padding = 888 units.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return (viewport, content);
    }

    // A gallery window: a clipped scroll view over its content with a grid that grows with its items, and a bar.
    private static (Window Window, GameObject Content, Scrollbar Bar, ScrollRect View) Gallery(Scene scene, Transform full, string name, string title,
        Action close, Vector2 cell, int columns)
    {
        var w = WindowChrome.Build(scene, full, name, title, close, height: 760);
        // The 22 units kept free on the right hold the 14-unit track and an 8-unit gap.
        var (viewport, content) = ScrolledGrid(scene, w.Content.transform, right: 22, bottom: 0, cell, new Vector2(8, 10), columns,
            new RectOffset(top: 6, bottom: 12), top: 6);

        var track = UiKit.Node(scene, "Scrollbar", w.Content.transform, 14, 0);
        track.Rect().SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        track.Rect().pivot = new Vector2(1, 0.5f);
        track.Rect().sizeDelta = new Vector2(14, -12);
        track.Img(SpriteNames.BarBack, new Color(0.2f, 0.25f, 0.4f, 0.35f), sliced: true, catchesPointer: true);
        var handle = UiKit.Node(scene, "Handle", track.transform).Fill();
        handle.Img(SpriteNames.BarFill, Color.FromBytes(70, 130, 230), sliced: true);
        var bar = track.AddComponent<Scrollbar>(b => (b.handleRect, b.direction) = (handle.Rect(), ScrollbarDirection.BottomToTop));
        bar.targetGraphic = track.GetComponent<Image>();

        // Sits on the viewport, whose image receives the drags. The bar has to be built before
        // this, since it is linked here to follow and move the list.
        var view = viewport.AddComponent<ScrollRect>(s =>
        {
            (s.content, s.viewport, s.horizontal, s.vertical, s.movementType) = (content.Rect(), viewport.Rect(), false, true, MovementType.Elastic);
            s.verticalScrollbar = bar;
        });
        return (w, content, bar, view);
    }
}

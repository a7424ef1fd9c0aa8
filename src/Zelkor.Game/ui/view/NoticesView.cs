using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The consent pop-up (on its own canvas, over the splash page, so the first start asks at once) and the
/// settings page's support row: feedback mail, privacy policy, social page and the screenshot share.
/// </summary>
internal static class NoticesView
{
    /// <summary>Over the splash canvas.</summary>
    public const int ConsentSortingOrder = SplashPage.CanvasSortingOrder + 10;

    public const string ConsentText =
        "We keep your progress on this device and use anonymous play data to make the game better. "
        + "Please read our privacy policy and accept it to play.";

    public static void BuildConsent(Scene scene, GameObject managers)
    {
        var canvas = GameUi.CreateCanvas(scene, "ConsentCanvas", ConsentSortingOrder);
        var w = WindowChrome.Build(scene, canvas.transform, "ConsentWindow", "Privacy", null, height: 520);
        WindowChrome.Body(w, ConsentText, 25, top: 20, height: 230);
        w.Root.SetActive(false);
        // Wakes on an inactive menu and shows it itself when the player has not accepted yet.
        var consent = managers.AddComponent<ConsentMenu>(c => c.menu = w.Root);
        WindowChrome.Action(w, "PrivacyPolicy", "PRIVACY POLICY", consent.PrivacyPolicyBtn, SpriteNames.ButtonBlue, y: 120, width: 300);
        WindowChrome.Action(w, "Accept", "ACCEPT", consent.ConsentBtn, SpriteNames.ButtonGreen, y: 20, width: 300);
    }

    /// <summary>Four small buttons <paramref name="y"/> below the content's top of a settings page.</summary>
    public static void SupportRow(Scene scene, GameObject content, float y)
    {
        var row = UiKit.Node(scene, "SupportRow", content.transform, 440, 76).At(0.5f, 1, 0, -y);
        (string Name, string Caption, string Sprite, Action Click)[] buttons =
        [
            ("Feedback", "MAIL US", SpriteNames.ButtonBlue, () => Links()?.SendEmail()),
            ("Privacy", "PRIVACY", SpriteNames.ButtonGrey, () => Links()?.OpenPrivacyPolicy()),
            ("Social", "FOLLOW", SpriteNames.ButtonPurple, () => Links()?.OpenInstagram()),
            ("Share", "SHARE", SpriteNames.ButtonGreen, () => Shots()?.ShareBtnPress()),
        ];
        const float width = 104, gap = 8;
        var x = -(buttons.Length * width + (buttons.Length - 1) * gap) / 2 + width / 2;
        foreach (var (name, caption, sprite, click) in buttons)
        {
            var b = UiKit.Node(scene, name + "Button", row.transform, width, 68).At(0.5f, 0.5f, x, 0);
            b.Btn(() =>
            {
                ClickSoundFxController.PlayClick();
                click();
            }, sprite);
            UiKit.LabelChild(b, "Caption", caption, 20, Color.white);
            x += width + gap;
        }

        static EmailConnect? Links() => HudEventHandler.ins?.FindObjectOfType<EmailConnect>();
        static ShotManager? Shots() => HudEventHandler.ins?.FindObjectOfType<ShotManager>();
    }
}

using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The main world's event button: it follows the event manager's face each frame (hidden, locked with the
/// level it opens at, loading with the download's share, or the countdown) and enters the event on a tap.
/// </summary>
public sealed class EventButtonGui : Component
{
    /// <summary>The manager's font sizes are of a canvas about three times this HUD's; the labels keep their ratio.</summary>
    public const float FontScale = 0.3f;

    public GameObject? face;
    public Text? remainingTimeText;
    public Text? loadingText;
    /// <summary>The second line's object (it draws the shadow, its child the text).</summary>
    public GameObject? loadingLine;
    public GameObject? lockIcon;
    public Image? background;
    public Color runningTint = Color.white;
    public Color lockedTint = Color.FromBytes(150, 150, 160);

    private EventButtonFace _shown = (EventButtonFace)(-1);

    protected override void Update()
    {
        var events = EventGameManager.ins;
        var faceNow = events.IsLive() && events!.eventIconShown && GameManager.IsMainWorld ? events.face : EventButtonFace.Hidden;
        if (faceNow != _shown)
        {
            _shown = faceNow;
            face?.SetActive(faceNow != EventButtonFace.Hidden);
            lockIcon?.SetActive(faceNow == EventButtonFace.Locked);
            if (background is not null) background.color = faceNow == EventButtonFace.Locked ? lockedTint : runningTint;
        }
        if (faceNow == EventButtonFace.Hidden) return;
        Show(remainingTimeText, Line(events!), events!.remainingFontSize);
        var second = events.loadingTextShown || faceNow == EventButtonFace.Loading;
        if (loadingText is null) return;
        (loadingLine ?? loadingText.gameObject).SetActive(second);
        if (second) Show(loadingText, faceNow == EventButtonFace.Loading ? "Loading" : events.loadingText, events.remainingFontSize);
    }

    // The countdown line; while the content comes without a share to show yet, it stays quiet.
    private static string Line(EventGameManager events) =>
        events.face == EventButtonFace.Loading && !events.remainingTimeText.EndsWith('%') ? "" : events.remainingTimeText;

    private static void Show(Text? label, string text, int size)
    {
        if (label is null) return;
        if (label.text != text) label.text = text;
        var scaled = Math.Max(12, (int)MathF.Round(size * FontScale));
        if (label.fontSize != scaled) (label.fontSize, label.maxFontSize) = (scaled, scaled);
    }

    /// <summary>The tap: the content loader says why it cannot enter yet, or enters the event.</summary>
    public void Tap()
    {
        if (AssetBundleNewLoader.ins.IsLive()) AssetBundleNewLoader.ins!.LoadEventScene();
        else HudMessages.Show(Runtime, AssetBundleNewLoader.WaitText);
    }
}

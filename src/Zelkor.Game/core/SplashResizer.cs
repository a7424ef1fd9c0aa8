/*
 * Adjusts the splash layout once, on waking, by fixed amounts chosen from the screen's height /
 * width ratio; a screen between the two limits, such as 1080 x 1920 (1.78), keeps the layout set
 * in the scene.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Game.Core;

/// <summary>Fits the splash layout to tablet-shaped (height / width at most 1.6) and very tall (at least 2.12) screens.</summary>
public sealed class SplashResizer : Component
{
    public const float TabletAspect = 1.6f;
    public const float TallAspect = 2.12f;

    public GameObject? loadingBar;
    public RectTransform? splashImage;
    public GameObject? logo;
    public GameObject? slider;
    public GameObject? backGradient;

    /// <summary>
    /// A width of 0 fails here and in IsVeryTall, so nothing moves; unguarded, the float division
    /// could give infinity and pass as very tall. 1536 x 2048 gives 1.33: tablet-shaped.
    /// </summary>
    public static bool IsTabletShaped(int width, int height) => width > 0 && (float)height / width <= TabletAspect;

    public static bool IsVeryTall(int width, int height) => width > 0 && (float)height / width >= TallAspect;

    /// <summary>
    /// Most changes add to the scene's values, so running this twice would shift the parts twice.
    /// </summary>
    protected override void Awake()
    {
        var screen = Runtime.Screen;
        if (IsTabletShaped(screen.width, screen.height))
        {
            Move(loadingBar, 0, -80);
            if (slider?.GetComponent<RectTransform>() is { } bar) bar.sizeDelta -= new Vector2(0, 23);
            if (logo is not null)
            {
                Move(logo, -153, 57);
                logo.transform.localScale = new Vector3(0.8f, 0.8f, logo.transform.localScale.Z);
            }
            if (splashImage is not null) splashImage.anchoredPosition += new Vector2(0, -85);
        }
        else if (IsVeryTall(screen.width, screen.height))
        {
            if (splashImage is not null) splashImage.anchoredPosition += new Vector2(0, -60);
            // Y is set outright, not offset; X is carried over because the whole vector is
            // replaced.
            if (backGradient?.GetComponent<RectTransform>() is { } back) back.anchoredPosition = new Vector2(back.anchoredPosition.X, 0.8f);
        }
    }

    // UI objects are placed by their layout rectangle; anything else by its transform.
    private static void Move(GameObject? go, float dx, float dy)
    {
        if (go is null) return;
        if (go.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition += new Vector2(dx, dy);
        else go.transform.localPosition += new Vector3(dx, dy, 0);
    }
}

using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>
/// The faded background pattern: a grid whose cells alternate between two groups; one group shows, the
/// other hides, and they trade places each time the pattern is enabled again.
/// </summary>
public sealed class BackgroundFadeManager : Component
{
    public List<BackgroundRandomOffBike> bfmGroupA = [];
    public List<BackgroundRandomOffBike> bfmGroupB = [];
    public float startTime;
    public float Rate = 3f;
    public int hideIndex;
    public int random = -1;

    /// <summary>The grid's spacing (both axes) for a screen <paramref name="width"/> in pixels.</summary>
    public static int Spacing(int width, bool mainWorld) => mainWorld
        ? (width - 750 >= 600 ? (width - 750) / 4 : 150)
        : (width - 1250 >= 1500 ? (width - 1250) / 6 : 250);

    protected override void OnEnable()
    {
        if (GetComponent<GridLayoutGroup>() is { } grid)
        {
            float s = Spacing(Runtime.Screen.width, GameManager.IsMainWorld);
            grid.spacing = new Vector2(s, s);
        }
        // Rebuilt on every enable (children may have changed); never appended twice.
        bfmGroupA.Clear();
        bfmGroupB.Clear();
        for (var i = 0; i < transform.childCount; i++)
        {
            var cell = transform.GetChild(i);
            if (cell.childCount == 0 || cell.GetChild(0).gameObject.GetComponent<BackgroundRandomOffBike>() is not { } bike) continue;
            (i % 2 == 0 ? bfmGroupA : bfmGroupB).Add(bike);
        }

        bool showA;
        if (random < 0)
        {
            random = Runtime.Random.Range(0, 100);
            showA = random < 50;
        }
        else
        {
            // The group that showed last time hides now.
            showA = random >= 50;
            random = showA ? 20 : 60;
        }
        var (show, hide) = showA ? (bfmGroupA, bfmGroupB) : (bfmGroupB, bfmGroupA);
        for (var i = 0; i < bfmGroupB.Count; i++)
        {
            if (i < show.Count) show[i].Show();
            if (i < hide.Count) hide[i].Hide();
        }
    }
}

/// <summary>One cell of the background pattern: fades its picture in to 0.15 or out to 0.</summary>
public sealed class BackgroundRandomOffBike : Component
{
    public const float ShownAlpha = 0.15f;

    public Vector2 MinRandomOffset = new(-75, -75);
    public Vector2 MaxRandomOffset = new(75, 75);
    public Image? img;
    public bool IsHide;
    public bool IsEnd = true;

    private Image? Picture => img ??= GetComponent<Image>();

    public void Hide()
    {
        SetAlpha(0f);
        IsHide = true;
    }

    public void Show()
    {
        SetAlpha(ShownAlpha);
        IsHide = false;
    }

    /// <summary>Starts fading the other way from where the picture is now.</summary>
    public void Toggle()
    {
        IsHide = !IsHide;
        IsEnd = false;
    }

    protected override void Update()
    {
        if (IsEnd || Picture is not { } image) return;
        var a = image.color.a;
        if (IsHide)
        {
            a = MathF.Max(0f, a - 0.01f);
            IsEnd = a <= 0f;
        }
        else
        {
            a = MathF.Min(ShownAlpha, a + 0.005f);
            IsEnd = a >= ShownAlpha;
        }
        SetAlpha(a);
    }

    private void SetAlpha(float a)
    {
        if (Picture is { } image) image.color = image.color.WithAlpha(a);
    }
}

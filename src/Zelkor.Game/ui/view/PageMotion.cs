using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

// The small motions of the celebration pages. All run on unscaled time: a page shows the same whatever
// the game's time scale.

/// <summary>Each time it shows, its object waits <see cref="delay"/> at nothing and springs up to full size.</summary>
internal sealed class PopAfter : Component
{
    public float delay;
    public float seconds = 0.35f;
    /// <summary>Called once the object reaches full size.</summary>
    public Action? landed;
    private float _t = -1f;

    protected override void OnEnable()
    {
        _t = -delay;
        transform.localScale = new Vector3(0f, 0f, 1f);
    }

    protected override void Update()
    {
        if (_t > seconds) return;
        _t += Runtime.Clock.UnscaledDeltaTime;
        var s = _t <= 0 ? 0f : BackOut(MathF.Min(1f, _t / seconds));
        transform.localScale = new Vector3(s, s, 1f);
        if (_t <= seconds) return;
        transform.localScale = Vector3.One;
        landed?.Invoke();
    }

    /// <summary>An ease that overshoots a little and settles.</summary>
    public static float BackOut(float t)
    {
        const float c = 1.9f;
        var u = t - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }
}

/// <summary>A glow that breathes: a slow swing of size and brightness.</summary>
internal sealed class Pulse : Component
{
    public float period = 1.8f;
    public float amount = 0.08f;
    private float _t;
    private Image? _image;
    private float _alpha = -1f;

    protected override void Update()
    {
        _t += Runtime.Clock.UnscaledDeltaTime;
        var wave = MathF.Sin(_t * MathF.Tau / period);
        var s = 1f + amount * wave;
        transform.localScale = new Vector3(s, s, 1f);
        _image ??= GetComponent<Image>();
        if (_image is null) return;
        if (_alpha < 0) _alpha = _image.color.a;
        _image.color = _image.color with { a = _alpha * (0.85f + 0.15f * wave) };
    }
}

/// <summary>A hero that floats: a gentle up and down around where it was put.</summary>
internal sealed class Bob : Component
{
    public float height = 8f;
    public float period = 2.4f;
    private float _t;
    private float? _restY;

    protected override void Update()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        _restY ??= rt.anchoredPosition.Y;
        _t += Runtime.Clock.UnscaledDeltaTime;
        rt.anchoredPosition = rt.anchoredPosition with { Y = _restY.Value + height * MathF.Sin(_t * MathF.Tau / period) };
    }
}

/// <summary>Paper confetti that bursts over the page each time it shows and falls out of sight.</summary>
internal sealed class ConfettiBurst : Component
{
    public int count = 42;
    public float seconds = 3.2f;

    private static readonly Color[] Colours =
    [
        Color.FromBytes(255, 86, 86), Color.FromBytes(255, 200, 60), Color.FromBytes(90, 200, 90),
        Color.FromBytes(80, 170, 255), Color.FromBytes(200, 110, 255), Color.FromBytes(255, 140, 200),
    ];

    private readonly List<Piece> _pieces = [];
    private float _t;

    private sealed class Piece(RectTransform rect, Image image)
    {
        public readonly RectTransform Rect = rect;
        public readonly Image Image = image;
        public Vector2 Velocity;
        public float Spin;
        public float Flutter;
    }

    protected override void OnEnable()
    {
        if (_pieces.Count == 0) Make();
        var random = Runtime.Random;
        foreach (var p in _pieces)
        {
            p.Rect.gameObject.SetActive(true);
            p.Rect.anchoredPosition = new Vector2(random.Range(-60f, 60f), random.Range(180f, 260f));
            var angle = random.Range(0f, MathF.Tau);
            var speed = random.Range(260f, 620f);
            p.Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Abs(MathF.Sin(angle)) * speed * 0.9f + 120f);
            p.Spin = random.Range(-540f, 540f);
            p.Flutter = random.Range(0f, MathF.Tau);
            p.Image.color = Colours[random.Range(0, Colours.Length)];
        }
        _t = 0;
    }

    private void Make()
    {
        for (var i = 0; i < count; i++)
        {
            var go = UiKit.Node(gameObject.scene, "Confetti", transform, 16, 10);
            var image = go.Img(SpriteNames.FxConfetti);
            _pieces.Add(new Piece(go.Rect(), image));
        }
    }

    protected override void Update()
    {
        if (_t > seconds) return;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        _t += dt;
        var fade = Math.Clamp((seconds - _t) / 0.8f, 0f, 1f);
        foreach (var p in _pieces)
        {
            // Heavy at first, then paper: the drag takes the burst's speed and the pieces drift down.
            p.Velocity = p.Velocity * MathF.Max(0f, 1f - 2.2f * dt) + new Vector2(0, -520f * dt);
            p.Flutter += dt * 7f;
            var drift = MathF.Sin(p.Flutter) * 40f * dt;
            p.Rect.anchoredPosition += p.Velocity * dt + new Vector2(drift, 0);
            p.Rect.transform.localRotation += p.Spin * dt;
            p.Rect.transform.localScale = new Vector3(MathF.Abs(MathF.Cos(p.Flutter)) * 0.8f + 0.2f, 1f, 1f);
            p.Image.color = p.Image.color with { a = fade };
            if (_t > seconds) p.Rect.gameObject.SetActive(false);
        }
    }
}

/// <summary>Shows its object, laid out for <see cref="size"/>, as large as its parent allows, never larger.</summary>
internal sealed class FitInParent : Component
{
    public Vector2 size = HudLayout.Reference;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (transform.parent?.gameObject.GetComponent<RectTransform>() is not { } parent || size.X <= 0 || size.Y <= 0) return;
        var room = parent.rect.size;
        var s = Math.Clamp(MathF.Min(room.X / size.X, room.Y / size.Y), 0.1f, 1f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}

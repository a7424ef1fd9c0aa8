using System.Numerics;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Lot;

namespace Zelkor.Desktop.Showcase;

/// <summary>A closed rounded-rectangle path, sampled once, walked by distance.</summary>
internal sealed class LoopPath
{
    private readonly List<Vector2> _points = [];
    private readonly List<float> _distance = [];

    public LoopPath(float left, float right, float bottom, float top, float radius)
    {
        // Corners (centre of each arc) in the order the racers run: up the left side, clockwise on screen.
        (Vector2 Centre, float From)[] corners =
        [
            (new(left + radius, top - radius), 180f), (new(right - radius, top - radius), 90f),
            (new(right - radius, bottom + radius), 0f), (new(left + radius, bottom + radius), -90f),
        ];
        foreach (var (centre, from) in corners)
            for (var a = 0; a <= 90; a += 6)
            {
                var r = (from - a) * MathF.PI / 180f;
                _points.Add(centre + new Vector2(MathF.Cos(r), MathF.Sin(r)) * radius);
            }
        var total = 0f;
        for (var i = 0; i < _points.Count; i++)
        {
            _distance.Add(total);
            total += Vector2.Distance(_points[i], _points[(i + 1) % _points.Count]);
        }
        Length = total;
    }

    public float Length { get; }

    /// <summary>Position and heading (degrees from +x) at a fraction of the lap.</summary>
    public (Vector2 Position, float Heading) At(float fraction)
    {
        var d = (fraction % 1f + 1f) % 1f * Length;
        var i = _distance.BinarySearch(d);
        if (i < 0) i = ~i - 1;
        var a = _points[i];
        var b = _points[(i + 1) % _points.Count];
        var segment = (i + 1 < _distance.Count ? _distance[i + 1] : Length) - _distance[i];
        var t = segment <= 0 ? 0 : (d - _distance[i]) / segment;
        var dir = b - a;
        return (Vector2.Lerp(a, b, t), MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI);
    }
}

/// <summary>Flies an aircraft round the loop, nose first.</summary>
internal sealed class LoopRacer : Component
{
    public LoopPath Path { get; set; } = null!;
    public float Phase { get; set; }
    public float LapSeconds { get; set; } = 8f;

    protected override void Awake() => Place();

    protected internal override void Update()
    {
        Phase += Runtime.Clock.DeltaTime / LapSeconds;
        Place();
    }

    private void Place()
    {
        var (p, heading) = Path.At(Phase);
        transform.position = new Vector3(p, 0);
        // The art points its nose up (+y).
        transform.localRotation = heading - 90f;
    }
}

/// <summary>Moves across the screen and starts over.</summary>
internal sealed class Drifter : Component
{
    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float Seconds { get; set; } = 10f;
    /// <summary>Where on its way it starts (0..1).</summary>
    public float Progress { get; set; }

    protected internal override void Update()
    {
        Progress = (Progress + Runtime.Clock.DeltaTime / Seconds) % 1f;
        transform.position = new Vector3(Vector2.Lerp(From, To, Progress), 0);
    }
}

/// <summary>Rises and fades, then starts again (a coin pop).</summary>
internal sealed class Floater : Component
{
    private Vector3 _origin;
    private float _t;

    protected override void Awake() => _origin = transform.position;

    protected internal override void Update()
    {
        _t = (_t + Runtime.Clock.DeltaTime / 1.6f) % 1f;
        transform.position = _origin + new Vector3(0, _t * 0.6f, 0);
        var text = GetComponent<WorldText>()!;
        text.color = text.color.WithAlpha(_t < 0.7f ? 1f : 1f - (_t - 0.7f) / 0.3f);
    }
}

/// <summary>Synthesised sounds: a click for the button, and an engine hum played once at start.</summary>
internal sealed class ShowcaseSounds : Component
{
    public const string Click = "showcase_click";
    public const string Hum = "showcase_hum";

    protected override void Awake()
    {
        Runtime.Audio.AddClip(new AudioClip(Click, Tone(0.07f, 880f, 0.5f)));
        Runtime.Audio.AddClip(new AudioClip(Hum, Tone(0.6f, 110f, 0.25f)));
    }

    protected override void Start() => Runtime.Audio.PlayOneShot(Hum, 0.5f);

    private static float[] Tone(float seconds, float hertz, float gain)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / 44100f;
            var envelope = MathF.Min(1f, t * 200f) * (1f - i / (float)samples.Length);
            samples[i] = MathF.Sin(MathF.Tau * hertz * t) * envelope * gain;
        }
        return samples;
    }
}

/// <summary>A booster's countdown: the sweep shows the share of time used, the label the time left.</summary>
internal sealed class Countdown : Component
{
    public Image Sweep { get; set; } = null!;
    public Text Label { get; set; } = null!;
    public float Seconds { get; set; } = 60f;
    public float Left { get; set; } = 60f;

    protected internal override void Update()
    {
        Left -= Runtime.Clock.DeltaTime * 20f;
        if (Left <= 0) Left = Seconds;
        Sweep.fillAmount = 1f - Left / Seconds;
        var whole = (int)MathF.Ceiling(Left);
        Label.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}

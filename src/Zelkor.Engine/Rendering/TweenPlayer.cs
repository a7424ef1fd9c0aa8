using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Engine.Rendering;

/// <summary>What a <see cref="TweenSpec"/> drives.</summary>
public enum TweenProperty { Position, LocalPosition, LocalScale, Rotation, Alpha, AnchoredPosition }

/// <summary>One tween of a <see cref="TweenPlayer"/>, from and to fixed values (x only for rotation and alpha).</summary>
public sealed class TweenSpec
{
    public TweenProperty property { get; set; }
    public Vector3 from { get; set; }
    public Vector3 to { get; set; }
    public float duration { get; set; } = 1f;
    public float delay { get; set; }
    public Ease ease { get; set; } = Ease.Linear;
    /// <summary>Times to run; -1 forever.</summary>
    public int loops { get; set; } = 1;
    public LoopType loopType { get; set; }
    /// <summary>The object it drives; none drives the player's own object.</summary>
    public Transform? target { get; set; }
}

/// <summary>
/// A list of tweens set up on an object and played together: by index the game sets their start and end
/// values, enables the component (with <see cref="playOnEnable"/>) or calls <see cref="Play"/>.
/// <see cref="onFinished"/> fires when every finite tween has ended.
/// </summary>
public sealed class TweenPlayer : Component
{
    private readonly List<Tween> _running = [];

    public List<TweenSpec> tweens { get; } = [];
    public bool playOnEnable { get; set; } = true;
    public bool unscaledTime { get; set; }
    public UiEvent onFinished { get; } = new();

    public bool isPlaying => _running.Exists(t => t.isActive);

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    /// <summary>Starts every tween from its start value (running ones are stopped first).</summary>
    public void Play()
    {
        Stop();
        var pending = tweens.Count(s => s.loops >= 0);
        foreach (var spec in tweens)
        {
            var target = spec.target ?? transform;
            var from = spec.from;
            var to = spec.to;
            Action<float> apply = spec.property switch
            {
                TweenProperty.Position => f => target.position = Vector3.Lerp(from, to, f),
                TweenProperty.LocalPosition => f => target.localPosition = Vector3.Lerp(from, to, f),
                TweenProperty.LocalScale => f => target.localScale = Vector3.Lerp(from, to, f),
                TweenProperty.Rotation => f => target.localRotation = float.Lerp(from.X, to.X, f),
                TweenProperty.Alpha => f => Colors.SetAlpha(target.gameObject, float.Lerp(from.X, to.X, f)),
                _ => f =>
                {
                    if (target.gameObject.GetComponent<RectTransform>() is { } rt)
                        rt.anchoredPosition = Vector2.Lerp(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), f);
                },
            };
            var tween = Tween.Start(Runtime, target.gameObject, spec.duration, apply)
                .SetEase(spec.ease).SetDelay(spec.delay).SetLoops(spec.loops, spec.loopType).SetUpdate(unscaledTime);
            if (spec.loops >= 0)
                tween.OnComplete(() =>
                {
                    if (--pending == 0 && IsAlive) onFinished.Invoke();
                });
            _running.Add(tween);
        }
    }

    /// <summary>Stops every tween where it stands.</summary>
    public void Stop()
    {
        foreach (var t in _running) t.Kill();
        _running.Clear();
    }
}

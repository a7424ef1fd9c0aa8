using System.Collections;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Engine.Rendering;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A value eased from its start to its end over a duration, stepped once per frame with the routines
/// (game time, or real time with <see cref="SetUpdate"/>). It applies its start value at once, its end
/// value on the last step, then calls the completion callbacks. It dies quietly, without callbacks,
/// when its target object is destroyed or it is killed.
/// </summary>
public sealed class Tween
{
    private readonly Runtime _runtime;
    private readonly GameObject? _target;
    private readonly Action<float> _apply;
    private Action? _onComplete;
    private Action? _onStart;
    private bool _started;

    internal Tween(Runtime runtime, GameObject? target, float duration, Action<float> apply)
    {
        _runtime = runtime;
        _target = target;
        this.duration = Math.Max(0f, duration);
        _apply = apply;
    }

    public float duration { get; }
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    /// <summary>Times to run; -1 forever.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; }
    public bool unscaledTime { get; private set; }
    public float elapsed { get; private set; }
    public bool isComplete { get; private set; }
    public bool isKilled { get; private set; }
    public bool isActive => !isComplete && !isKilled;

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    /// <summary>With true the tween runs on real time (it goes on while the game is paused by time scale 0).</summary>
    public Tween SetUpdate(bool unscaled) { unscaledTime = unscaled; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }
    public Tween OnStart(Action callback) { _onStart += callback; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and calls the completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && TargetAlive()) { Apply(1f); Finish(); return; }
        isKilled = true;
    }

    private bool TargetAlive() => _target is null || _target.IsAlive;

    private void Apply(float t) => _apply(Easing.Apply(ease, t));

    private void Finish()
    {
        isComplete = true;
        try { _onComplete?.Invoke(); }
        catch (Exception e) { _runtime.Log.Error($"Tween completion failed: {e}"); }
    }

    internal IEnumerator Run()
    {
        var first = true;
        var lap = 0;
        while (isActive)
        {
            if (!TargetAlive()) { isKilled = true; yield break; }
            var clock = _runtime.Clock;
            if (!first) elapsed += unscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
            first = false;
            if (elapsed >= delay)
            {
                if (!_started)
                {
                    _started = true;
                    try { _onStart?.Invoke(); }
                    catch (Exception e) { _runtime.Log.Error($"Tween start callback failed: {e}"); }
                }
                var t = duration <= 0 ? 1f : Math.Clamp((elapsed - delay - lap * duration) / duration, 0f, 1f);
                Apply(loopType == LoopType.Yoyo && lap % 2 == 1 ? 1f - t : t);
                if (t >= 1f && ++lap >= loops && loops >= 0) { Finish(); yield break; }
            }
            yield return null;
        }
    }

    /// <summary>Starts a tween of any value: <paramref name="apply"/> receives the eased fraction 0..1.</summary>
    public static Tween Start(Runtime runtime, GameObject? target, float duration, Action<float> apply)
    {
        var tween = new Tween(runtime, target, duration, apply);
        runtime.Routines.StartUnowned(tween.Run());
        return tween;
    }
}

/// <summary>Tweens of the common properties; each reads its start value when called.</summary>
public static class Tweens
{
    public static Tween TweenMove(this Transform t, Vector3 to, float duration)
    {
        var from = t.position;
        return Tween.Start(t.gameObject.Runtime, t.gameObject, duration, f => t.position = Vector3.Lerp(from, to, f));
    }

    public static Tween TweenLocalMove(this Transform t, Vector3 to, float duration)
    {
        var from = t.localPosition;
        return Tween.Start(t.gameObject.Runtime, t.gameObject, duration, f => t.localPosition = Vector3.Lerp(from, to, f));
    }

    public static Tween TweenScale(this Transform t, Vector3 to, float duration)
    {
        var from = t.localScale;
        return Tween.Start(t.gameObject.Runtime, t.gameObject, duration, f => t.localScale = Vector3.Lerp(from, to, f));
    }

    public static Tween TweenScale(this Transform t, float to, float duration) => t.TweenScale(new Vector3(to, to, to), duration);

    public static Tween TweenRotate(this Transform t, float toDegrees, float duration)
    {
        var from = t.localRotation;
        return Tween.Start(t.gameObject.Runtime, t.gameObject, duration, f => t.localRotation = float.Lerp(from, toDegrees, f));
    }

    public static Tween TweenAnchorPos(this RectTransform rt, Vector2 to, float duration)
    {
        var from = rt.anchoredPosition;
        return Tween.Start(rt.Runtime, rt.gameObject, duration, f => rt.anchoredPosition = Vector2.Lerp(from, to, f));
    }

    /// <summary>Fades the object's canvas group, sprite, graphic or world text.</summary>
    public static Tween TweenFade(this Component c, float to, float duration)
    {
        var go = c.gameObject;
        var from = Colors.GetAlpha(go);
        return Tween.Start(c.Runtime, go, duration, f => Colors.SetAlpha(go, float.Lerp(from, to, f)));
    }

    public static Tween TweenColor(this Component c, Color to, float duration)
    {
        var go = c.gameObject;
        var from = Colors.GetColor(go);
        return Tween.Start(c.Runtime, go, duration, f => Colors.SetColor(go, Color.Lerp(from, to, f)));
    }
}

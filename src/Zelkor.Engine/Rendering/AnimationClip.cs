using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;

namespace Zelkor.Engine.Rendering;

/// <summary>A key of a track: the value at a time; <see cref="ease"/> shapes the segment to the next key.</summary>
public readonly record struct Key<T>(float time, T value, Ease ease = Ease.Linear);

/// <summary>A named operation an animation calls when its playhead passes <see cref="time"/> (seconds into the clip).</summary>
public sealed record AnimationEvent(float time, string functionName, object? argument = null);

/// <summary>What a track drives on its target object.</summary>
public enum TrackProperty
{
    /// <summary>Local position (a UI object's anchored position).</summary>
    Position,
    LocalScale,
    /// <summary>Local rotation about z, degrees.</summary>
    Rotation,
    /// <summary>Alpha of the object's sprite, graphic, world text or canvas group.</summary>
    Alpha,
    /// <summary>Colour of the object's sprite, graphic or world text.</summary>
    Color,
    /// <summary>Sprite name (held until the next key).</summary>
    Sprite,
    /// <summary>The object's active flag (held until the next key).</summary>
    Active,
}

/// <summary>One animated property of the animator's object or of a child found by path ("" = the object itself).</summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(string path, TrackProperty property) { this.path = path; this.property = property; }

    public string path { get; }
    public TrackProperty property { get; }
    internal Key<Vector4>[] Keys = [];
    internal string?[] Names = [];
    internal ClosedPath? Loop;
    internal bool Orient;
    internal float OrientOffset;

    internal Vector4 Sample(float t)
    {
        var keys = Keys;
        if (keys.Length == 0) return Vector4.Zero;
        if (t <= keys[0].time) return keys[0].value;
        for (var i = 0; i < keys.Length - 1; i++)
        {
            if (t >= keys[i + 1].time) continue;
            var span = keys[i + 1].time - keys[i].time;
            var f = span <= 0 ? 1f : Easing.Apply(keys[i].ease, (t - keys[i].time) / span);
            return Vector4.Lerp(keys[i].value, keys[i + 1].value, f);
        }
        return keys[^1].value;
    }

    internal int StepIndex(float t)
    {
        var index = 0;
        for (var i = 0; i < Keys.Length; i++) if (t >= Keys[i].time) index = i;
        return index;
    }
}

/// <summary>
/// A small keyframe clip: tracks that drive transforms, colours, sprites and active flags, a looping
/// closed path, and events that call named operations. Built in code with the fluent helpers.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop = true)
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    public string name { get; } = name;
    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float length { get; } = length > 0 ? length : throw new ArgumentOutOfRangeException(nameof(length), "A clip needs a positive length.");
    /// <summary>Starts again at the end (otherwise it holds the last pose).</summary>
    public bool loop { get; } = loop;
    public IReadOnlyList<AnimationTrack> tracks => _tracks;
    /// <summary>Events by time.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;
    internal bool HasEvents => _events.Count > 0;

    // The keys are converted and sorted in plain loops: LINQ over these structs is compiled at run time on
    // first use, and clips are made while a scene builds.
    private AnimationClip Add(string path, TrackProperty property, Key<Vector4>[] keys)
    {
        SortByTime(keys, null);
        _tracks.Add(new AnimationTrack(path, property) { Keys = keys });
        return this;
    }

    /// <summary>A stable insertion sort by time (clips hold a handful of keys), <paramref name="names"/> moved alike.</summary>
    private static void SortByTime(Key<Vector4>[] keys, string?[]? names)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var name = names?[i];
            var j = i - 1;
            for (; j >= 0 && keys[j].time.CompareTo(key.time) > 0; j--)
            {
                keys[j + 1] = keys[j];
                if (names is not null) names[j + 1] = names[j];
            }
            keys[j + 1] = key;
            if (names is not null) names[j + 1] = name;
        }
    }

    private static Key<Vector4>[] Widen(Key<Vector3>[] keys)
    {
        var wide = new Key<Vector4>[keys.Length];
        for (var i = 0; i < keys.Length; i++) wide[i] = new Key<Vector4>(keys[i].time, new Vector4(keys[i].value, 0), keys[i].ease);
        return wide;
    }

    private static Key<Vector4>[] Widen(Key<float>[] keys)
    {
        var wide = new Key<Vector4>[keys.Length];
        for (var i = 0; i < keys.Length; i++) wide[i] = new Key<Vector4>(keys[i].time, new Vector4(keys[i].value, 0, 0, 0), keys[i].ease);
        return wide;
    }

    public AnimationClip Position(params Key<Vector3>[] keys) => Position("", keys);
    public AnimationClip Position(string path, params Key<Vector3>[] keys) => Add(path, TrackProperty.Position, Widen(keys));
    public AnimationClip Scale(params Key<Vector3>[] keys) => Scale("", keys);
    public AnimationClip Scale(string path, params Key<Vector3>[] keys) => Add(path, TrackProperty.LocalScale, Widen(keys));
    public AnimationClip Rotation(params Key<float>[] keys) => Rotation("", keys);
    public AnimationClip Rotation(string path, params Key<float>[] keys) => Add(path, TrackProperty.Rotation, Widen(keys));
    public AnimationClip Alpha(params Key<float>[] keys) => Alpha("", keys);
    public AnimationClip Alpha(string path, params Key<float>[] keys) => Add(path, TrackProperty.Alpha, Widen(keys));

    public AnimationClip Tint(string path, params Key<Color>[] keys)
    {
        var wide = new Key<Vector4>[keys.Length];
        for (var i = 0; i < keys.Length; i++) wide[i] = new Key<Vector4>(keys[i].time, new Vector4(keys[i].value.r, keys[i].value.g, keys[i].value.b, keys[i].value.a), keys[i].ease);
        return Add(path, TrackProperty.Color, wide);
    }

    /// <summary>A flip-book: the sprite of the latest key passed.</summary>
    public AnimationClip Sprites(string path, params Key<string>[] keys)
    {
        var times = new Key<Vector4>[keys.Length];
        var names = new string?[keys.Length];
        for (var i = 0; i < keys.Length; i++) (times[i], names[i]) = (new Key<Vector4>(keys[i].time, Vector4.Zero), keys[i].value);
        SortByTime(times, names);
        _tracks.Add(new AnimationTrack(path, TrackProperty.Sprite) { Keys = times, Names = names });
        return this;
    }

    public AnimationClip Active(string path, params Key<bool>[] keys)
    {
        var wide = new Key<Vector4>[keys.Length];
        for (var i = 0; i < keys.Length; i++) wide[i] = new Key<Vector4>(keys[i].time, new Vector4(keys[i].value ? 1 : 0, 0, 0, 0));
        return Add(path, TrackProperty.Active, wide);
    }

    /// <summary>
    /// One lap of <paramref name="loopPath"/> per clip cycle, at even speed (the local position's x and y;
    /// z is kept). With <paramref name="orient"/> the object turns to face along the path
    /// (+x forward, plus <paramref name="orientOffset"/> degrees).
    /// </summary>
    public AnimationClip Path(ClosedPath loopPath, bool orient = false, float orientOffset = 0f, string path = "")
    {
        _tracks.Add(new AnimationTrack(path, TrackProperty.Position) { Loop = loopPath, Orient = orient, OrientOffset = orientOffset });
        return this;
    }

    /// <summary>Calls the operation <paramref name="functionName"/> (with <paramref name="argument"/> when given) on every component of the animator's object.</summary>
    public AnimationClip Event(float time, string functionName, object? argument = null)
    {
        _events.Add(new AnimationEvent(time, functionName, argument));
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        return this;
    }

    /// <summary>Puts the clip's pose at <paramref name="time"/> seconds onto the object <paramref name="targets"/> was bound to.</summary>
    internal void Apply(TrackTargets targets, float time)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            // Looked up again after any change to the tree, even one a track before made.
            ref var target = ref targets.For(this, i);
            if (target.Transform is null) continue;
            ApplyTrack(_tracks[i], ref target, time);
        }
    }

    private void ApplyTrack(AnimationTrack track, ref TrackTarget target, float time)
    {
        var transform = target.Transform!;
        if (track.Loop is { } loopPath)
        {
            var p = loopPath.EvaluateOnSegment(time / length, ref target.Segment);
            SetPosition(in target, p);
            if (track.Orient) transform.localRotation = loopPath.Heading(target.Segment) + track.OrientOffset;
            return;
        }
        if (track.property == TrackProperty.Sprite)
        {
            var name = track.Names.Length == 0 ? null : track.Names[track.StepIndex(time)];
            if (target.Sprite is { } sr) sr.sprite = name;
            else if (target.Image is { } img) img.sprite = name;
            return;
        }
        if (track.property == TrackProperty.Active)
        {
            if (track.Keys.Length > 0) transform.gameObject.SetActive(track.Keys[track.StepIndex(time)].value.X > 0.5f);
            return;
        }
        var v = track.Sample(time);
        switch (track.property)
        {
            case TrackProperty.Position: SetPosition(in target, new Vector2(v.X, v.Y), v.Z); break;
            case TrackProperty.LocalScale: transform.localScale = new Vector3(v.X, v.Y, v.Z); break;
            case TrackProperty.Rotation: transform.localRotation = v.X; break;
            case TrackProperty.Alpha: target.SetAlpha(v.X); break;
            case TrackProperty.Color: target.SetColor(new Color(v.X, v.Y, v.Z, v.W)); break;
        }
    }

    private static void SetPosition(in TrackTarget target, Vector2 xy, float? z = null)
    {
        if (target.Rect is { } rt) { rt.anchoredPosition = xy; return; }
        var t = target.Transform!;
        t.localPosition = new Vector3(xy, z ?? t.localPosition.Z);
    }
}

/// <summary>What one track drives: its object and the parts on it a track can set, found once.</summary>
internal struct TrackTarget
{
    public readonly Transform? Transform;
    public readonly RectTransform? Rect;
    public readonly SpriteRenderer? Sprite;
    public readonly Image? Image;
    public readonly Graphic? Graphic;
    public readonly WorldText? Text;
    public readonly CanvasGroup? Group;
    /// <summary>A loop track's segment last frame, where the next search starts.</summary>
    public int Segment;

    public TrackTarget(Transform? target)
    {
        Transform = target;
        if (target is null) return;
        var go = target.gameObject;
        Rect = go.GetComponent<RectTransform>();
        Sprite = go.GetComponent<SpriteRenderer>();
        Image = go.GetComponent<Image>();
        Graphic = go.GetComponent<Graphic>();
        Text = go.GetComponent<WorldText>();
        Group = go.GetComponent<CanvasGroup>();
    }

    // As Colors does it, with the parts found once.
    public readonly void SetColor(Color c)
    {
        if (Sprite is { } sr) sr.color = c;
        if (Graphic is { } g) g.color = c;
        if (Text is { } wt) wt.color = c;
    }

    public readonly void SetAlpha(float a)
    {
        if (Group is { } cg) { cg.alpha = a; return; }
        if (Sprite is { } sr) sr.color = sr.color.WithAlpha(a);
        if (Graphic is { } g) g.color = g.color.WithAlpha(a);
        if (Text is { } wt) wt.color = wt.color.WithAlpha(a);
    }
}

/// <summary>
/// The targets of a clip's tracks under one animator's object. An animation sets them every frame, so
/// they are found by path once and kept until the object tree or a component list changes.
/// </summary>
internal sealed class TrackTargets(Transform root)
{
    private readonly Runtime _runtime = root.gameObject.Runtime;
    private AnimationClip? _clip;
    private long _version = -1;
    private TrackTarget[] _targets = [];

    public ref TrackTarget For(AnimationClip clip, int track)
    {
        var version = _runtime.HierarchyVersion;
        if (clip != _clip || version != _version) Bind(clip, version);
        return ref _targets[track];
    }

    private void Bind(AnimationClip clip, long version)
    {
        var tracks = clip.tracks;
        if (_targets.Length != tracks.Count) _targets = new TrackTarget[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var path = tracks[i].path;
            _targets[i] = new TrackTarget(path.Length == 0 ? root : root.Find(path));
        }
        _clip = clip;
        _version = version;
    }
}

/// <summary>Reads and writes the colour of whatever draws on an object.</summary>
public static class Colors
{
    /// <summary>The colour of the object's sprite, graphic or world text (white when none).</summary>
    public static Color GetColor(GameObject go) =>
        go.GetComponent<SpriteRenderer>()?.color ?? go.GetComponent<Graphic>()?.color ?? go.GetComponent<WorldText>()?.color ?? Color.white;

    public static void SetColor(GameObject go, Color c)
    {
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.color = c;
        if (go.GetComponent<Graphic>() is { } g) g.color = c;
        if (go.GetComponent<WorldText>() is { } wt) wt.color = c;
    }

    /// <summary>The alpha of the object's canvas group, else of what draws on it.</summary>
    public static float GetAlpha(GameObject go) => go.GetComponent<CanvasGroup>()?.alpha ?? GetColor(go).a;

    public static void SetAlpha(GameObject go, float a)
    {
        if (go.GetComponent<CanvasGroup>() is { } cg) { cg.alpha = a; return; }
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color.WithAlpha(a);
        if (go.GetComponent<Graphic>() is { } g) g.color = g.color.WithAlpha(a);
        if (go.GetComponent<WorldText>() is { } wt) wt.color = wt.color.WithAlpha(a);
    }
}

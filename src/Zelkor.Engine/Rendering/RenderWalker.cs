/*
 * Turns scene objects into draw items in host pixels, with world items ordered by a packed sort
 * key and UI items grouped into one batch per sorting canvas. Build first empties the buffers and
 * copies the screen size and camera into fields that the Add methods then read, so those methods
 * only make sense during a Build. WalkWorld sends ordinary components to AddWorld and hands the
 * subtree of an enabled canvas to WalkUi, which fills the batches and passes world components back
 * to AddWorld. Build then sorts both groups and copies them into one shared DrawList, which the
 * next call overwrites.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Ui;

namespace Zelkor.Engine.Rendering;

/// <summary>
/// Flattens the loaded scenes into a <see cref="DrawList"/> each frame: the active scene's roots, then
/// the kept objects, depth first in hierarchy order, skipping inactive subtrees. World items are placed
/// through <see cref="Camera.main"/> (none: nothing of the world is drawn), UI items through their
/// canvas. One walker per host; it reuses its buffers.
/// </summary>
public sealed class RenderWalker(Runtime runtime)
{
    private readonly DrawList _list = new();
    /// <summary>
    /// Sorting these small pairs avoids moving whole draw items; Index points into _world and also
    /// records walk order for ties.
    /// </summary>
    private readonly List<(long Key, int Index)> _worldKeys = [];
    private readonly List<DrawItem> _world = [];
    private readonly List<UiBatch> _batches = [];
    private readonly Stack<UiBatch> _spareBatches = new();
    /// <summary>
    /// Filled by Selectables during the UI walk and read by Tinted, so a tint reaches only graphics
    /// that are added after their Selectable was visited in the same frame.
    /// </summary>
    private readonly Dictionary<Graphic, Color> _tints = [];
    private Camera? _camera;
    /// <summary>
    /// Pixels per world unit; 0 without a camera, when AddWorld returns before anything uses it.
    /// </summary>
    private float _ppu;
    private Vector3 _cameraPos;
    private int _screenW;
    private int _screenH;

    private sealed class UiBatch
    {
        public readonly List<DrawItem> Items = [];
        public int SortingOrder;
        public int Sequence;
    }

    /// <summary>Walks the scenes and returns the frame's list (the same instance every call).</summary>
    public DrawList Build()
    {
        var screen = runtime.Screen;
        _screenW = screen.width;
        _screenH = screen.height;
        _camera = Camera.main;
        // A main camera that belongs to another runtime counts as no camera, so this runtime's
        // world is not drawn through it.
        if (_camera is not null && _camera.Runtime != runtime) _camera = null;
        _ppu = _camera?.pixelsPerUnit ?? 0;
        _cameraPos = _camera?.transform.position ?? Vector3.Zero;
        _world.Clear();
        _worldKeys.Clear();
        // Clearing the items before the batch goes to the spare stack keeps each list's capacity
        // for the next frame and leaves NewBatch with an empty list.
        foreach (var b in _batches) { b.Items.Clear(); _spareBatches.Push(b); }
        _batches.Clear();
        _tints.Clear();

        // The walk order settles ties: at equal sort values, items of the kept scene come after
        // those of the active scene and so draw over them.
        Walk(runtime.Scenes.ActiveScene);
        Walk(runtime.Scenes.KeptScene);

        // List.Sort is not stable, so the index comparison is what keeps equal keys in walk order
        // from frame to frame.
        _worldKeys.Sort(static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Index.CompareTo(b.Index));
        _batches.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));

        var total = _world.Count;
        foreach (var b in _batches) total += b.Items.Count;
        // The buffer only grows, at least doubling each time. Slots past Count can still hold
        // items of an earlier, longer frame, so readers must stop at Count.
        if (_list.Buffer.Length < total) _list.Buffer = new DrawItem[Math.Max(total, _list.Buffer.Length * 2)];
        var n = 0;
        // A canvas with a negative sorting order is a backdrop: it draws behind the world.
        var front = 0;
        // The batches are already sorted, so this stops at the first order of 0 or more: with
        // orders -5, -1, 0, 3, front ends at 2 and the last two batches follow the world.
        for (; front < _batches.Count && _batches[front].SortingOrder < 0; front++)
            foreach (var item in _batches[front].Items) _list.Buffer[n++] = item;
        foreach (var (_, index) in _worldKeys) _list.Buffer[n++] = _world[index];
        for (var i = front; i < _batches.Count; i++)
            foreach (var item in _batches[i].Items) _list.Buffer[n++] = item;
        _list.Count = n;
        _list.Background = _camera?.backgroundColor ?? Color.black;
        _list.ScreenWidth = _screenW;
        _list.ScreenHeight = _screenH;
        return _list;
    }

    private void Walk(Scene? scene)
    {
        if (scene is null) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) WalkWorld(roots[i]);
    }

    private void WalkWorld(GameObject go)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The canvas takes over the whole subtree, hence the return before the children loop.
            // Under a disabled canvas the children are walked as world objects, where Image and
            // Text match no case in AddWorld and draw nothing.
            if (c is Canvas canvas && canvas.enabled)
            {
                var batch = NewBatch(canvas.sortingOrder);
                var frame = UiFrame.ForCanvas(canvas.size);
                WalkUi(go, frame, canvas.scaleFactor, 1f, 0f, null, batch, isCanvasRoot: true);
                return;
            }
            if (c.enabled) AddWorld(c);
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++) WalkWorld(children[i].gameObject);
    }

    private UiBatch NewBatch(int sortingOrder)
    {
        var b = _spareBatches.Count > 0 ? _spareBatches.Pop() : new UiBatch();
        b.SortingOrder = sortingOrder;
        // Taken before the Add, so it equals the batch's creation position and breaks ties between
        // canvases with the same sorting order.
        b.Sequence = _batches.Count;
        _batches.Add(b);
        return b;
    }

    /// <summary>
    /// Frame, alpha, rotation, clip and batch are reassigned locally and passed down, so a change
    /// affects this object and its descendants but not its siblings. The first component pass
    /// settles batch, alpha and scale before the second one draws, so those do not depend on
    /// component order.
    /// </summary>
    private void WalkUi(GameObject go, UiFrame frame, float scaleFactor, float alpha, float rotation, Rect? clip, UiBatch batch, bool isCanvasRoot)
    {
        var components = go.Components;
        if (!isCanvasRoot)
        {
            // Subtracted because pixel y points down, which reverses the sense of a turn: local
            // rotations of 30 and then 15 degrees give -45. The canvas root skips this block, as
            // its frame comes from the canvas size.
            rotation -= go.transform.localRotation;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RectTransform rt) { frame = frame.Child(rt); break; }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Descendants go to the new batch and sort apart from the outer canvas, yet keep
                // its frame, alpha and clip. The root is excluded because WalkWorld already made
                // its batch.
                case Canvas nested when !isCanvasRoot && nested.enabled && nested.overrideSorting:
                    batch = NewBatch(nested.sortingOrder);
                    break;
                case CanvasGroup group when group.enabled:
                    // Nested groups multiply: 0.5 inside 0.5 draws at 0.25.
                    alpha *= group.alpha;
                    break;
                case Selectable s when s.enabled:
                    // The scaled frame is also passed to the children, so the content of a pressed
                    // control shrinks or grows with it.
                    if (s.isPressed && s.pressedScale != 1f) frame = frame.Scaled(s.pressedScale);
                    if (s.ResolvedTarget is { } target) _tints[target] = s.currentTint;
                    break;
            }
        }
        // Descendants only multiply alpha, so zero cannot recover and the whole subtree is
        // skipped, nested canvases and world components included.
        if (alpha <= 0f) return;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.enabled) continue;
            switch (c)
            {
                case Image image: AddImage(image, frame, scaleFactor, alpha, rotation, clip, batch); break;
                case Text text: AddText(text, frame, scaleFactor, alpha, rotation, clip, batch); break;
                case RectMask2D:
                    var r = ToPixels(frame.CanvasRect, scaleFactor);
                    // Nested masks intersect, so a clip can only get smaller. It is set in the
                    // drawing pass, so on this object it applies to components listed after the
                    // mask, and then to all children.
                    clip = clip is { } outer ? outer.Intersect(r) : r;
                    break;
                // This case must stay ahead of the general ParticleEmitter one below, which sends
                // emitters of other simulation spaces through the camera, without the canvas's
                // alpha or clip.
                case ParticleEmitter { simulationSpace: ParticleSpace.Local } pe: AddUiParticles(pe, frame, scaleFactor, alpha, rotation, clip, batch); break;
                case SpriteRenderer or WorldText or ParticleEmitter: AddWorld(c); break;
            }
        }
        var children = go.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.activeSelf && child.IsAlive) WalkUi(child, frame, scaleFactor, alpha, rotation, clip, batch, isCanvasRoot: false);
        }
    }

    /// <summary>Canvas units (y up) to host pixels (top-left origin).</summary>
    private Rect ToPixels(Rect canvasRect, float scale) =>
        new(canvasRect.x * scale, _screenH - canvasRect.yMax * scale, canvasRect.width * scale, canvasRect.height * scale);

    private Color Tinted(Graphic g, float alpha)
    {
        var c = g.color;
        if (_tints.Count > 0 && _tints.TryGetValue(g, out var tint)) c *= tint;
        c.a *= alpha;
        return c;
    }

    private void AddImage(Image image, UiFrame frame, float scale, float alpha, float rotation, Rect? clip, UiBatch batch)
    {
        var color = Tinted(image, alpha);
        if (color.a <= 0f) return;
        // The pixel rectangle starts at the top edge, hence yMax in ToPixels: y 100, height 50 and
        // scale 2 on a 2160-pixel-high screen give a top of 2160 - 300 = 1860 and a height of 100.
        var px = ToPixels(frame.CanvasRect, scale);
        if (image.type == ImageType.Filled && image.fillAmount <= 0f) return;
        // Only items wholly outside the clip are dropped here; a partly covered one is kept and
        // carries the clip with it.
        if (clip is { } c && !c.Overlaps(px)) return;
        batch.Items.Add(new DrawItem
        {
            Kind = DrawKind.Sprite,
            IsUi = true,
            Center = px.center,
            Size = px.size,
            Rotation = rotation,
            Color = color,
            Sprite = image.sprite,
            FlipX = frame.Scale.X < 0,
            FlipY = frame.Scale.Y < 0,
            ImageType = image.type,
            FillMethod = image.fillMethod,
            FillAmount = image.fillAmount,
            FillOrigin = image.fillOrigin,
            FillClockwise = image.fillClockwise,
            PreserveAspect = image.preserveAspect,
            CornerRadius = image.cornerRadius * scale * MathF.Abs(frame.Scale.X),
            HasClip = clip.HasValue,
            Clip = clip ?? default,
            SortLayer = batch.SortingOrder,
            Source = image,
        });
    }

    private void AddText(Text text, UiFrame frame, float scale, float alpha, float rotation, Rect? clip, UiBatch batch)
    {
        if (text.text.Length == 0) return;
        var color = Tinted(text, alpha);
        if (color.a <= 0f) return;
        var px = ToPixels(frame.CanvasRect, scale);
        if (clip is { } c && !c.Overlaps(px)) return;
        // The font size is resolved against the frame's local box first and then scaled to pixels,
        // so 20 units at canvas scale 1.5 and frame scale 1 become 30.
        batch.Items.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            IsUi = true,
            Center = px.center,
            Size = px.size,
            Rotation = rotation,
            Color = color,
            Text = text.text,
            FontSize = text.ResolveFontSize(frame.Local.size) * scale * MathF.Abs(frame.Scale.Y),
            Alignment = text.alignment,
            Wrap = text.wrap,
            LineSpacing = text.lineSpacing,
            Bold = text.bold,
            HasClip = clip.HasValue,
            Clip = clip ?? default,
            SortLayer = batch.SortingOrder,
            Source = text,
        });
    }

    // A local-space emitter under a canvas: its particles sit in canvas units around the rect's pivot.
    private void AddUiParticles(ParticleEmitter pe, UiFrame frame, float scale, float alpha, float rotation, Rect? clip, UiBatch batch)
    {
        // One factor, from the horizontal scale, sets both sides, so particles stay square under
        // an uneven frame scale.
        var sizeScale = MathF.Abs(frame.Scale.X) * scale;
        foreach (ref readonly var p in pe.particles)
        {
            var color = p.color;
            color.a *= alpha;
            if (color.a <= 0f || p.size <= 0f) continue;
            var at = frame.Origin + frame.Scale * p.position;
            // Particle positions are y up like the canvas, so y is flipped against the screen
            // height.
            var center = new Vector2(at.X * scale, _screenH - at.Y * scale);
            var d = p.size * sizeScale;
            if (clip is { } c && !c.Overlaps(new Rect(center.X - d / 2f, center.Y - d / 2f, d, d))) continue;
            batch.Items.Add(new DrawItem
            {
                Kind = DrawKind.Particle,
                IsUi = true,
                Center = center,
                Size = new Vector2(d, d),
                Rotation = rotation - p.rotation,
                Color = color,
                Sprite = pe.sprite,
                FillAmount = 1f,
                HasClip = clip.HasValue,
                Clip = clip ?? default,
                SortLayer = batch.SortingOrder,
                Source = pe,
            });
        }
    }

    // ---- world ----

    private void AddWorld(Component c)
    {
        if (_camera is null) return;
        switch (c)
        {
            case SpriteRenderer sr: AddSprite(sr); break;
            case WorldText wt: AddWorldText(wt); break;
            case ParticleEmitter pe: AddParticles(pe); break;
        }
    }

    /// <summary>
    /// The camera position maps to the screen centre and y flips: on a 1080 x 2160 screen at 100
    /// pixels per unit with the camera at (0, 0), the point (1, 2) lands at (640, 880).
    /// </summary>
    private Vector2 WorldToPixels(float x, float y) =>
        new(_screenW / 2f + (x - _cameraPos.X) * _ppu, _screenH / 2f - (y - _cameraPos.Y) * _ppu);

    private bool OffScreen(Vector2 center, Vector2 size)
    {
        // The full longer side is used instead of half of it, so the test holds at any rotation: a
        // 100 x 20 item reaches about 51 pixels from its centre at most, well within 100.
        var reach = MathF.Max(size.X, size.Y);
        return center.X + reach < 0 || center.X - reach > _screenW || center.Y + reach < 0 || center.Y - reach > _screenH;
    }

    /// <summary>
    /// The key holds the layer in the top 16 bits, the order in the next 16 and the depth in the
    /// low 32, so layer and order must stay within -32768 to 32767. Depth is -z in thousandths,
    /// clamped and shifted to be non-negative: z = 2 gives -2000 and sorts before z = 1 at -1000.
    /// Closer depths can tie and then fall back to walk order.
    /// </summary>
    private void PushWorld(in DrawItem item, float z)
    {
        // Back to front: layer, order, then farther depth (larger z) first.
        var depth = (long)Math.Clamp(-(double)z * 1000.0, int.MinValue / 2, int.MaxValue / 2);
        // Flipping the top bit keeps the packed key's order when it is compared as a signed number
        // (layers from 0 up set that bit).
        var key = (((long)(item.SortLayer + 32768) << 48) | ((long)(item.SortOrder + 32768) << 32) | (uint)(depth + int.MaxValue / 2 + 1)) ^ long.MinValue;
        // Count is read before the Add, so it is the index the item is about to get; the two lines
        // must keep this order.
        _worldKeys.Add((key, _world.Count));
        _world.Add(item);
    }

    private void AddSprite(SpriteRenderer sr)
    {
        if (sr.sprite is null || sr.color.a <= 0f) return;
        var t = sr.transform;
        var pos = t.position;
        var scale = t.lossyScale;
        var size = sr.drawSize * new Vector2(scale.X, scale.Y);
        var rotation = t.rotation;
        // The vector from the pivot to the sprite's centre: pivot (0.5, 0) with size (2, 4) gives
        // (0, 2). Size keeps the sign of the scale here, so a mirrored sprite extends to the other
        // side of its pivot.
        var offset = (new Vector2(0.5f, 0.5f) - sr.pivot) * size;
        if (offset != Vector2.Zero && rotation != 0f)
        {
            var (s, co) = MathF.SinCos(rotation * MathF.PI / 180f);
            // Turns the offset with the sprite, still in y-up world units: at 90 degrees (0, 2)
            // becomes (-2, 0).
            offset = new Vector2(offset.X * co - offset.Y * s, offset.X * s + offset.Y * co);
        }
        var center = WorldToPixels(pos.X + offset.X, pos.Y + offset.Y);
        var px = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * _ppu;
        if (OffScreen(center, px)) return;
        // Size is absolute, so a negative scale shows up in the flip flags, where it cancels an
        // explicit flip. Rotation is negated for y-down pixels.
        PushWorld(new DrawItem
        {
            Kind = DrawKind.Sprite,
            Center = center,
            Size = px,
            Rotation = -rotation,
            Color = sr.color,
            Sprite = sr.sprite,
            FlipX = sr.flipX ^ (scale.X < 0),
            FlipY = sr.flipY ^ (scale.Y < 0),
            FillAmount = 1f,
            SortLayer = sr.sortingLayer,
            SortOrder = sr.sortingOrder,
            Source = sr,
        }, pos.Z);
    }

    private void AddWorldText(WorldText wt)
    {
        if (wt.text.Length == 0 || wt.color.a <= 0f) return;
        // The box is placed by the centre of its bounds, which need not be the transform's
        // position.
        var b = wt.bounds;
        var center = WorldToPixels(b.center.X, b.center.Y);
        var px = b.size * _ppu;
        if (OffScreen(center, px)) return;
        PushWorld(new DrawItem
        {
            Kind = DrawKind.Text,
            Center = center,
            Size = px,
            Rotation = -wt.transform.rotation,
            Color = wt.color,
            Text = wt.text,
            FontSize = wt.fontSize * MathF.Abs(wt.transform.lossyScale.Y) * _ppu,
            Alignment = wt.alignment,
            Wrap = wt.maxWidth > 0,
            LineSpacing = 1f,
            Bold = wt.bold,
            SortLayer = wt.sortingLayer,
            SortOrder = wt.sortingOrder,
            Source = wt,
        }, wt.transform.position.Z);
    }

    private void AddParticles(ParticleEmitter pe)
    {
        var t = pe.transform;
        // All particles of an emitter share this depth, so they draw in list order. A positive
        // sortingFudge puts them behind, as larger z is drawn first.
        var z = t.position.Z + pe.sortingFudge;
        var local = pe.simulationSpace == ParticleSpace.Local;
        var sizeScale = local ? MathF.Abs(t.lossyScale.X) : 1f;
        var turn = local ? t.rotation : 0f;
        foreach (ref readonly var p in pe.particles)
        {
            if (p.color.a <= 0f || p.size <= 0f) continue;
            // Local particles follow the emitter's transform, and sizeScale and turn match that;
            // otherwise positions are already in world space and are used as they are.
            var at = local ? t.TransformPoint(new Vector3(p.position, 0)) : new Vector3(p.position, 0);
            var center = WorldToPixels(at.X, at.Y);
            var d = p.size * sizeScale * _ppu;
            PushWorld(new DrawItem
            {
                Kind = DrawKind.Particle,
                Center = center,
                Size = new Vector2(d, d),
                Rotation = -(p.rotation + turn),
                Color = p.color,
                Sprite = pe.sprite,
                FillAmount = 1f,
                SortLayer = pe.sortingLayer,
                SortOrder = pe.sortingOrder,
                Source = pe,
            }, z);
        }
    }
}

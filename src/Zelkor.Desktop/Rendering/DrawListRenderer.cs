/*
 * Turns a draw list into raylib calls, one list for each call of Draw. Draw stores the scale, sets
 * up clearing and blending, then for each item sets the clip and picks the sprite, text or
 * particle path by its kind. Textured sprites go on to sliced, filled or whole drawing, and sprite
 * items with no name become plain shapes. The helpers share the stored scale and rely on the blend
 * state and clip Draw has set, so they only work from inside it.
 */
using System.Numerics;
using Raylib_cs;
using Zelkor.Desktop.Fonts;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Resources;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using EngineColor = Zelkor.Engine.Rendering.Color;
using RayColor = Raylib_cs.Color;
using Rect = Zelkor.Engine.Rendering.Rect;

namespace Zelkor.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list in order into the current target: sprites (simple, 9-sliced, filled,
/// flipped), plain and rounded colour rects, texts laid out in their rects, and particles. It knows
/// nothing of the game; every position is engine screen pixels times <c>scale</c>.
/// </summary>
internal sealed class DrawListRenderer(SpriteTextures sprites, FontSet fonts, SpriteCatalog catalog)
{
    /// <summary>
    /// The clip raylib has open now, in engine pixels before scaling; null means scissor mode is
    /// off.
    /// </summary>
    private Rect? _scissor;
    private float _scale = 1f;
    private readonly TextLayoutCache _texts = new(fonts, fonts.Drawable);

    /// <summary>Items drawn last frame (for diagnostics).</summary>
    public int DrawnItems { get; private set; }

    public void Draw(DrawList list, float scale)
    {
        // Stored before any item is handled, because the clip, the rects, the corners and the text
        // all read it.
        _scale = scale;
        Raylib.ClearBackground(ToRay(list.Background with { a = 1f }));
        // Colour blends as usual, but alpha accumulates, so the canvas stays opaque under
        // translucent art and the window shows it unchanged.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        // The factors are set first because the custom mode uses them. Alpha 0.5 over an opaque
        // pixel leaves 0.5 * 1 + 1 * 0.5 = 1, where the usual blend would leave 0.5 * 0.5 + 0.5 =
        // 0.75.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var drawn = 0;
        foreach (ref readonly var item in list.Items)
        {
            SetClip(item.HasClip ? item.Clip : null);
            switch (item.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in item); break;
                case DrawKind.Text: DrawText(in item); break;
                case DrawKind.Particle: DrawParticle(in item); break;
            }
            drawn++;
        }
        // Closes the last item's clip, so it neither cuts what is drawn after this list nor stays
        // recorded for the next one.
        SetClip(null);
        Raylib.EndBlendMode();
        _texts.EndFrame();
        DrawnItems = drawn;
    }

    /// <summary>
    /// An unchanged clip returns early, which lets neighbouring items share one scissor. Raylib's
    /// scissors do not nest, so the old one is ended before another begins.
    /// </summary>
    private void SetClip(Rect? clip)
    {
        if (clip == _scissor) return;
        if (_scissor is not null) Raylib.EndScissorMode();
        _scissor = clip;
        // The scissor takes whole target pixels: the corner rounds down and the size up. At scale
        // 1.5, x 5 and width 11 become 7 and 17.
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.x * _scale), (int)MathF.Floor(c.y * _scale), (int)MathF.Ceiling(c.width * _scale), (int)MathF.Ceiling(c.height * _scale));
    }

    internal static RayColor ToRay(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// X and Y hold the item's centre, not its corner. Given an origin of half the size, raylib
    /// centres the picture there and rotates about that point; helpers that need the corner
    /// subtract half the size themselves.
    /// </summary>
    private Rectangle Dest(in DrawItem item) =>
        new(item.Center.X * _scale, item.Center.Y * _scale, item.Size.X * _scale, item.Size.Y * _scale);

    // ---- sprites ----

    private void DrawSprite(in DrawItem item)
    {
        var tint = ToRay(item.Color);
        var dest = Dest(in item);
        // Only an item with no sprite name becomes a plain shape; a name without a texture draws
        // nothing.
        if (item.Sprite is null || !sprites.TryGet(item.Sprite, out var texture, out var source))
        {
            if (item.Sprite is null) DrawPlain(in item, dest, tint);
            return;
        }
        // Shrinks the side that is too long, and the picture stays centred because X and Y are the
        // centre. A 100 x 50 source in an 80 x 80 rect is drawn at 80 x 40.
        if (item.PreserveAspect && source.Height > 0 && dest.Height > 0)
        {
            var aspect = source.Width / source.Height;
            if (dest.Width / dest.Height > aspect) dest.Width = dest.Height * aspect;
            else dest.Height = dest.Width / aspect;
        }
        // Slicing needs both the item's request and a sliced entry in the catalog; otherwise the
        // sprite is drawn whole.
        if (item.ImageType == ImageType.Sliced && catalog.Find(item.Sprite) is { IsSliced: true } info)
        {
            DrawSliced(texture, source, info, dest, tint, CornerScale(in item));
            return;
        }
        if (item.ImageType == ImageType.Filled && item.FillAmount < 1f)
        {
            if (item.FillMethod == FillMethod.Radial360) DrawRadial(texture, source, dest, in item, tint);
            else DrawLinearFill(texture, source, dest, in item, tint);
            return;
        }
        // A negative source size makes raylib mirror the picture. This comes after the aspect
        // step, which needs the positive sizes.
        if (item.FlipX) source.Width = -source.Width;
        if (item.FlipY) source.Height = -source.Height;
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(dest.Width / 2f, dest.Height / 2f), item.Rotation, tint);
    }

    /// <summary>Sliced corners keep their size in canvas units: sprite pixels at 100 per unit, times the canvas scale.</summary>
    private float CornerScale(in DrawItem item)
    {
        // With a canvas factor of 2 and a draw scale of 1.5, a border of 10 sprite pixels covers
        // 30 target pixels. An item that does not come from a graphic on a canvas counts as factor
        // 1.
        var canvasScale = item.Source is Graphic { canvas: { } canvas } ? canvas.scaleFactor : 1f;
        return canvasScale * _scale;
    }

    private void DrawPlain(in DrawItem item, Rectangle dest, RayColor tint)
    {
        var left = dest.X - dest.Width / 2f;
        var top = dest.Y - dest.Height / 2f;
        if (item.ImageType == ImageType.Filled && item.FillAmount < 1f)
        {
            if (item.FillMethod == FillMethod.Radial360)
            {
                var (start, sweep) = RadialAngles(in item);
                // The sector belongs to the largest circle that fits the rect, while a textured
                // radial fill reaches the rect's edges.
                Raylib.DrawCircleSector(new Vector2(dest.X, dest.Y), MathF.Min(dest.Width, dest.Height) / 2f, start, start + sweep, 48, tint);
                return;
            }
            var (x, y, w, h) = LinearPart(left, top, dest.Width, dest.Height, in item);
            Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), tint);
            return;
        }
        var radius = item.CornerRadius * _scale;
        if (radius > 0.5f)
        {
            // Raylib wants roundness as a share of half the shorter side: a radius of 10 on an 80
            // x 40 rect gives 20 / 40 = 0.5. The floor of 1 avoids dividing by zero, and the clamp
            // turns larger radii into fully round ends.
            var roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(new Rectangle(left, top, dest.Width, dest.Height), roundness, 12, tint);
            return;
        }
        Raylib.DrawRectanglePro(dest, new Vector2(dest.Width / 2f, dest.Height / 2f), item.Rotation, tint);
    }

    private static void DrawSliced(Texture2D texture, Rectangle source, SpriteInfo info, Rectangle dest, RayColor tint, float cornerScale)
    {
        // Border is (left, bottom, right, top) in sprite pixels; the source rect's y runs down.
        float l = info.Border.X, b = info.Border.Y, r = info.Border.Z, t = info.Border.W;
        float dl = l * cornerScale, dr = r * cornerScale, dt = t * cornerScale, db = b * cornerScale;
        // Borders too big for the rect shrink together, each axis on its own. Two 30 pixel borders
        // in a width of 40 get the factor 2 / 3, so each becomes 20 and the middle column
        // vanishes.
        var fitX = dl + dr > dest.Width ? dest.Width / (dl + dr) : 1f;
        var fitY = dt + db > dest.Height ? dest.Height / (dt + db) : 1f;
        dl *= fitX; dr *= fitX; dt *= fitY; db *= fitY;
        var x0 = dest.X - dest.Width / 2f;
        var y0 = dest.Y - dest.Height / 2f;
        // Four cut lines on each axis bound three cells. The source cuts use the borders in sprite
        // pixels and the target cuts the scaled ones, so corners keep their proportions while the
        // middle stretches.
        float[] sx = [source.X, source.X + l, source.X + source.Width - r, source.X + source.Width];
        float[] sy = [source.Y, source.Y + t, source.Y + source.Height - b, source.Y + source.Height];
        float[] dx = [x0, x0 + dl, x0 + dest.Width - dr, x0 + dest.Width];
        float[] dy = [y0, y0 + dt, y0 + dest.Height - db, y0 + dest.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row + 1] - dy[row];
                // Skips cells left empty by a zero border or a squeezed middle.
                if (dw <= 0.01f || dh <= 0.01f) continue;
                Raylib.DrawTexturePro(texture,
                    new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                    new Rectangle(dx[col], dy[row], dw, dh), Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>The shown part of a horizontal or vertical fill (origin 0 = left or bottom, 1 = right or top).</summary>
    private static (float X, float Y, float W, float H) LinearPart(float x, float y, float w, float h, in DrawItem item)
    {
        var f = item.FillAmount;
        if (item.FillMethod == FillMethod.Horizontal)
            return item.FillOrigin == 1 ? (x + w * (1 - f), y, w * f, h) : (x, y, w * f, h);
        // Screen y runs down, so a fill from the bottom moves its top edge: 0.25 of a height of
        // 100 starts at y + 75 and is 25 tall.
        return item.FillOrigin == 1 ? (x, y, w, h * f) : (x, y + h * (1 - f), w, h * f);
    }

    private static void DrawLinearFill(Texture2D texture, Rectangle source, Rectangle dest, in DrawItem item, RayColor tint)
    {
        var left = dest.X - dest.Width / 2f;
        var top = dest.Y - dest.Height / 2f;
        var (x, y, w, h) = LinearPart(left, top, dest.Width, dest.Height, in item);
        // The texture is cropped by the same fractions as the rect, so the picture is uncovered
        // rather than squashed. A quarter filled from the right has u = 0.75 and a quarter of the
        // source's width.
        var u = (x - left) / dest.Width;
        var v = (y - top) / dest.Height;
        var part = new Rectangle(source.X + source.Width * u, source.Y + source.Height * v, source.Width * w / dest.Width, source.Height * h / dest.Height);
        Raylib.DrawTexturePro(texture, part, new Rectangle(x, y, w, h), Vector2.Zero, 0f, tint);
    }

    /// <summary>Start angle (raylib degrees: 0 = right, clockwise on screen) and signed sweep of a radial fill.</summary>
    private static (float Start, float Sweep) RadialAngles(in DrawItem item)
    {
        // Origins go clockwise from the top: 0 top, 1 right, 2 bottom, 3 left.
        var start = -90f + 90f * (item.FillOrigin & 3);
        // A quarter fill from the top runs from -90 to 0 degrees when clockwise, and from -90 to
        // -180 otherwise.
        var sweep = 360f * item.FillAmount * (item.FillClockwise ? 1f : -1f);
        return (start, sweep);
    }

    /// <summary>
    /// Draws a fan of triangles around the centre. Points are worked out in a square from -1 to 1
    /// and mapped to both the rect and the source, so each part of the picture stays where the
    /// whole sprite would show it.
    /// </summary>
    private static void DrawRadial(Texture2D texture, Rectangle source, Rectangle dest, in DrawItem item, RayColor tint)
    {
        var (start, sweep) = RadialAngles(in item);
        var centre = new Vector2(dest.X, dest.Y);
        var half = new Vector2(dest.Width / 2f, dest.Height / 2f);
        // Steps span at most 6 degrees: a quarter takes 15 and a full turn 60.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 6f));
        // Quads with a repeated corner are triangles; quads keep raylib's batch on the texture
        // (starting a triangle batch would drop back to its default texture).
        Rlgl.DrawRenderBatchActive();
        // Culling applies when a batch is drawn, not when its vertices are added, so the batch is
        // flushed before this change and again before culling returns.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 Edge(float degrees)
        {
            // The point where a ray from the centre meets the rect's edge.
            var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
            // Stretches the larger component to 1: 0 degrees gives (1, 0) and 45 degrees the
            // corner (1, 1). The larger one is at least about 0.7, so this never divides by zero.
            var k = 1f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
            return new Vector2(c * k, s * k);
        }
        void Vertex(Vector2 unit)
        {
            var uvx = (source.X + source.Width * (unit.X + 1f) / 2f) / texture.Width;
            var uvy = (source.Y + source.Height * (unit.Y + 1f) / 2f) / texture.Height;
            // The texture coordinate goes first, because a vertex takes the one current when it is
            // added.
            Rlgl.TexCoord2f(uvx, uvy);
            Rlgl.Vertex2f(centre.X + unit.X * half.X, centre.Y + unit.Y * half.Y);
        }
        var previous = Edge(start);
        for (var i = 1; i <= steps; i++)
        {
            // Each angle is computed from the start, so rounding errors do not build up over the
            // steps.
            var next = Edge(start + sweep * i / steps);
            // Wind so the triangle faces the viewer whichever way the sweep goes.
            Vertex(Vector2.Zero);
            if (sweep >= 0) { Vertex(next); Vertex(previous); Vertex(previous); }
            else { Vertex(previous); Vertex(next); Vertex(next); }
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- particles ----

    private void DrawParticle(in DrawItem item)
    {
        // Unlike a sprite item, a particle with no name gets the dot picture instead of a plain
        // rect.
        var name = item.Sprite ?? SpriteNames.FxDot;
        if (!sprites.TryGet(name, out var texture, out var source)) return;
        var dest = Dest(in item);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(dest.Width / 2f, dest.Height / 2f), item.Rotation, ToRay(item.Color));
    }

    // ---- text ----

    private void DrawText(in DrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f) return;
        var size = item.FontSize;
        var rect = item.Rect;
        // A width of 0 asks for no wrapping. The extra half unit keeps a line that just fits from
        // wrapping through rounding.
        var block = _texts.Get(item.Text, size, item.Wrap ? rect.width + 0.5f : 0f);
        var lines = block.Lines;
        var lineHeight = fonts.LineHeight(size) * (item.LineSpacing > 0 ? item.LineSpacing : 1f);
        var blockHeight = lines.Count * lineHeight;
        var h = item.Alignment.Horizontal();
        // The vertical factor is 1 at the top and 0 at the bottom. A block of 40 in a rect of 100
        // starts 0, 30 or 60 down for 1, 0.5 and 0; a block taller than the rect spills over.
        var top = rect.y + (rect.height - blockHeight) * (1f - item.Alignment.Vertical());
        // Every line turns about the item's centre, so a rotated block stays together.
        var pivot = item.Center * _scale;
        var pixelSize = size * _scale;
        var tint = ToRay(item.Color);
        var shadow = new RayColor((byte)20, (byte)24, (byte)48, (byte)(item.Color.a * 90f));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // An empty line draws nothing but keeps its height, since y is counted from the line's
            // index.
            if (line.Length == 0) continue;
            var width = block.Widths[i];
            var x = rect.x + (rect.width - width) * h;
            // The font's line box is one size tall; centre it in the line's height.
            var y = top + i * lineHeight + (lineHeight - size) / 2f;
            // Layout is done in engine pixels and scaled only here.
            var at = new Vector2(x, y) * _scale;
            // Bold lines get a soft drop shadow, so they read on bright art as a casual game's labels do.
            if (item.Bold) fonts.DrawLine(line, at + new Vector2(0, pixelSize * 0.07f), pivot + new Vector2(0, pixelSize * 0.07f), item.Rotation, pixelSize, true, shadow);
            // Drawn after the shadow to lie on top of it. The shadow's pivot moved down with its
            // start, so it falls straight below even when the label is rotated.
            fonts.DrawLine(line, at, pivot, item.Rotation, pixelSize, item.Bold, tint);
        }
    }
}

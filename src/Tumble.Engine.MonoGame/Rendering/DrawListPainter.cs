/*
 * Turns a recorded list of draw commands into batched triangles for the current render target.
 * Paint picks a matrix, a scissor rectangle and a blend state for each command, then hands it to
 * the method for its kind. The shape methods work out target pixels on the CPU and follow one
 * order: set the batch state, reserve room, then write vertices and indices. Text goes through a
 * TextPainter that shares the same batch, so glyphs keep their place among the shapes. Whatever is
 * still gathered is drawn by the flush that ends Paint.
 */
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Draws a frame's <see cref="DrawList"/> in its order into the current render target. World commands go
/// through the camera's view matrix, screen commands are game pixels; both have y up and are flipped here into
/// the target's y-down pixels. Consecutive commands that share texture, blend and clip become one draw call.
/// Commands with the greyscale effect are drawn without colour: their texture's greyscale copy, their colours
/// turned to their luminance.
/// </summary>
public sealed class DrawListPainter : IDisposable
{
    private readonly PrimitiveBatch _batch;
    private readonly TextPainter _text;
    /// <summary>
    /// Points of the unit circle by segment count, kept for the painter's lifetime. Counts lie
    /// between 3 and 512, which bounds the cache.
    /// </summary>
    private readonly Dictionary<int, Num.Vector2[]> _circleTables = new();

    public DrawListPainter(GraphicsDevice device, FontStashSharp.FontSystem? fonts)
    {
        // The batch comes first: the text painter writes into it and the texture registry is given
        // its white pixel.
        _batch = new PrimitiveBatch(device);
        _text = new TextPainter(device, _batch, fonts);
        Textures = new TextureRegistry(device, _batch.White);
    }

    public TextureRegistry Textures { get; }

    /// <summary>Draw calls of the last painted list.</summary>
    public int DrawCalls => _batch.DrawCalls;

    /// <summary>Text metrics of the fonts in use, in pixels (see <see cref="DrawList.MeasureText"/>).</summary>
    public Num.Vector2 MeasureText(string text, float size, float maxWidth) => _text.Measure(text, size, maxWidth);

    /// <summary>
    /// Paints <paramref name="list"/> onto a target of <paramref name="width"/> × <paramref name="height"/>
    /// game pixels; <paramref name="view"/> maps world units to game-screen pixels. With <paramref name="only"/>
    /// set, commands of the other space are left out (a camera's picture of the world has no widgets on it).
    /// </summary>
    public void Paint(DrawList list, Num.Matrix3x2 view, int width, int height, DrawSpace? only = null)
    {
        // Done before any command is gathered, while the batch holds no triangles that refer to a
        // texture.
        Textures.FreeReleased();
        // Maps y to height - y: on a target 960 high, 0 goes to 960 and 960 to 0. In the product
        // below the view applies first, then the flip.
        var flip = new Num.Matrix3x2(1, 0, 0, -1, 0, height);
        var worldToTarget = view * flip;
        _batch.Begin(width, height);
        var full = new XnaRect(0, 0, width, height);
        var vertices = list.Vertices;
        foreach (ref readonly var c in list.Commands)
        {
            if (only is { } space && c.Space != space) continue;
            var m = c.Space == DrawSpace.World ? worldToTarget : flip;
            // A clip without positive width means no clipping. Clips are read as game pixels for
            // world commands too; the view is not applied to them.
            var scissor = c.Clip.Width > 0 ? ClipToTarget(c.Clip, height) : full;
            var blend = c.Blend == BlendMode.Additive ? PrimitiveBatch.Additive : BlendState.AlphaBlend;
            switch (c.Kind)
            {
                case DrawKind.Sprite: Sprite(c, m, blend, scissor); break;
                case DrawKind.Line: Line(c, m, blend, scissor); break;
                case DrawKind.Circle: Circle(c, m, blend, scissor); break;
                case DrawKind.Rect: Rect(c, m, blend, scissor); break;
                case DrawKind.Triangles: Triangles(c, vertices, m, blend, scissor); break;
                case DrawKind.Text: Text(c, m, blend, scissor); break;
            }
        }
        _batch.Flush();
    }

    /// <summary>
    /// Rounds outward so partly covered pixels stay visible, and swaps the y edges for the flip.
    /// With height 100, a clip from y 10.5 to 20.2 covers rows 79 up to 90.
    /// </summary>
    private static XnaRect ClipToTarget(RectF clip, int height)
    {
        int x0 = (int)MathF.Floor(clip.X), x1 = (int)MathF.Ceiling(clip.XMax);
        int y0 = (int)MathF.Floor(height - clip.YMax), y1 = (int)MathF.Ceiling(height - clip.Y);
        return new XnaRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static bool IsGreyscale(in DrawCommand c) => c.Effect == Material.GreyscaleEffectCode;

    /// <summary>The colour without its hue: each channel its luminance, alpha kept.</summary>
    internal static Color Grey(Color c)
    {
        // The weights add up to 1, so white and greys keep their value, while pure green becomes
        // 0.587 in each channel.
        float l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        return new Color(l, l, l, c.A);
    }

    /// <summary>
    /// Grey is taken from the straight colour, before premultiplying clamps the channels.
    /// </summary>
    private static XnaColor ColorOf(in DrawCommand c, Color color) => Premultiplied(IsGreyscale(c) ? Grey(color) : color);

    /// <summary>Engine colours are straight alpha; every blend state here expects premultiplied colour.</summary>
    internal static XnaColor Premultiplied(Color c)
    {
        // Clamped before multiplying, so no channel can exceed alpha: (1, 0.5, 0, 0.5) becomes
        // (0.5, 0.25, 0, 0.5).
        float a = Math.Clamp(c.A, 0, 1);
        return new XnaColor(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    /// <summary>
    /// Square root of the area scale, for widths and radii that need a single number. Scales of 4
    /// and 1 give 2. The flip makes the determinant negative, hence the absolute value.
    /// </summary>
    private static float ScaleOf(in Num.Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private void Sprite(in DrawCommand c, in Num.Matrix3x2 m, BlendState blend, XnaRect scissor)
    {
        var texture = IsGreyscale(c) ? Textures.GetGreyscale(c.Texture) : Textures.Get(c.Texture);
        float tw = texture.Width, th = texture.Height;
        // A source rectangle without positive width and height selects the whole texture.
        var src = c.Source.Width > 0 && c.Source.Height > 0 ? c.Source : new RectF(0, 0, tw, th);
        float u0 = src.X / tw, u1 = src.XMax / tw, v0 = src.Y / th, v1 = src.YMax / th;
        var toTarget = c.Transform * m;
        var color = ColorOf(c, c.Color);
        // State is set before reserving because a change flushes the batch and restarts vertex
        // numbering; an index taken earlier would point at the wrong vertices.
        _batch.SetState(texture, blend, scissor);
        int first = _batch.Reserve(4, 6);
        // The sprite is a unit square around the origin, which the command's transform sizes and
        // places. The image's top row (v0) goes with y +0.5, and the corner order is the one
        // QuadIndices expects.
        Put(new Num.Vector2(-0.5f, 0.5f), toTarget, color, u0, v0);
        Put(new Num.Vector2(0.5f, 0.5f), toTarget, color, u1, v0);
        Put(new Num.Vector2(-0.5f, -0.5f), toTarget, color, u0, v1);
        Put(new Num.Vector2(0.5f, -0.5f), toTarget, color, u1, v1);
        _batch.QuadIndices(first);
    }

    private void Put(Num.Vector2 p, in Num.Matrix3x2 m, XnaColor color, float u, float v)
    {
        var t = Num.Vector2.Transform(p, m);
        _batch.Vertex(t.X, t.Y, color, u, v);
    }

    private void Line(in DrawCommand c, in Num.Matrix3x2 m, BlendState blend, XnaRect scissor)
    {
        var a = Num.Vector2.Transform(c.A, m);
        var b = Num.Vector2.Transform(c.B, m);
        var d = b - a;
        float len = d.Length();
        // Leaves out lines too short to have a direction, and keeps the division by len below away
        // from zero.
        if (len < 1e-4f) return;
        // Hairlines stay one pixel wide rather than vanishing.
        float half = Math.Max(1f, c.Width * ScaleOf(m)) / 2;
        // The perpendicular, scaled to half the width: d = (30, 40) with half = 2 gives (-1.6,
        // 1.2), whose length is 2.
        var n = new Num.Vector2(-d.Y, d.X) * (half / len);
        var color = ColorOf(c, c.Color);
        _batch.SetState(_batch.White, blend, scissor);
        int first = _batch.Reserve(4, 6);
        _batch.Vertex(a.X + n.X, a.Y + n.Y, color, 0, 0);
        _batch.Vertex(b.X + n.X, b.Y + n.Y, color, 1, 0);
        _batch.Vertex(a.X - n.X, a.Y - n.Y, color, 0, 1);
        _batch.Vertex(b.X - n.X, b.Y - n.Y, color, 1, 1);
        _batch.QuadIndices(first);
    }

    private void Circle(in DrawCommand c, in Num.Matrix3x2 m, BlendState blend, XnaRect scissor)
    {
        var centre = Num.Vector2.Transform(c.A, m);
        float radius = c.Width * ScaleOf(m);
        if (radius <= 0) return;
        // A requested count of 3 or more is capped at 512. Otherwise it grows with the square root
        // of the pixel radius: 25 gives 20 segments, and 576 or more gives 96.
        int segments = c.Segments > 2 ? Math.Min(c.Segments, 512) : Math.Clamp((int)(MathF.Sqrt(radius) * 4), 12, 96);
        var table = CircleTable(segments);
        var color = ColorOf(c, c.Color);
        _batch.SetState(_batch.White, blend, scissor);
        int first = _batch.Reserve(segments + 1, segments * 3);
        _batch.Vertex(centre.X, centre.Y, color, 0.5f, 0.5f);
        for (int i = 0; i < segments; i++)
        {
            var p = table[i];
            _batch.Vertex(centre.X + p.X * radius, centre.Y + p.Y * radius, color, 0.5f, 0.5f);
        }
        for (int i = 0; i < segments; i++)
        {
            _batch.Index(first);
            _batch.Index(first + 1 + i);
            // The modulo closes the fan: with 12 segments the last triangle returns to the first
            // rim vertex.
            _batch.Index(first + 1 + (i + 1) % segments);
        }
    }

    private Num.Vector2[] CircleTable(int segments)
    {
        if (_circleTables.TryGetValue(segments, out var table)) return table;
        table = new Num.Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            // Stops one step short of a full turn, so the first point is not repeated.
            float t = MathF.Tau * i / segments;
            table[i] = new Num.Vector2(MathF.Cos(t), MathF.Sin(t));
        }
        _circleTables[segments] = table;
        return table;
    }

    private void Rect(in DrawCommand c, in Num.Matrix3x2 m, BlendState blend, XnaRect scissor)
    {
        var color = ColorOf(c, c.Color);
        _batch.SetState(_batch.White, blend, scissor);
        int first = _batch.Reserve(4, 6);
        // A is the lower-left corner and B the upper-right, with y up. All four corners are
        // transformed, so a rotated view turns the rectangle too.
        Put(new Num.Vector2(c.A.X, c.B.Y), m, color, 0, 0);
        Put(c.B, m, color, 1, 0);
        Put(c.A, m, color, 0, 1);
        Put(new Num.Vector2(c.B.X, c.A.Y), m, color, 1, 1);
        _batch.QuadIndices(first);
    }

    private void Triangles(in DrawCommand c, ReadOnlySpan<ColoredVertex> vertices, in Num.Matrix3x2 m, BlendState blend, XnaRect scissor)
    {
        // Drops an incomplete last triangle: 7 vertices draw as 6. A range that reaches outside
        // the list's vertices then skips the whole command.
        int count = c.VertexCount - c.VertexCount % 3;
        if (count <= 0 || c.VertexStart < 0 || c.VertexStart + count > vertices.Length) return;
        var tint = c.Color;
        _batch.SetState(_batch.White, blend, scissor);
        int first = _batch.Reserve(count, count);
        for (int i = 0; i < count; i++)
        {
            ref readonly var v = ref vertices[c.VertexStart + i];
            Put(v.Position, m, ColorOf(c, v.Color * tint), 0.5f, 0.5f);
            _batch.Index(first + i);
        }
    }

    private void Text(in DrawCommand c, in Num.Matrix3x2 m, BlendState blend, XnaRect scissor)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        float scale = ScaleOf(m);
        var anchor = Num.Vector2.Transform(c.A, m);
        // Only the anchor and the overall scale reach the text painter, so a rotated view moves
        // text without turning it. The wrap width scales with the size, keeping the two in
        // proportion.
        _text.Draw(c.Text, new Microsoft.Xna.Framework.Vector2(anchor.X, anchor.Y), c.Width * scale, ColorOf(c, c.Color),
            c.Align, c.MaxWidth * scale, blend, scissor);
    }

    public void Dispose()
    {
        // The batch goes last because it owns the white texture the registry was given.
        Textures.Dispose();
        _batch.Dispose();
    }
}

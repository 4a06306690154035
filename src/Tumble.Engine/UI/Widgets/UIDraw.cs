using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>Shapes in a widget's local space turned into draw commands in screen space.</summary>
public static class UIDraw
{
    private const int MaxCornerSegments = 8;

    private static bool IsAxisAligned(in Matrix3x2 m) => MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f;

    /// <summary>A filled rectangle; a rotated one becomes two triangles.</summary>
    public static void FillRect(DrawList list, in Matrix3x2 toScreen, RectF r, Color color)
    {
        var a = Vector2.Transform(r.Min, toScreen);
        var b = Vector2.Transform(r.Max, toScreen);
        if (IsAxisAligned(toScreen))
        {
            list.Rect(Vector2.Min(a, b), Vector2.Max(a, b), color);
            return;
        }
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), toScreen);
        var d = Vector2.Transform(new Vector2(r.XMax, r.Y), toScreen);
        Span<ColoredVertex> v = stackalloc ColoredVertex[6];
        v[0] = new(a, color); v[1] = new(c, color); v[2] = new(b, color);
        v[3] = new(a, color); v[4] = new(b, color); v[5] = new(d, color);
        list.Triangles(v);
    }

    /// <summary>A filled rectangle with rounded corners (radius in local units, clamped to half the short side).</summary>
    public static void FillRoundedRect(DrawList list, in Matrix3x2 toScreen, RectF r, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2);
        if (radius <= 0.5f)
        {
            FillRect(list, toScreen, r, color);
            return;
        }
        int seg = Math.Clamp((int)(radius / 4) + 2, 2, MaxCornerSegments);
        int rim = 4 * (seg + 1);
        Span<Vector2> ring = stackalloc Vector2[4 * (MaxCornerSegments + 1)];
        var centres = new Vector4(r.XMax - radius, r.YMax - radius, r.X + radius, r.Y + radius);
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner is 0 or 3 ? centres.X : centres.Z;
            float cy = corner is 0 or 1 ? centres.Y : centres.W;
            float start = corner * MathF.PI / 2;
            for (int i = 0; i <= seg; i++)
            {
                float ang = start + i * (MathF.PI / 2) / seg;
                ring[n++] = Vector2.Transform(new Vector2(cx + MathF.Cos(ang) * radius, cy + MathF.Sin(ang) * radius), toScreen);
            }
        }
        var centre = Vector2.Transform(r.Center, toScreen);
        Span<ColoredVertex> v = stackalloc ColoredVertex[rim * 3];
        for (int i = 0; i < rim; i++)
        {
            v[i * 3] = new(centre, color);
            v[i * 3 + 1] = new(ring[i], color);
            v[i * 3 + 2] = new(ring[(i + 1) % rim], color);
        }
        list.Triangles(v);
    }

    /// <summary>
    /// A part of a texture stretched over a local rectangle. The sprite command's unit quad (−0.5..0.5 on both axes)
    /// is mapped onto the rectangle.
    /// </summary>
    public static void SpriteRect(DrawList list, in Matrix3x2 toScreen, RectF r, int texture, RectF source, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var quad = Matrix3x2.CreateScale(r.Width, r.Height) * Matrix3x2.CreateTranslation(r.Center) * toScreen;
        list.Sprite(texture, source, quad, color);
    }

    /// <summary>The scale a transform applies to its local y axis (text size follows it).</summary>
    public static float VerticalScale(in Matrix3x2 m) => new Vector2(m.M21, m.M22).Length();
}

using System.Numerics;

namespace Tumble.ArtGen.Drawing;

/// <summary>
/// A shape as a function of a point (pixels, origin at the picture's centre, y up) that is negative inside.
/// Only the sign is used (pictures are supersampled), so composed shapes need not be exact distances.
/// </summary>
public delegate float Shape(Vector2 p);

public static class Shapes
{
    public static Shape Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Shape Ring(Vector2 centre, float radius, float halfWidth) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - halfWidth;

    /// <summary>A segment with round ends, <paramref name="radius"/> thick either side.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => p =>
    {
        var ab = b - a;
        float t = ab == Vector2.Zero ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - radius;
    };

    public static Shape RoundedBox(Vector2 centre, Vector2 halfSize, float cornerRadius) => p =>
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - cornerRadius;
    };

    /// <summary>A closed polygon (either winding), by the even-odd rule.</summary>
    public static Shape Polygon(params Vector2[] v) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0, 1);
            d = MathF.Min(d, b.Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A star of <paramref name="points"/> points, the first pointing straight up.</summary>
    public static Shape Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    /// <summary>The classic heart curve (x² + y² − 1)³ − x²y³ ≤ 0, scaled to about <paramref name="size"/> wide.</summary>
    public static Shape Heart(Vector2 centre, float size) => p =>
    {
        var q = (p - centre) / (size * 0.44f);
        float a = q.X * q.X + q.Y * q.Y - 1;
        return a * a * a - q.X * q.X * q.Y * q.Y * q.Y;
    };

    /// <summary>An Archimedean spiral line from <paramref name="r0"/> out to <paramref name="r1"/> over <paramref name="turns"/> turns.</summary>
    public static Shape Spiral(Vector2 centre, float r0, float r1, float turns, float halfWidth, float startAngle = 0) => p =>
    {
        var d = p - centre;
        float pitch = (r1 - r0) / (turns * MathF.Tau);
        float theta = MathF.Atan2(d.Y, d.X) - startAngle;
        if (theta < 0) theta += MathF.Tau;
        float r = d.Length();
        float best = float.MaxValue;
        for (int k = 0; k <= (int)MathF.Ceiling(turns); k++)
        {
            float t = theta + k * MathF.Tau;
            if (t > turns * MathF.Tau) break;
            best = MathF.Min(best, MathF.Abs(r - (r0 + pitch * t)));
        }
        return best - halfWidth;
    };

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Subtract(Shape from, Shape cut) => p => MathF.Max(from(p), -cut(p));

    /// <summary>Grows (positive) or shrinks the shape; on exact distances this also rounds its corners.</summary>
    public static Shape Inflate(Shape s, float by) => p => s(p) - by;
}

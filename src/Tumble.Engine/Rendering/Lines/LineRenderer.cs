using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// A polyline drawn as one line command per segment. Width and colour run from the start values at the first
/// point to the end values at the last (by length along the line; a loop ends back at the first point). Points
/// are local to the transform unless <see cref="worldSpace"/> is set.
/// </summary>
public sealed class LineRenderer : MaterialRenderer
{
    public List<Vector2> points = new();
    public bool worldSpace;
    /// <summary>Closes the line with a segment from the last point back to the first.</summary>
    public bool loop;
    public float startWidth = 1f;
    public float endWidth = 1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;

    /// <summary>A constant width: reads the start width, sets both.</summary>
    public float width
    {
        get => startWidth;
        set => startWidth = endWidth = value;
    }

    /// <summary>A constant colour: reads the start colour, sets both.</summary>
    public Color color
    {
        get => startColor;
        set => startColor = endColor = value;
    }

    public int PositionCount => points.Count;

    public void SetPosition(int index, Vector2 position) => points[index] = position;

    /// <summary>Replaces the points; reuses the list's room, so a line rebuilt every frame does not allocate.</summary>
    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        points.Clear();
        if (points.Capacity < positions.Length) points.Capacity = positions.Length;
        foreach (var p in positions) points.Add(p);
    }

    /// <summary>Segments drawn: one fewer than the points, or as many as the points for a loop of three or more.</summary>
    public int SegmentCount => points.Count < 2 ? 0 : loop && points.Count > 2 ? points.Count : points.Count - 1;

    protected internal override void Draw(DrawList list)
    {
        int segments = SegmentCount;
        if (segments == 0) return;
        var toWorld = worldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;
        int n = points.Count;

        float total = 0;
        for (int i = 0; i < segments; i++)
            total += Vector2.Distance(Vector2.Transform(points[i], toWorld), Vector2.Transform(points[(i + 1) % n], toWorld));

        var tint = MaterialTint;
        float along = 0;
        for (int i = 0; i < segments; i++)
        {
            var a = Vector2.Transform(points[i], toWorld);
            var b = Vector2.Transform(points[(i + 1) % n], toWorld);
            float length = Vector2.Distance(a, b);
            // Each segment takes the width and colour at its middle.
            float t = total > 0 ? (along + length * 0.5f) / total : (i + 0.5f) / segments;
            along += length;
            ref var c = ref list.Add(DrawKind.Line);
            c.A = a;
            c.B = b;
            c.Width = startWidth + (endWidth - startWidth) * t;
            c.Color = Color.Lerp(startColor, endColor, t) * tint;
            ApplyMaterial(ref c);
        }
    }
}

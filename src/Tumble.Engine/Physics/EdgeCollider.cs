using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// An open line through two or more points (a segment, or a chain of segments): it has no inside, stops bodies
/// from either side and, as a trigger, reports what crosses it.
/// </summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] _points = [new(-50, 0), new(50, 0)];

    /// <summary>The points in local units; the array is copied.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, Vector2 scale)
    {
        var vertices = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var m = ToBodyFrame(p, scale);
            if (!float.IsFinite(m.X) || !float.IsFinite(m.Y)) continue;
            var v = new nkast.Aether.Physics2D.Common.Vector2(m.X, m.Y);
            if (vertices.Count > 0 && (vertices[^1] - v).Length() < ShapeLimits.MinSegment) continue;
            vertices.Add(v);
        }
        if (vertices.Count < 2)
        {
            Log.Error("edge collider on " + Where + " needs two distinct points; it collides with nothing");
            return;
        }
        if (vertices.Count == 2) shapes.Add(new EdgeShape(vertices[0], vertices[1]));
        else shapes.Add(new ChainShape(vertices, false));
    }
}

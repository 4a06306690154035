using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>A collider given by a list of points in local units (edges and polygons).</summary>
public abstract class PointListCollider : Collider
{
    private protected Vector2[] _points;

    private protected PointListCollider(Vector2[] defaults) => _points = defaults;

    /// <summary>The points in local units; the array is copied both ways.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            _points = value is null ? [] : (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    /// <summary>The points in the body frame, in metres, skipping any that is not a finite number.</summary>
    private protected nkast.Aether.Physics2D.Common.Vertices BodyFramePoints(Vector2 scale)
    {
        var vertices = new nkast.Aether.Physics2D.Common.Vertices(_points.Length);
        foreach (var p in _points)
        {
            var m = ToBodyFrame(p, scale);
            if (float.IsFinite(m.X) && float.IsFinite(m.Y)) vertices.Add(new nkast.Aether.Physics2D.Common.Vector2(m.X, m.Y));
        }
        return vertices;
    }
}

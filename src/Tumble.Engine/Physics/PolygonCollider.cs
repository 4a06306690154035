using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>A filled polygon through its points; concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] _points = [new(-50, -50), new(50, -50), new(50, 50), new(-50, 50)];

    /// <summary>The outline in local units, either winding; the array is copied.</summary>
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
        var outline = new Vertices(_points.Length);
        foreach (var p in _points)
        {
            var m = ToBodyFrame(p, scale);
            if (float.IsFinite(m.X) && float.IsFinite(m.Y)) outline.Add(new nkast.Aether.Physics2D.Common.Vector2(m.X, m.Y));
        }
        if (outline.Count < 3 || outline.GetArea() < ShapeLimits.MinHalfExtent * ShapeLimits.MinHalfExtent)
        {
            Log.Error("polygon collider on " + Where + " has no area; it collides with nothing");
            return;
        }
        outline.ForceCounterClockWise();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            shapes.Add(new PolygonShape(outline, Density));
            return;
        }
        if (!outline.IsSimple())
        {
            Log.Error("polygon collider on " + Where + " crosses itself; it collides with nothing");
            return;
        }
        foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, true))
        {
            if (part.Count >= 3 && part.GetArea() > 0) shapes.Add(new PolygonShape(part, Density));
        }
    }
}

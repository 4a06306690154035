/*
 * Turns the points into solver shapes in metres: one shape for a small convex outline, otherwise
 * one per convex part. An outline with no area or with crossing edges is logged and adds no shape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>A filled polygon through its points; concave outlines are split into convex parts.</summary>
/// <remarks>The outline may wind either way.</remarks>
public sealed class PolygonCollider : PointListCollider
{
    /// <summary>
    /// Counter-clockwise square of 100 units a side, one square metre at scale 1.
    /// </summary>
    public PolygonCollider() : base([new(-50, -50), new(50, -50), new(50, 50), new(-50, 50)]) { }

    internal override void BuildShapes(List<Shape> shapes, Vector2 scale)
    {
        var outline = BodyFramePoints(scale);
        // Points that are not finite are already dropped, so four points with two NaN ones leave
        // two and stop here.
        if (outline.Count < 3 || outline.GetArea() < ShapeLimits.MinHalfExtent * ShapeLimits.MinHalfExtent)
        {
            Log.Error("polygon collider on " + Where + " has no area; it collides with nothing");
            return;
        }
        // Must come before the convexity test and the shapes, which expect counter-clockwise
        // order.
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
        // Convex outlines with more points than the solver's limit are split here too.
        foreach (var part in Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, true))
        {
            if (part.Count >= 3 && part.GetArea() > 0) shapes.Add(new PolygonShape(part, Density));
        }
    }
}

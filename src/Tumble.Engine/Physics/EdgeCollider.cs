using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// An open line through two or more points (a segment, or a chain of segments): it has no inside, stops bodies
/// from either side and, as a trigger, reports what crosses it.
/// </summary>
public sealed class EdgeCollider : PointListCollider
{
    public EdgeCollider() : base([new(-50, 0), new(50, 0)]) { }

    internal override void BuildShapes(List<Shape> shapes, Vector2 scale)
    {
        var vertices = new Vertices();
        foreach (var v in BodyFramePoints(scale))
        {
            // Points closer than the solver can tell apart would make a degenerate segment.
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

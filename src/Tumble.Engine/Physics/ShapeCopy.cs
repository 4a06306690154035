/*
 * Overwrites a live shape's geometry in place from another shape; Copy casts the target unchecked,
 * so CanCopy must have accepted the pair first.
 */
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Tumble.Engine;

/// <summary>Carries new dimensions into a live shape of the same kind, so its fixture (and touches) stay.</summary>
internal static class ShapeCopy
{
    /// <summary>
    /// Chains must also match in vertex count, since Copy writes into the target's list by index.
    /// </summary>
    public static bool CanCopy(Shape from, Shape to) =>
        from.ShapeType == to.ShapeType
        && (from is not ChainShape fc || to is not ChainShape tc || fc.Vertices.Count == tc.Vertices.Count);

    public static void Copy(Shape from, Shape to)
    {
        switch (from)
        {
            case PolygonShape p:
                var tp = (PolygonShape)to;
                tp.Vertices = p.Vertices;
                tp.Density = p.Density;
                break;
            case CircleShape c:
                var tcirc = (CircleShape)to;
                // Overwrites the Reach that Widen added to a trigger's circle, so Widen must run
                // again after the copy.
                tcirc.Radius = c.Radius;
                tcirc.Position = c.Position;
                tcirc.Density = c.Density;
                break;
            case EdgeShape e:
                ((EdgeShape)to).Set(e.Vertex1, e.Vertex2);
                break;
            case ChainShape ch:
                var tch = (ChainShape)to;
                for (int i = 0; i < ch.Vertices.Count; i++) tch.Vertices[i] = ch.Vertices[i];
                break;
        }
    }
}

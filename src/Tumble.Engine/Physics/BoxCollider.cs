using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>An axis-aligned box in the object's frame (it turns with the object).</summary>
public sealed class BoxCollider : Collider
{
    private Vector2? _size;

    /// <summary>
    /// Width and height in local units. Left unset, it is taken from the object's rectangle when the collider
    /// first enters the solver (100 × 100 without one).
    /// </summary>
    public Vector2 Size
    {
        get => _size ?? DefaultSize();
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    private Vector2 DefaultSize() => IsAttached && GameObject.RectTransform is { } rt ? rt.Size : new Vector2(100, 100);

    internal override void BuildShapes(List<Shape> shapes, Vector2 scale)
    {
        var (half, centre) = Extents(scale);
        var vertices = PolygonTools.CreateRectangle(half.X, half.Y, new nkast.Aether.Physics2D.Common.Vector2(centre.X, centre.Y), 0);
        shapes.Add(new PolygonShape(vertices, Density));
    }

    /// <summary>Half extents and centre in metres, in the body's frame.</summary>
    private (Vector2 Half, Vector2 Centre) Extents(Vector2 scale)
    {
        _size ??= DefaultSize();
        var half = Vector2.Abs(_size.Value * scale) * (0.5f * PhysicsUnits.MetresPerUnit);
        // The solver needs some area; a flat box still stops what flies into it.
        half = Vector2.Max(half, new Vector2(ShapeLimits.MinHalfExtent));
        return (half, ToBodyFrame(Vector2.Zero, scale));
    }

    internal override bool TryReshapeInPlace(Shape live, Vector2 scale)
    {
        if (live is not PolygonShape box || box.Vertices.Count != 4) return false;
        var (h, c) = Extents(scale);
        // Each corner keeps its place in the solver's order (the normals follow it): it moves to the new box's
        // corner on the same side of the old centre.
        var v = box.Vertices;
        var old = box.MassData.Centroid;
        for (int i = 0; i < 4; i++)
        {
            var p = v[i];
            v[i] = new nkast.Aether.Physics2D.Common.Vector2(c.X + (p.X >= old.X ? h.X : -h.X), c.Y + (p.Y >= old.Y ? h.Y : -h.Y));
        }
        // A change of density makes the shape work out its centroid and mass from the new corners.
        float density = Density;
        box.Density = density + 1;
        box.Density = density;
        return true;
    }
}

/// <summary>Bounds below which the solver's shapes degenerate.</summary>
internal static class ShapeLimits
{
    /// <summary>Metres; about the solver's own contact slop.</summary>
    public const float MinHalfExtent = 0.005f;
    public const float MinRadius = 0.005f;
    /// <summary>Points of an edge chain closer than this are merged.</summary>
    public const float MinSegment = 0.005f;
}

/*
 * Supplies the solver with one circle, sized in metres from a local radius and the object's scale;
 * a new radius reaches it through ShapeChanged.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>A disc; under an uneven scale its radius follows the larger axis.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 50f;

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<Shape> shapes, Vector2 scale)
    {
        // Absolute values let mirrored scales work: radius 50 at scale (2, -3) gives 150 units,
        // 1.5 metres.
        float r = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * PhysicsUnits.MetresPerUnit;
        var centre = ToBodyFrame(Vector2.Zero, scale);
        // The floor keeps a zero radius or scale from producing a degenerate circle.
        shapes.Add(new CircleShape(MathF.Max(r, ShapeLimits.MinRadius), Density) { Position = new(centre.X, centre.Y) });
    }
}

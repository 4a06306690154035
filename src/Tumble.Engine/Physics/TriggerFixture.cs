using PhysicsSettings = nkast.Aether.Physics2D.Settings;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tumble.Engine;

/// <summary>
/// A trigger's shape in the solver. It is a solid fixture whose every contact is switched off in the pre-solve
/// step, not a sensor: the solver tests a sensor's overlap with proxies built afresh on every step, while a solid
/// contact's touch comes from its manifold at no cost, and the touching distance is the same (the shapes' skins
/// count in both). Whether a fixture is a trigger is fixed when it is made, so the end of a touch is filed with
/// its begin even when the collider has been switched meanwhile.
/// </summary>
internal sealed class TriggerFixture : Fixture
{
    /// <summary>
    /// The sensor test counted shapes as overlapping up to this gap (metres) beyond their skins; a trigger's skin is
    /// that much thicker, so shapes that meet exactly — common where pieces sit on a grid — still touch.
    /// </summary>
    public const float Reach = 10f * PhysicsSettings.Epsilon;

    public TriggerFixture(Shape shape) : base(shape) => Widen();

    /// <summary>
    /// Gives the shape the trigger's skin: after it was made, and after new dimensions were copied in (a circle's
    /// radius is its size, so it is widened once from the size just set; other shapes have a fixed skin).
    /// </summary>
    public void Widen()
    {
        var shape = Shape;
        shape.Radius = shape is CircleShape ? shape.Radius + Reach : PhysicsSettings.PolygonRadius + Reach;
    }
}

internal static class FixtureKinds
{
    public static bool IsTrigger(this Fixture f) => f is TriggerFixture;
}

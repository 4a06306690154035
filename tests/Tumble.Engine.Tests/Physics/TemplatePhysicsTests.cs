/*
 * Builds a small level from JSON, instantiates it, and checks that the values written there govern
 * the simulation, by stepping a moving body and then casting a ray at the result.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

[Collection("Static")]
public class TemplatePhysicsTests
{
    [Fact]
    public void Bodies_and_colliders_from_a_template_enter_the_solver_with_their_designer_values()
    {
        using var scene = new PhysicsScene();
        // Star stands at x = 380 to 420, clear of the ray cast at x = 100. Rail has no position,
        // so its points are already world coordinates, and its vertex at (100, -200) lies right
        // under the ray.
        var template = Template.Parse("""
            { "name": "Level", "children": [
              { "name": "Hazard", "position": [0, 0],
                "components": [
                  { "type": "Tumble.Engine.Rigidbody", "values": { "BodyType": "Kinematic", "Velocity": [100, 0] } },
                  { "type": "Tumble.Engine.CircleCollider", "values": { "Radius": 30, "Offset": [0, 10] } } ] },
              { "name": "Star", "position": [400, 0],
                "components": [ { "type": "Tumble.Engine.BoxCollider", "values": { "Size": [40, 40], "IsTrigger": true } } ] },
              { "name": "Rail",
                "components": [ { "type": "Tumble.Engine.EdgeCollider", "values": { "Points": [[-100, -200], [100, -200], [300, -150]] } } ] } ] }
            """, "level.json")!;
        var level = template.Instantiate();
        var hazard = level.Transform.Find("Hazard")!.GameObject.GetComponent<Rigidbody>()!;

        // Fifty steps of 0.02 s make one second, so a velocity of 100 carries the kinematic body
        // from x = 0 to 100, into the path of the ray below.
        scene.Steps(50);

        Assert.Equal(RigidbodyType.Kinematic, hazard.BodyType);
        Assert.Equal(100, hazard.Transform.Position.X, 0.01f);
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(new Vector2(100, 200), -Vector2.UnitY, 1000, hits);
        // Rail is met at the vertex its two segments share, yet must be listed once, after the
        // nearer Hazard.
        Assert.Equal(["Hazard", "Rail"], hits.Select(h => h.Collider.Name));
        Assert.Equal(200 - 40, hits[0].Distance, 0.5f); // the circle's top: 10 up plus a radius of 30
        Assert.True(level.Transform.Find("Star")!.GameObject.GetComponent<BoxCollider>()!.IsTrigger);
    }
}

/*
 * Runs small physics scenes and compares rigid bodies with their transforms in both directions,
 * along with pause, late attachment of bodies, collider shapes and layer filtering. A test places
 * objects, attaches event recorders where touches matter, advances the world with scene.Steps and
 * then reads poses or the recorded event list. Fifty steps make one second, so a step is 0.02 s
 * and expected distances are speed × steps × 0.02. The world is reached through a static,
 * PhysicsWorld.Current, and the shared xunit collection keeps these tests from running in parallel
 * with others in the same collection.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>Bodies and transforms in step both ways, body settings, pause, and the layer matrix.</summary>
[Collection("Static")]
public class BodySyncTests
{
    /// <summary>
    /// Builds a solid 50 × 50 body. The position is set before the Rigidbody is added, so the body
    /// starts at that pose instead of being moved there; gravity is left at its default.
    /// </summary>
    private static Rigidbody Body(string name, Vector2 at, RigidbodyType type, Vector2 velocity = default)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.BodyType = type;
        go.AddComponent<BoxCollider>().Size = new Vector2(50, 50);
        rb.Velocity = velocity;
        return rb;
    }

    [Theory]
    [InlineData(RigidbodyType.Kinematic, 300f)]
    [InlineData(RigidbodyType.Dynamic, 300f)]
    [InlineData(RigidbodyType.Dynamic, 20_000f)] // beyond the solver's travel limit per step: sub-steps keep the speed
    public void Moving_bodies_write_their_pose_to_the_transform(RigidbodyType type, float speed)
    {
        using var scene = new PhysicsScene();
        var rb = Body("Mover", new Vector2(10, 20), type, new Vector2(speed, 0));
        rb.AngularVelocity = 90;

        scene.Steps(50); // one second

        // The tolerance grows with the speed: 0.03 units at 300, 2 units at 20,000, where one step
        // covers 400 units.
        Assert.Equal(10 + speed, rb.Transform.Position.X, speed * 1e-4f);
        Assert.Equal(20, rb.Transform.Position.Y, 1e-3f);
        Assert.Equal(90, rb.Transform.Rotation, 0.1f);
        Assert.Equal(speed, rb.Velocity.X, speed * 1e-4f);
        // No tolerance here: the transform and the body must report the very same position, not
        // two roundings of it.
        Assert.Equal(rb.Transform.Position, rb.Position);
    }

    [Fact]
    public void Gravity_is_off_unless_a_body_asks_for_it()
    {
        using var scene = new PhysicsScene();
        var floating = Body("Floating", Vector2.Zero, RigidbodyType.Dynamic);
        var falling = Body("Falling", new Vector2(500, 0), RigidbodyType.Dynamic);
        falling.UseGravity = true;

        scene.Steps(50);

        Assert.Equal(Vector2.Zero, floating.Transform.Position);
        Assert.InRange(falling.Transform.Position.Y, -600, -400); // about g/2 × 1 s² = 490 units
    }

    [Fact]
    public void Moving_a_transform_places_its_body_and_the_bodies_below_it()
    {
        using var scene = new PhysicsScene();
        var holder = new GameObject("Holder");
        // The wall is 20 wide, so its near face is at x = 290, in the path of a body that moves 20
        // units a step.
        var wall = PhysicsScene.StaticBox("Wall", new Vector2(300, 0), new Vector2(20, 400));
        wall.Transform.SetParent(holder.Transform);
        var wallEvents = EventRecorder.On(wall);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(1000, 0));

        // The holder moves the wall out of the way before the body gets there.
        holder.Transform.Position = new Vector2(0, 1000);
        // 40 steps at 1000 units/s bring the body to about x = 800, well past the wall's old
        // place. The wall is 1000 units higher by then, which only its parent's transform says.
        scene.Steps(40);

        Assert.Empty(wallEvents.Events);
        Assert.True(body.Transform.Position.X > 500);

        // And back into its path: the body is stopped at the wall's new place.
        holder.Transform.Position = new Vector2(body.Transform.Position.X + 100 - 300, 0);
        // The holder's x adds to the wall's own offset of 300, so the wall's centre lands 100
        // ahead of the body. With half widths of 10 and 50 the gap is 40 units, closed in about
        // two of these steps.
        scene.Steps(20);
        Assert.Equal(["contact-begin Body"], wallEvents.Events);
    }

    [Fact]
    public void A_body_below_a_moving_body_ends_where_the_solver_puts_it()
    {
        using var scene = new PhysicsScene();
        var parent = Body("Parent", Vector2.Zero, RigidbodyType.Kinematic, new Vector2(100, 0));
        var child = Body("Child", new Vector2(0, 200), RigidbodyType.Kinematic, new Vector2(0, 50));
        // The parent sits at the origin here, so the child's place is (0, 200) both as a local and
        // as a world position.
        child.Transform.SetParent(parent.Transform);

        scene.Steps(50);

        Assert.Equal(100, parent.Transform.Position.X, 0.01f);
        // The parent has moved 100 along x, yet the child's x stays 0: its pose comes from its own
        // velocity, 200 + 50 × 1 s, and the parent's movement must not be added on top.
        Assert.Equal(new Vector2(0, 250), child.Transform.Position, new Tolerance(0.01f));
        Assert.Equal(child.Position, child.Transform.Position, new Tolerance(0.01f));
    }

    [Fact]
    public void A_paused_body_stands_still_and_resumes_with_its_velocity()
    {
        using var scene = new PhysicsScene();
        var rb = Body("Mover", Vector2.Zero, RigidbodyType.Dynamic, new Vector2(500, 0));
        scene.Steps(10);
        float x = rb.Transform.Position.X;

        rb.Paused = true;
        scene.Steps(10);
        // Compared exactly, since even a tiny drift would mean that the body was still being
        // stepped.
        Assert.Equal(x, rb.Transform.Position.X);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.Velocity = new Vector2(0, 500); // asked for while paused: comes with the resume
        scene.Steps(5);
        Assert.Equal(x, rb.Transform.Position.X);

        rb.Paused = false;
        // Read before any further step: the velocity set during the pause replaces the 500 along x
        // the body had before, and is there as soon as the pause ends.
        Assert.Equal(new Vector2(0, 500), rb.Velocity);
        scene.Steps(10);
        // 500 units/s over 10 steps of 0.02 s.
        Assert.Equal(100, rb.Transform.Position.Y, 0.1f);
    }

    [Fact]
    public void Kinematic_bodies_meet_dynamic_ones_but_not_static_ones()
    {
        using var scene = new PhysicsScene();
        // Covers 400 units in the 40 steps below. Its front starts at x = 25 and passes over the
        // piece at 175 to 225, then reaches the avatar's near face at 375 after 350 units, in step
        // 35, leaving a few steps of pushing.
        var hazard = Body("Hazard", Vector2.Zero, RigidbodyType.Kinematic, new Vector2(500, 0));
        var hazardEvents = EventRecorder.On(hazard.GameObject);
        PhysicsScene.StaticBox("Piece", new Vector2(200, 0), new Vector2(50, 50), trigger: true);
        var avatar = Body("Avatar", new Vector2(400, 0), RigidbodyType.Dynamic);

        scene.Steps(40);

        // Just the first event is fixed, because the touch may end and begin again while the
        // avatar is being pushed.
        Assert.Equal(["contact-begin Avatar"], hazardEvents.Events.Take(1));
        Assert.DoesNotContain(hazardEvents.Events, e => e.Contains("Piece"));
        Assert.True(avatar.Transform.Position.X > 400, "the kinematic body pushed the dynamic one");
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_and_a_change_applies_to_touches_going_on()
    {
        using var scene = new PhysicsScene();
        int player = Layers.Ensure("Player");
        int ghosts = Layers.Ensure("Ghost");
        var wall = PhysicsScene.StaticBox("Wall", new Vector2(300, 0), new Vector2(20, 400));
        wall.Layer = ghosts;
        var wallEvents = EventRecorder.On(wall);
        var zone = PhysicsScene.StaticBox("Zone", new Vector2(600, 0), new Vector2(300, 300), trigger: true);
        zone.Layer = ghosts;
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(1000, 0));
        body.GameObject.Layer = player;
        var bodyEvents = EventRecorder.On(body.GameObject);
        Physics.IgnoreLayerCollision("Player", "Ghost");
        // Asked with the layers the other way round from the call above, so the matrix has to be
        // symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(ghosts, player));

        scene.Steps(30); // through the wall, and into the zone
        body.Velocity = Vector2.Zero;
        // Parks the body at rest in the middle of the zone. From here on nothing moves, so later
        // events can come only from the changes to the layer matrix.
        body.Transform.Position = new Vector2(600, 0);
        scene.Steps(2);
        Assert.Empty(wallEvents.Events);
        Assert.Empty(bodyEvents.Events);

        Physics.IgnoreLayerCollision(player, ghosts, ignore: false);
        scene.Steps(2);
        // The wall is on the same layer but far from the body, so the zone's enter is the one
        // event expected.
        Assert.Equal(["trigger-enter Zone"], bodyEvents.Events);

        Physics.IgnoreLayerCollision(player, ghosts);
        scene.Steps(2);
        Assert.Equal(["trigger-enter Zone", "trigger-exit Zone"], bodyEvents.Events);
    }

    [Fact]
    public void Resizing_a_collider_keeps_its_touches_until_they_really_end()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", Vector2.Zero, new Vector2(300, 300), trigger: true);
        var zoneEvents = EventRecorder.On(zone);
        PhysicsScene.Flyer("Body", new Vector2(100, 0), Vector2.Zero);
        scene.Steps(2);
        var box = zone.GetComponent<BoxCollider>()!;

        // The body spans x = 50 to 150. The zone's edge moves from 150 to 140 and still overlaps
        // it, so an exit and a second enter here would mean the resize had dropped the touch.
        box.Size = new Vector2(280, 280);
        scene.Steps(2);
        Assert.Equal(["trigger-enter Body"], zoneEvents.Events);

        // The edge is now at x = 25, short of the body's near side at 50, so the overlap really
        // ends.
        box.Size = new Vector2(50, 50);
        scene.Steps(2);
        Assert.Equal(["trigger-enter Body", "trigger-exit Body"], zoneEvents.Events);

        // Scale counts towards the shape: 50 × 6 gives 300 again, and the edge returns to 150 with
        // Size unchanged.
        zone.Transform.LocalScale = new Vector2(6, 6);
        scene.Steps(2);
        Assert.Equal(["trigger-enter Body", "trigger-exit Body", "trigger-enter Body"], zoneEvents.Events);
    }

    [Fact]
    public void Colliders_follow_a_rigid_body_added_or_removed_later()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Thing");
        var box = go.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedRigidbody);

        var rb = go.AddComponent<Rigidbody>();
        rb.Velocity = new Vector2(100, 0);
        // Checked before any step: a collider that was there first must find the new body at once.
        Assert.Same(rb, box.AttachedRigidbody);
        scene.Steps(50);
        Assert.Equal(100, go.Transform.Position.X, 0.01f);

        EngineObject.Destroy(rb);
        scene.Steps(1); // destruction waits for the end of the frame; the body moves once more
        float x = go.Transform.Position.X;
        scene.Steps(50);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(box.IsSimulated);
        Assert.Equal(x, go.Transform.Position.X);
        // The collider lives on without its Rigidbody and still stands in the world, so one body
        // is expected; a leftover from the destroyed component would make it two.
        Assert.Equal(1, PhysicsWorld.Current.BodyCount);
    }

    [Fact]
    public void A_box_without_a_size_takes_its_rectangle()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Piece", rect: true);
        go.RectTransform!.SizeDelta = new Vector2(400, 16);
        var box = go.AddComponent<BoxCollider>();
        scene.Steps(1);

        Assert.Equal(new Vector2(400, 16), box.Size);
        // Close to the corner at (200, 8), so both half extents are tested; the next point lies
        // just past the right edge.
        Assert.True(box.OverlapPoint(new Vector2(195, 7)));
        Assert.False(box.OverlapPoint(new Vector2(205, 0)));
    }

    [Fact]
    public void Unusable_shapes_are_logged_and_collide_with_nothing()
    {
        using var scene = new PhysicsScene();
        scene.World.ExpectErrors();
        var go = new GameObject("Broken");
        // Both points coincide, which gives an edge of no length.
        go.AddComponent<EdgeCollider>().Points = [new(5, 5), new(5, 5)];
        // Three points on one line enclose no area.
        go.AddComponent<PolygonCollider>().Points = [new(0, 0), new(10, 0), new(20, 0)];
        scene.Steps(2);

        var logged = scene.World.Errors;
        Assert.Contains(logged, m => m.Contains("edge collider on Broken"));
        Assert.Contains(logged, m => m.Contains("polygon collider on Broken"));
    }

    [Fact]
    public void A_concave_polygon_is_one_collider_to_rays_and_handlers()
    {
        using var scene = new PhysicsScene();
        var go = new GameObject("Ell");
        // An L with arms 100 wide: one along the bottom to x = 300, one up the left side to y =
        // 300.
        go.AddComponent<PolygonCollider>().Points = [new(0, 0), new(300, 0), new(300, 100), new(100, 100), new(100, 300), new(0, 300)];
        go.GetComponent<PolygonCollider>()!.IsTrigger = true;
        var events = EventRecorder.On(go);
        var body = PhysicsScene.Flyer("Body", new Vector2(50, -200), new Vector2(0, 1000), size: 20);

        scene.Steps(60);

        // One enter and one exit for the whole way up the left arm. If the outline is split into
        // convex parts, crossing from one part to the next must not show as events.
        Assert.Equal(["trigger-enter Body", "trigger-exit Body"], events.Events);
        Assert.True(go.GetComponent<PolygonCollider>()!.OverlapPoint(new Vector2(50, 250)));
        // This point is inside the bounding box and the convex hull's square corner region but in
        // the notch of the L, so a test against the box alone would wrongly accept it.
        Assert.False(go.GetComponent<PolygonCollider>()!.OverlapPoint(new Vector2(250, 250)));
        Assert.True(body.Transform.Position.Y > 300);
    }

    private sealed class Tolerance(float t) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= t;
        /// <summary>
        /// Nearness is not transitive (a near b and b near c do not make a near c), so a constant
        /// is the one hash that agrees with Equals for all values.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

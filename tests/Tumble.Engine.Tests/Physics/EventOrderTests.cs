/*
 * Pins down the exact sequence of trigger and contact events when the touching objects change
 * during or between steps. A test records both or one of the sides with EventRecorder, whose
 * OnEvent callback lets it act from inside a handler, then steps the scene and compares the whole
 * list, so a missing, doubled or swapped event fails. Handlers run after the step, when the world
 * is no longer locked, which is what lets them switch, move or destroy colliders. Destroy waits
 * for the frame's end while DestroyImmediate acts at once, and the expected lists differ
 * accordingly.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>
/// What handlers hear, and in which order, when colliders switch kind, are disabled, moved or destroyed while
/// they touch — often from inside a handler.
/// </summary>
[Collection("Static")]
public class EventOrderTests
{
    [Fact]
    public void Events_arrive_after_the_step_never_inside_it()
    {
        using var scene = new PhysicsScene();
        var star = PhysicsScene.StaticBox("Star", new Vector2(300, 0), new Vector2(50, 50), trigger: true);
        var events = EventRecorder.On(star);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(2000, 0));
        bool sawLockedWorld = false;
        Vector2 seenAt = default;
        events.OnEvent = (kind, other) =>
        {
            // Gathered over all events with |=, so one delivery during a step is enough to fail
            // the test.
            sawLockedWorld |= PhysicsWorld.Current.IsStepping;
            // The body moves 40 units a step and first overlaps at x = 240, when its front at 290
            // is past the star's edge at 275. A transform one step behind would read 200, below
            // the lower bound of 223 checked later.
            if (kind == "trigger-enter") seenAt = other.Transform.Position;
        };

        scene.Steps(30);

        Assert.False(sawLockedWorld);
        Assert.Equal(["trigger-enter Body", "trigger-exit Body"], events.Events);
        // The transform already carries the pose of the step that found the overlap.
        Assert.InRange(seenAt.X, 300 - 25 - 50 - 2, 300 + 25 + 50 + 2);
        Assert.True(body.Transform.Position.X > 300);
    }

    [Fact]
    public void A_solid_piece_turned_trigger_on_contact_gives_end_then_enter_then_exit()
    {
        using var scene = new PhysicsScene();
        var line = PhysicsScene.StaticBox("Line", new Vector2(500, 0), new Vector2(40, 400));
        var lineEvents = EventRecorder.On(line);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(2000, 0));
        var bodyEvents = EventRecorder.On(body.GameObject);
        var lineCollider = line.GetComponent<BoxCollider>()!;
        // Set after both recorders exist; body and lineCollider are captured, so the handler
        // changes the live objects between steps.
        lineEvents.OnEvent = (kind, _) =>
        {
            // As a track piece does: let the avatar through once it touched, and turn solid after it left.
            if (kind == "contact-begin")
            {
                // Changing the kind ends the contact and starts an overlap, which is why
                // contact-end must come before trigger-enter in the list.
                lineCollider.IsTrigger = true;
                // The contact has already stopped the body by the time this runs, so without a new
                // velocity it would stay at the line and never give the exit.
                body.Velocity = new Vector2(2000, 0);
            }
            else if (kind == "trigger-exit") lineCollider.IsTrigger = false;
        };

        scene.Steps(40);

        string[] expected = ["contact-begin Body", "contact-end Body", "trigger-enter Body", "trigger-exit Body"];
        Assert.Equal(expected, lineEvents.Events);
        // Both sides must hear the same sequence, each with the other's name.
        Assert.Equal(expected.Select(e => e.Replace("Body", "Line")), bodyEvents.Events);
        Assert.False(lineCollider.IsTrigger);
        Assert.True(body.Transform.Position.X > 600, "the body went through the piece while it was a trigger");
    }

    [Fact]
    public void A_trigger_turned_solid_around_a_body_gives_exit_then_contact()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", Vector2.Zero, new Vector2(300, 300), trigger: true);
        var zoneEvents = EventRecorder.On(zone);
        // At rest in the zone's centre, so the events that follow come from the change of kind and
        // not from movement.
        PhysicsScene.Flyer("Body", Vector2.Zero, Vector2.Zero);
        scene.Steps(3);
        Assert.Equal(["trigger-enter Body"], zoneEvents.Events);

        zone.GetComponent<BoxCollider>()!.IsTrigger = false;
        scene.Steps(3);

        // The overlap is closed as a trigger before the contact opens, so a handler that counts
        // enters and exits stays balanced.
        Assert.Equal(["trigger-enter Body", "trigger-exit Body", "contact-begin Body"], zoneEvents.Events);
    }

    /// <summary>
    /// The three levels at which a body can be taken out of the simulation: its collider, its whole
    /// object, or its Rigidbody.
    /// </summary>
    public enum Switch { Collider, Object, RigidbodyComponent }

    [Theory]
    [InlineData(Switch.Collider)]
    [InlineData(Switch.Object)]
    [InlineData(Switch.RigidbodyComponent)]
    public void Disabling_ends_an_overlap_once_and_enabling_begins_it_again(Switch what)
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", Vector2.Zero, new Vector2(300, 300), trigger: true);
        var zoneEvents = EventRecorder.On(zone);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, Vector2.Zero);
        var bodyEvents = EventRecorder.On(body.GameObject);
        scene.Steps(2);

        void Set(bool on)
        {
            switch (what)
            {
                case Switch.Collider: body.GetComponent<BoxCollider>()!.Enabled = on; break;
                case Switch.Object: body.GameObject.SetActive(on); break;
                case Switch.RigidbodyComponent: body.Enabled = on; break;
            }
        }

        Set(false);
        scene.Steps(3);
        // Switching off a second time must add nothing: the exit was already given, and the list
        // below allows just one.
        Set(false);
        scene.Steps(1);
        Set(true);
        scene.Steps(3);

        Assert.Equal(["trigger-enter Body", "trigger-exit Body", "trigger-enter Body"], zoneEvents.Events);
        // A deactivated object's own behaviours hear nothing while it is off.
        string[] own = what == Switch.Object
            ? ["trigger-enter Zone", "trigger-enter Zone"]
            : ["trigger-enter Zone", "trigger-exit Zone", "trigger-enter Zone"];
        // For Switch.Object the list has two enters in a row, because the exit falls while the
        // object is off. A behaviour that counts overlaps has to allow for that when it is
        // deactivated.
        Assert.Equal(own, bodyEvents.Events);
    }

    [Fact]
    public void Destroying_the_other_object_in_the_handler_gives_one_enter_and_one_exit()
    {
        using var scene = new PhysicsScene();
        var star = PhysicsScene.StaticBox("Star", new Vector2(400, 0), new Vector2(60, 60), trigger: true);
        var starEvents = EventRecorder.On(star);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(2000, 0));
        var bodyEvents = EventRecorder.On(body.GameObject);
        // The avatar eats the star: it destroys the star from its own enter.
        bodyEvents.OnEvent = (kind, other) =>
        {
            // The star stays alive until the frame ends, so the rest of this delivery can still
            // use it.
            if (kind == "trigger-enter") EngineObject.Destroy(other.GameObject);
        };

        scene.Steps(30);

        Assert.False(star.IsAlive());
        // The exit arrives although the star is going away, so the surviving side is not left with
        // an open overlap.
        Assert.Equal(["trigger-enter Star", "trigger-exit Star"], bodyEvents.Events);
        // The star's own recorder heard the enter in the same delivery (destruction waits for the frame's end).
        Assert.Equal(["trigger-enter Body"], starEvents.Events);
        // The pair itself must be gone too, not just its events.
        Assert.Equal(0, PhysicsWorld.Current.TouchingPairs);
    }

    [Fact]
    public void A_handler_that_destroys_a_collider_at_once_drops_its_pending_events()
    {
        using var scene = new PhysicsScene();
        // Two thin gates crossed within one step: whichever is heard first removes the other before its turn.
        var first = PhysicsScene.StaticBox("First", new Vector2(500, 0), new Vector2(10, 300), trigger: true);
        // The gates span x = 495 to 505 and 525 to 535. The body, 10 wide, goes from 345 to 545 in
        // one step of 200 units and ends beyond both.
        var second = PhysicsScene.StaticBox("Second", new Vector2(530, 0), new Vector2(10, 300), trigger: true);
        var body = PhysicsScene.Flyer("Body", new Vector2(345, 0), new Vector2(10_000, 0), size: 10);
        var bodyEvents = EventRecorder.On(body.GameObject);
        // DestroyImmediate removes the other gate while its events are still waiting, where
        // Destroy would leave it alive until the frame's end.
        EventRecorder.On(first).OnEvent = (kind, _) => { if (kind == "trigger-enter") EngineObject.DestroyImmediate(second); };
        EventRecorder.On(second).OnEvent = (kind, _) => { if (kind == "trigger-enter") EngineObject.DestroyImmediate(first); };

        scene.Steps(1);

        // Two crossings would give four events; the removed gate's enter and exit must both be
        // dropped.
        Assert.Equal(2, bodyEvents.Events.Count);
        // Which gate is heard first is left open, so its name is taken from the first event, as in
        // "trigger-enter First".
        string gate = bodyEvents.Events[0].Split(' ')[1];
        Assert.Equal(["trigger-enter " + gate, "trigger-exit " + gate], bodyEvents.Events);
        // More steps show that the dropped events do not turn up late.
        scene.Steps(3);
        Assert.Equal(2, bodyEvents.Events.Count);
        Assert.Equal(0, PhysicsWorld.Current.TouchingPairs);
    }

    [Fact]
    public void A_handler_that_destroys_its_own_body_is_safe_and_the_other_side_hears_the_exit()
    {
        using var scene = new PhysicsScene();
        var hazard = PhysicsScene.StaticBox("Hazard", new Vector2(300, 0), new Vector2(100, 100));
        var hazardEvents = EventRecorder.On(hazard);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(4000, 0));
        var bodyEvents = EventRecorder.On(body.GameObject);
        bodyEvents.OnEvent = (kind, _) =>
        {
            // The body destroys its own object while its contact is being delivered; the object
            // lasts until the end of the frame.
            if (kind == "contact-begin") EngineObject.Destroy(body.GameObject);
        };

        scene.Steps(10);

        Assert.False(body.IsAlive());
        // The hazard gets a matching end for its begin, while the destroyed body's own recorder
        // stops at the begin.
        Assert.Equal(["contact-begin Body", "contact-end Body"], hazardEvents.Events);
        Assert.Equal(["contact-begin Hazard"], bodyEvents.Events);
    }

    [Fact]
    public void A_handler_that_moves_the_body_out_gets_one_exit_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        var zone = PhysicsScene.StaticBox("Zone", new Vector2(200, 0), new Vector2(100, 100), trigger: true);
        var body = PhysicsScene.Flyer("Body", Vector2.Zero, new Vector2(1000, 0));
        var bodyEvents = EventRecorder.On(body.GameObject);
        bodyEvents.OnEvent = (kind, _) =>
        {
            // Without this the exit caused by the move would run the same code again.
            if (kind != "trigger-enter") return;
            body.Velocity = Vector2.Zero;
            // The move takes place between steps, so the overlap is found to be over in the next
            // one. The velocity is cleared first so that the body stays at exactly this position.
            body.Transform.Position = new Vector2(-1000, 0);
        };

        scene.Steps(20);

        Assert.Equal(["trigger-enter Zone", "trigger-exit Zone"], bodyEvents.Events);
        Assert.Equal(new Vector2(-1000, 0), body.Transform.Position);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        using var scene = new PhysicsScene();
        scene.World.ExpectError("broken handler");
        var zone = PhysicsScene.StaticBox("Zone", Vector2.Zero, new Vector2(300, 300), trigger: true);
        // Added before the recorder: if handlers run in component order, an exception that escaped
        // would keep the recorder from hearing the enter.
        zone.AddComponent<ThrowingHandler>();
        var zoneEvents = EventRecorder.On(zone);
        PhysicsScene.Flyer("Body", Vector2.Zero, Vector2.Zero);
        scene.Steps(2);

        Assert.Equal(["trigger-enter Body"], zoneEvents.Events);
        // The log has to name the handler's type, the method and the object, so that a broken
        // behaviour can be found.
        Assert.Contains(scene.World.Errors, m => m.Contains("ThrowingHandler.OnTriggerEnter") && m.Contains("Zone"));
    }

    /// <summary>
    /// Fails on enter and does nothing on exit, so the one expected error has a single source.
    /// </summary>
    private sealed class ThrowingHandler : Behaviour, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("broken handler");
        public void OnTriggerExit(Collider other) { }
    }
}

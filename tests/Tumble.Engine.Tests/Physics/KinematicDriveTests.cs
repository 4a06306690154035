/*
 * Drives a kinematic body with MoveTo, which turns a target pose and a duration into velocities
 * that the next step carries out. MoveTo therefore comes before scene.Steps, once per step, with
 * Time.FixedDeltaTime as the duration. The tests compare the pose reached, the direction of
 * turning and the events given on the way.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>A kinematic body driven to a pose each step: it ends there, turns the short way, and touches what it passes.</summary>
[Collection("Static")]
public class KinematicDriveTests
{
    /// <summary>
    /// The start pose is set before the Rigidbody is added, so the first MoveTo measures from it. A
    /// trigger by default, which reports what it passes without pushing it.
    /// </summary>
    private static Rigidbody Kinematic(Vector2 at, float rotation = 0, bool trigger = true)
    {
        var go = new GameObject("Mover");
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        var rb = go.AddComponent<Rigidbody>();
        rb.BodyType = RigidbodyType.Kinematic;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(40, 40);
        box.IsTrigger = trigger;
        return rb;
    }

    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(350f, 10f, 20f)] // across 0°: 20° forward, not 340° back
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 440f, 80f)] // whole turns drop out
    public void A_driven_body_ends_the_step_at_the_pose_asked_for(float from, float to, float expectedTurn)
    {
        var scene = new PhysicsScene();
        var rb = Kinematic(new Vector2(100, 50), from);

        rb.MoveTo(new Vector2(160, -30), to, Time.FixedDeltaTime);
        // Set by MoveTo itself, before the step: a 20° turn in 0.02 s is 1000° per second.
        Assert.Equal(expectedTurn / Time.FixedDeltaTime, rb.AngularVelocity, 0.5f);
        scene.Steps(1);

        Assert.Equal(160, rb.Transform.Position.X, 0.01f);
        Assert.Equal(-30, rb.Transform.Position.Y, 0.01f);
        // Folds the difference into -180 to 180. From 350 to a reading of 10 it is -340; adding
        // 540 gives 200, and taking off 180 leaves 20. The 540 keeps the value positive, as %
        // keeps the sign in C#.
        float turned = ((rb.Transform.Rotation - from) % 360 + 540) % 360 - 180;
        Assert.Equal(expectedTurn, turned, 0.05f);
    }

    [Fact]
    public void Driving_along_a_circle_stays_on_it_and_a_zero_step_changes_nothing()
    {
        var scene = new PhysicsScene();
        var rb = Kinematic(new Vector2(200, 0));
        for (int i = 1; i <= 100; i++)
        {
            float a = i * 0.05f;
            // A chord of about 10 units per step; errors that added up over the 100 steps would
            // carry the body off the radius.
            rb.MoveTo(new Vector2(200 * MathF.Cos(a), 200 * MathF.Sin(a)), 0, Time.FixedDeltaTime);
            scene.Steps(1);
            Assert.Equal(200, rb.Transform.Position.Length(), 0.05f);
        }
        var v = rb.Velocity;
        // A duration of zero gives no speed to reach the pose with, so the velocity must stay as
        // it was.
        rb.MoveTo(Vector2.Zero, 90, 0);
        Assert.Equal(v, rb.Velocity);
    }

    [Fact]
    public void A_driven_trigger_sweeping_over_a_resting_body_reports_it()
    {
        var scene = new PhysicsScene();
        var resting = PhysicsScene.Flyer("Avatar", new Vector2(0, 0), Vector2.Zero, 50);
        var mover = Kinematic(new Vector2(-300, 0));
        var seen = EventRecorder.On(mover.GameObject);

        for (int i = 1; i <= 30; i++)
        {
            // Goes from -300 to 300 in strides of 20, right across the avatar at the origin.
            mover.MoveTo(new Vector2(-300 + i * 20, 0), 0, Time.FixedDeltaTime);
            scene.Steps(1);
        }

        Assert.Contains("trigger-enter Avatar", seen.Events);
        Assert.Equal(Vector2.Zero, resting.Transform.Position);
    }
}

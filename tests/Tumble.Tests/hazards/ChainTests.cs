/*
 * Exercises the chasing chain (Niiu) on a simulated world whose clock the tests advance by hand.
 * Chain builds a track with a path, puts a moving head under it and gives the head its tail
 * lengths; the segments are then taken from ShootingPoolManager while the world steps. The tests
 * read the chain's recorded poses, its segments and its animators after a number of steps, and
 * check what goes back to the pool when a chain ends or is switched off. The pool and ResourceData
 * are shared instances, so a TestWorld has to be open and the templates set before a segment is
 * taken.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The chasing chain and the pool its segments come from.</summary>
[Collection("Static")]
public sealed class ChainTests
{
    /// <summary>
    /// Seconds of simulated time per step. The worked numbers below rest on it: a head at speed 200
    /// covers 200 * 0.02 = 4 units a step.
    /// </summary>
    private const double Step = 0.02;

    /// <summary>
    /// Gives the shared ResourceData the two templates that segments are made from. It must run
    /// before the first segment is taken, so Chain calls it first, and the pool-clearing test calls
    /// it itself because it takes a segment before it has a chain.
    /// </summary>
    private static void SegmentTemplates()
    {
        var data = ResourceData.Instance;
        data.ShootingEdge = Template.Parse("""{ "name": "Edge", "components": [ { "type": "Tumble.GlowBarLook" } ] }""", "edge");
        data.ShootingHint = Template.Parse("""{ "name": "Hint", "components": [ { "type": "Tumble.GlowBarLook" } ] }""", "hint");
    }

    /// <summary>
    /// Builds a chain whose head starts on the first waypoint, so at least one waypoint is needed.
    /// The head is a child of the track, which lets a test end or hide the whole chain through its
    /// parent. The lengths are set before the first step, and the segments add up to hit + body +
    /// tail, as in 2 + 4 + 3 = 9.
    /// </summary>
    private static Niiu Chain(Vector2[] waypoints, float speed, int hit = 0, int body = 4, int tail = 3, bool smooth = false)
    {
        SegmentTemplates();
        var track = new GameObject("Track");
        var path = track.AddComponent<WaypointPath>();
        path.waypoints.AddRange(waypoints);
        path.smooth = smooth;
        var head = new GameObject("Head", track.Transform);
        head.Transform.Position = waypoints[0];
        var mover = head.AddComponent<SplineMover>();
        mover.path = path;
        mover.speed = speed;
        var chain = head.AddComponent<Niiu>();
        chain.hitLenth = hit;
        chain.Lenth = body;
        chain.tallLenth = tail;
        return chain;
    }

    /// <summary>
    /// Shortest distance from p to the line drawn through the trace, found by projecting p on each
    /// stretch and clamping to its ends. With a stretch from (0, 0) to (4, 0) and p at (5, 1), t is
    /// 20 / 16 clamped to 1, so the distance is taken to (4, 0) and is about 1.41. A trace of fewer
    /// than two points gives float.MaxValue.
    /// </summary>
    private static float DistanceToTrace(Vector2 p, List<Vector2> trace)
    {
        float best = float.MaxValue;
        for (int i = 1; i < trace.Count; i++)
        {
            var a = trace[i - 1];
            var ab = trace[i] - a;
            // A stretch has no length when the head stood still for a step. Dividing by it would
            // give NaN, which would spread through the minimum and spoil the result.
            float t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return best;
    }

    /// <summary>
    /// The straight row is 600 units long and 120 steps cover about 480 of them, so the head is
    /// still moving when the checks run. The pace check at the end depends on that.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tail_lies_on_the_poses_the_head_passed_one_spacing_apart(bool curved)
    {
        using var world = new TestWorld();
        Vector2[] points = curved ? [new(-300, 0), new(0, 200), new(300, 0), new(300, -300)] : [new(-300, 0), new(300, 0)];
        var chain = Chain(points, speed: 200, smooth: curved);
        var trace = new List<Vector2>();
        for (int i = 0; i < 120; i++)
        {
            world.Host.Step(Step);
            trace.Add(chain.Transform.Position);
        }

        Assert.Equal(1.07f * chain.sizeDetile, chain.distance, 3);
        // The head has gone far enough to fill the pose list, so the loop below checks a tail of
        // full length.
        Assert.Equal(chain.MaxPoses, chain.passPosition.Count);
        for (int k = 0; k < chain.passPosition.Count; k++)
        {
            var pose = chain.passPosition[k].position;
            // On a straight track the poses are points the head stood on; on a bend they cut its corners slightly.
            Assert.True(DistanceToTrace(pose, trace) < (curved ? 1.5f : 0.01f), $"pose {k} at {pose} is off the head's way");
            // Neighbouring poses must be one spacing apart in a straight line, on the bend too.
            // Each segment sits exactly on the pose with its own index, and the guard allows for
            // more poses than segments.
            if (k > 0) Assert.Equal(chain.distance, Vector2.Distance(pose, chain.passPosition[k - 1].position), 2);
            if (k < chain.Edges.Count) Assert.Equal(pose, chain.Edges[k].Position);
        }
        // While moving, one pose per spacing: 4 units a step and 21.4 a pose give a pace of 5 steps per pose.
        Assert.Equal(5, chain.UpdateFrameCount);
    }

    /// <summary>
    /// With no hit segments nothing may ever be hidden, and the -1 of that row is not read. With
    /// two, some segments do get hidden, but the one at index 3 has to stay shown throughout.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(2, 3)]
    public void Resting_at_the_end_the_tail_runs_into_the_head_without_a_broken_pose(int hit, int neverHidden)
    {
        using var world = new TestWorld();
        var chain = Chain([new(0, 0), new(214, 0)], speed: 400, hit: hit);
        var hidden = new HashSet<int>();
        // At 8 units a step the 214 units are covered in about 27 steps, so nearly all of the 400
        // steps run with the head at rest, which is when the tail closes up on it.
        for (int i = 0; i < 400; i++)
        {
            world.Host.Step(Step);
            for (int k = 0; k < chain.Edges.Count; k++)
                if (!chain.Edges[k].GameObject.ActiveSelf) hidden.Add(k);
        }

        Assert.All(chain.passPosition, p => Assert.False(float.IsNaN(p.position.X) || float.IsNaN(p.position.Y)));
        // Once the tail has run in, no pose may lie further than one spacing from the end of the
        // path, where the head rests.
        Assert.All(chain.passPosition, p => Assert.True(Vector2.Distance(p.position, new Vector2(214, 0)) <= chain.distance + 0.01f));
        if (hit == 0) Assert.Empty(hidden);
        else
        {
            Assert.NotEmpty(hidden);
            Assert.DoesNotContain(neverHidden, hidden);
        }
    }

    [Fact]
    public void A_destroyed_chain_parks_its_plain_segments_hidden_and_the_next_chain_takes_them_back_shown()
    {
        using var world = new TestWorld();
        var chain = Chain([new(0, 0), new(100, 0)], speed: 100, hit: 2, body: 4, tail: 3);
        world.Host.Step(Step);
        // The game objects are copied to a list of their own while the chain is alive, because
        // they are compared with the pool after the chain is gone.
        var segments = chain.Edges.Select(t => t.GameObject).ToList();
        Assert.Equal(9, segments.Count);

        // Destroying the track takes the head and its chain with it. The step that follows lets
        // the destruction run its course before the pool is looked at.
        EngineObject.Destroy(chain.Transform.Parent!.GameObject);
        world.Host.Step(Step);

        var pool = ShootingPoolManager.Instance;
        // The first body segment and the three end segments carried an animation and are gone.
        Assert.Equal(2, pool.QueueShootingHint.Count);
        // Of the nine segments four were animated, which leaves five plain ones: the two hit
        // segments, and three of the four body segments.
        Assert.Equal(3, pool.QueueShootingEdge.Count);
        Assert.All(pool.QueueShootingHint.Concat(pool.QueueShootingEdge), go =>
        {
            Assert.False(go.ActiveSelf);
            Assert.Equal(Vector2.Zero, go.Transform.LocalPosition);
        });
        Assert.Equal(4, segments.Count(s => !s.IsAlive()));

        // The pool must hand out a parked segment again instead of making one, switched on and
        // carrying the pool's edge name.
        var again = pool.InstanceEdge();
        Assert.Contains(again, segments);
        Assert.True(again.ActiveSelf);
        Assert.Equal(ShootingPoolManager.EdgeName, again.Name);
    }

    [Fact]
    public void The_first_body_segment_and_the_end_segments_beat_with_the_chain_animation_at_its_speed()
    {
        using var world = new TestWorld();
        // The controller and the speed are both in place before the first step, which is when the
        // segments and their animators are set up.
        ResourceData.Instance.ShootingRuntimeControl = EndlessPatternSet.ChainController;
        var chain = Chain([new(0, 0), new(2000, 0)], speed: 100, hit: 0, body: 4, tail: 3);
        chain.animatorSpeed = 2;
        world.Host.Step(Step);

        Assert.Equal(4, chain.listEdgeAnimator.Count);
        var states = chain.listEdgeAnimator.Select(a => a.GetCurrentAnimatorStateInfo().Name).ToArray();
        Assert.Equal(["Edge_Body", "Edge_Tall_1", "Edge_Tall_2", "Edge_Tall_3"], states);
        Assert.All(chain.listEdgeAnimator, a => Assert.Equal(2, a.GetFloat(Niiu.SpeedParameter)));
        // Over one beat (0.8 s at speed 1, so 0.4 s here) each animated segment swells and shrinks back; the end
        // segments stay smaller the further back they are.
        var sizes = chain.listEdgeAnimator.Select(_ => new List<float>()).ToArray();
        // Twenty steps of 0.02 s make 0.4 s, one whole beat at speed 2, so each list holds both
        // the largest and the smallest size of its segment.
        for (int i = 0; i < 20; i++)
        {
            world.Host.Step(Step);
            for (int k = 0; k < sizes.Length; k++) sizes[k].Add(chain.listEdgeAnimator[k].Transform.LocalScale.X);
        }
        Assert.All(sizes, s => Assert.True(s.Max() > s.Min() * 1.15f, "a segment did not beat: " + string.Join(", ", s)));
        Assert.True(sizes[1].Max() > sizes[3].Max());
    }

    [Fact]
    public void A_chain_put_away_and_taken_again_lays_a_fresh_tail_with_the_same_animated_segments()
    {
        using var world = new TestWorld();
        ResourceData.Instance.ShootingRuntimeControl = EndlessPatternSet.ChainController;
        var chain = Chain([new(0, 0), new(600, 0)], speed: 300, hit: 2, body: 4, tail: 3);
        // One second at speed 300 brings the head to about the middle of the 600 units, so a tail
        // that wrongly kept its old poses would show in the last checks.
        world.Host.RunFor(1, Step);
        var animated = chain.listEdgeAnimator.Select(a => a.GameObject).ToList();
        var track = chain.Transform.Parent!.GameObject;

        track.SetActive(false);
        world.Host.Step(Step);
        Assert.All(animated, go => Assert.False(go.ActiveSelf));
        // Switching the track off parks just the five plain segments. The four animated ones stay
        // with the chain, hidden, and are used again on its next turn.
        Assert.Equal(5, ShootingPoolManager.Instance.QueueShootingHint.Count + ShootingPoolManager.Instance.QueueShootingEdge.Count);

        // The mover is sent back to the start before the track is shown, so that the first pose of
        // the new turn is laid at the start of the path.
        chain.mover!.Restart();
        track.SetActive(true);
        world.Host.Step(Step);

        Assert.Equal(9, chain.Edges.Count);
        Assert.Equal(animated, chain.listEdgeAnimator.Select(a => a.GameObject));
        Assert.All(animated, go => Assert.True(go.ActiveSelf));
        Assert.Equal(0, ShootingPoolManager.Instance.QueueShootingHint.Count + ShootingPoolManager.Instance.QueueShootingEdge.Count);
        // The new tail starts where the path starts again, not where the last turn left off.
        Assert.Equal(new Vector2(0, 0), chain.passPosition[^1].position);
        // One step at speed 300 is 6 units, far less than a spacing, so a fresh tail cannot have
        // more than a pose or two yet.
        Assert.True(chain.passPosition.Count <= 2);
    }

    [Fact]
    public void Clearing_the_pool_destroys_only_parked_segments_not_those_of_a_live_chain()
    {
        using var world = new TestWorld();
        var parked = ShootingPoolManager.Instance;
        SegmentTemplates();
        var spare = parked.InstanceHint();
        // The spare is parked before the chain exists, so the chain takes it for one of its own
        // segments. It has been through the queue and is now in use, which the clearing must
        // respect.
        parked.Destory(spare);
        var chain = Chain([new(0, 0), new(100, 0)], speed: 100, hit: 1, body: 2, tail: 0);
        world.Host.Step(Step);
        var inUse = chain.Edges.Select(t => t.GameObject).ToList();
        // Taken and parked after the chain has its segments, so this one is still in the queue
        // when the pool is cleared.
        var extra = parked.InstanceEdge();
        parked.Destory(extra);

        ShootingPool.Clear();

        Assert.Contains(spare, inUse);
        Assert.False(extra.IsAlive());
        Assert.All(inUse, s => Assert.True(s.IsAlive()));
        Assert.Empty(parked.QueueShootingEdge);
        Assert.Empty(parked.QueueShootingHint);
    }
}

/*
 * Casts rays through the static Physics queries at a few placed colliders and checks which are
 * hit, in what order, and with what distance, point and normal. Each test first builds a
 * PhysicsScene, because the queries take no scene argument, and disposes it at the end. None of
 * the tests steps the scene, so a query has to see colliders as soon as they are created or moved.
 * The tests share the "Static" collection, which keeps xUnit from running them in parallel with
 * each other over that shared state.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

[Collection("Static")]
public class RaycastTests
{
    /// <summary>
    /// Defaults to all layers with triggers included, so a test names only the filter it is about.
    /// The fresh list means hits from an earlier cast cannot leak into the result.
    /// </summary>
    private static List<RaycastHit> Cast(Vector2 origin, Vector2 direction, float distance, int mask = Physics.AllLayers, bool triggers = true)
    {
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(origin, direction, distance, hits, mask, triggers);
        return hits;
    }

    private static string[] Names(List<RaycastHit> hits) => hits.Select(h => h.Collider.Name).ToArray();

    [Fact]
    public void Hits_come_nearest_first_once_per_collider_with_point_normal_and_distance()
    {
        using var scene = new PhysicsScene();
        // Made far to near, so that creation order cannot pass for distance order.
        PhysicsScene.StaticBox("Far", new Vector2(600, 0), new Vector2(20, 100));
        // The helper takes only two points, so the chain is swapped for a four-point one that
        // meets y = 0 at x = 390, 410 and 430.
        PhysicsScene.StaticEdge("Zigzag", new Vector2(380, -50), new Vector2(420, 50)).GetComponent<EdgeCollider>()!.Points =
            [new(380, -50), new(400, 50), new(420, -50), new(440, 50)];
        PhysicsScene.StaticBox("Star", new Vector2(300, 0), new Vector2(20, 20), trigger: true);
        PhysicsScene.StaticBox("Near", new Vector2(200, 0), new Vector2(20, 100));

        // The direction has length 2 on purpose: the distances below are still in world units, so
        // Near's face at 200 - 10 reads 190 and not 95.
        var hits = Cast(Vector2.Zero, new Vector2(2, 0), 1000);

        Assert.Equal(["Near", "Star", "Zigzag", "Far"], Names(hits));
        Assert.Equal(190, hits[0].Distance, 0.5f);
        Assert.Equal(new Vector2(190, 0), hits[0].Point, new Vector2Tolerance(0.5f));
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal, new Vector2Tolerance(1e-3f));
        Assert.Equal(290, hits[1].Distance, 0.5f);
        // The chain crosses the ray three times; only the nearest crossing counts.
        Assert.Equal(390, hits[2].Distance, 0.5f);
        Assert.Equal(590, hits[3].Distance, 0.5f);
        // Pairs each hit with the one after it; equal distances are allowed, a decrease is not.
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
    }

    [Fact]
    public void Layer_masks_triggers_and_length_limit_what_is_hit()
    {
        using var scene = new PhysicsScene();
        int background = Layers.Ensure("BackGround");
        PhysicsScene.StaticBox("Near", new Vector2(200, 0), new Vector2(20, 100)).Layer = background;
        PhysicsScene.StaticBox("Star", new Vector2(300, 0), new Vector2(20, 20), trigger: true);
        PhysicsScene.StaticBox("Far", new Vector2(600, 0), new Vector2(20, 100));

        // The mask has one bit per layer index, so the complement drops only the background layer,
        // and the next line's plain bit keeps only that layer.
        Assert.Equal(["Star", "Far"], Names(Cast(Vector2.Zero, Vector2.UnitX, 1000, ~(1 << background))));
        Assert.Equal(["Near"], Names(Cast(Vector2.Zero, Vector2.UnitX, 1000, 1 << background)));
        Assert.Equal(["Near", "Far"], Names(Cast(Vector2.Zero, Vector2.UnitX, 1000, triggers: false)));
        // Far's face is at 590, beyond the 400 limit, while Star's at 290 is within it.
        Assert.Equal(["Near", "Star"], Names(Cast(Vector2.Zero, Vector2.UnitX, 400)));
        Assert.Empty(Cast(Vector2.Zero, -Vector2.UnitX, 1000));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_reports_it_first_at_distance_zero()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.StaticBox("Around", Vector2.Zero, new Vector2(200, 200));
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector2(10, 0);
        ball.AddComponent<CircleCollider>().Radius = 40;
        PhysicsScene.StaticBox("Ahead", new Vector2(500, 0), new Vector2(20, 100));

        var hits = Cast(Vector2.Zero, Vector2.UnitX, 1000);

        Assert.Equal(3, hits.Count);
        // Both colliders hold the origin and tie at distance 0, so their order is not fixed; the
        // names are sorted before comparing.
        Assert.Equal(["Around", "Ball"], Names(hits).Take(2).Order());
        Assert.All(hits.Take(2), h => Assert.Equal(0, h.Distance));
        Assert.All(hits.Take(2), h => Assert.Equal(Vector2.Zero, h.Point));
        // There is no surface crossing to take a normal from; the expected one points back against
        // the ray, and holds whichever of the two tied colliders comes first.
        Assert.Equal(new Vector2(-1, 0), hits[0].Normal);
        Assert.Equal("Ahead", hits[2].Collider.Name);
        // With no direction only the colliders holding the origin are found.
        Assert.Equal(["Around", "Ball"], Names(Cast(Vector2.Zero, Vector2.Zero, 100)).Order());
        Assert.True(Physics.Raycast(Vector2.Zero, Vector2.UnitX, 1000, out var nearest));
        Assert.Equal(0, nearest.Distance);
    }

    [Fact]
    public void Rays_see_where_transforms_were_moved_before_any_step()
    {
        using var scene = new PhysicsScene();
        var box = PhysicsScene.StaticBox("Box", new Vector2(200, 0), new Vector2(20, 20));
        // Proves the box can be hit at its first place, so the empty result after the move means
        // the old position was given up.
        Assert.Single(Cast(Vector2.Zero, Vector2.UnitX, 1000));

        // No step runs between this move and the casts, so the query itself must pick up the
        // changed transform. The box's lower face is then at 500 - 10 = 490.
        box.Transform.Position = new Vector2(0, 500);

        Assert.Empty(Cast(Vector2.Zero, Vector2.UnitX, 1000));
        Assert.Equal(490, Cast(Vector2.Zero, Vector2.UnitY, 1000).Single().Distance, 0.5f);
    }

    [Fact]
    public void Bad_rays_find_nothing_instead_of_failing()
    {
        using var scene = new PhysicsScene();
        PhysicsScene.StaticBox("Box", new Vector2(200, 0), new Vector2(20, 20));

        Assert.Empty(Cast(new Vector2(float.NaN, 0), Vector2.UnitX, 1000));
        Assert.Empty(Cast(Vector2.Zero, new Vector2(float.NaN, 1), 1000));
        Assert.Empty(Cast(Vector2.Zero, Vector2.UnitX, -5));
        // An infinite length is not a bad ray: it means no limit, and the box ahead is still
        // found. NaN parts and a negative length give an empty list.
        Assert.Single(Cast(Vector2.Zero, Vector2.UnitX, float.PositiveInfinity));
    }

    private sealed class Vector2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, so one
        /// constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

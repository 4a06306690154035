/*
 * Checks the mesh FOVMesh builds around a target object: a centre vertex, then one vertex per ray,
 * joined into a closed fan of triangles. Fan sets up a component around a target at (10, 20), and
 * the mesh is read only after the host has stepped a frame. The level of detail is the angle in
 * degrees between rays, so it decides the vertex and index counts.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>The field-of-view fan: its shape, its rays stopped by the chosen layers only, and lods that cannot split 360.</summary>
[Collection("Static")]
public sealed class FOVMeshTests
{
    /// <summary>
    /// Each mask is a layer bit such as 1 &lt;&lt; 8, not a layer number; with no masks the list
    /// gets nothing added and rays run to the full range.
    /// </summary>
    private static FOVMesh Fan(int lod, float range, params int[] masks)
    {
        var target = new GameObject("Seen");
        target.Transform.Position = new Vector2(10, 20);
        var fov = new GameObject("FOV").AddComponent<FOVMesh>();
        fov.playerObject = target;
        fov.levelOfDetails = lod;
        fov.range = range;
        fov.layerMask.AddRange(masks);
        return fov;
    }

    [Fact]
    public void Four_rays_make_five_vertices_up_right_down_left_and_four_triangles_round_the_centre()
    {
        using var w = new TestWorld();
        var fov = Fan(90, 100);
        w.Host.StepFrames(1);
        var c = new Vector2(10, 20);
        Assert.Equal(new[] { c, c + new Vector2(0, 100), c + new Vector2(100, 0), c + new Vector2(0, -100), c + new Vector2(-100, 0) },
            fov.mesh!.Vertices.ToArray(), new Tumble.Tests.hazards.Vec2Near(1e-3f));
        // Triangle i is (0, i, i + 1); the last one wraps back to vertex 1 to close the circle.
        Assert.Equal([0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1], fov.mesh.Triangles.ToArray());
        Assert.Equal(c, fov.Transform.Position);
    }

    [Fact]
    public void Only_colliders_of_the_chosen_layers_stop_rays_and_without_layers_the_fan_is_a_regular_polygon()
    {
        using var w = new TestWorld();
        const int wallLayer = 8;
        var wall = new GameObject("Wall") { Layer = wallLayer };
        wall.Transform.Position = new Vector2(60, 20);
        wall.AddComponent<BoxCollider>().Size = new Vector2(20, 400);
        var blocked = Fan(1, 200, 1 << wallLayer);
        var open = Fan(1, 200);
        var otherLayer = Fan(1, 200, 1 << 9);
        // The wall is 20 wide and centred on x = 60, so its near face is at x = 50. The upward ray
        // runs along x = 10, misses it and reaches y = 20 + 200.
        w.Host.StepFrames(2);
        // The ray along +x (90 degrees clockwise from up, vertex 91) stops at the wall's near face.
        Assert.Equal(new Vector2(50, 20), blocked.mesh!.Vertices[91], new Tumble.Tests.hazards.Vec2Near(0.5f));
        Assert.Equal(new Vector2(10, 220), blocked.mesh.Vertices[1], new Tumble.Tests.hazards.Vec2Near(0.01f));
        foreach (var fan in new[] { open, otherLayer })
        {
            Assert.Equal(361, fan.mesh!.VertexCount);
            for (int i = 1; i < 361; i++) Assert.Equal(200, Vector2.Distance(fan.mesh.Vertices[i], new Vector2(10, 20)), 2);
        }
    }

    /// <summary>
    /// For example 7 does not divide 360 but 6 does, giving 61 vertices and 180 indices. Values
    /// below 1 become 1, and values above 360 become 360.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(7, 6)]
    [InlineData(500, 360)]
    [InlineData(45, 45)]
    public void A_lod_that_does_not_split_360_is_lowered_to_one_that_does_and_the_arrays_fit(int requested, int used)
    {
        using var w = new TestWorld();
        var fov = Fan(requested, 50);
        w.Host.StepFrames(1);
        Assert.Equal(used, fov.lod);
        Assert.Equal(360 / used + 1, fov.mesh!.VertexCount);
        Assert.Equal(3 * (360 / used), fov.mesh.IndexCount);
    }
}

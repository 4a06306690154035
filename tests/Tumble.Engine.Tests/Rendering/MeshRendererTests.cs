/*
 * Checks how a Mesh becomes triangle commands through MeshRenderer, and that refilling a mesh
 * costs no memory. The renderer writes three vertices per triangle into the draw list, and a
 * command points at its own run of them by VertexStart and VertexCount. The tests therefore read
 * positions and colours from drawing.List after a frame, not from the mesh.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class MeshRendererTests
{
    /// <summary>A fan of four rays of length 100: a centre, four rim vertices and the closing triangle (0, 4, 1).</summary>
    private static Mesh Fan()
    {
        var mesh = new Mesh();
        mesh.SetVertices([Vector2.Zero, new Vector2(0, 100), new Vector2(100, 0), new Vector2(0, -100), new Vector2(-100, 0)]);
        mesh.SetColors([Color.White, Color.Clear, Color.Clear, Color.Clear, Color.Clear]);
        // The rim is closed by naming vertex 1 again, so four triangles need only five vertices.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1]);
        return mesh;
    }

    [Theory]
    [InlineData(false, 50, 150)]
    [InlineData(true, 0, 100)]
    public void Triangles_carry_vertex_colours_through_the_transform(bool worldSpace, float x, float y)
    {
        var drawing = new Drawing();
        var r = Drawing.Object("fov", new Vector2(50, 50)).AddComponent<MeshRenderer>();
        r.mesh = Fan();
        r.verticesInWorldSpace = worldSpace;
        r.color = new Color(1, 1, 1, 0.5f);

        var c = drawing.Frame()[0];

        Assert.Equal(DrawKind.Triangles, c.Kind);
        // Four triangles of three indices each give 12 vertices: shared mesh vertices are written
        // out once per use.
        Assert.Equal(12, c.VertexCount);
        var v = drawing.List.Vertices.Slice(c.VertexStart, c.VertexCount);
        // Entry 1 is mesh vertex 1 at (0, 100). The object at (50, 50) shifts it to (50, 150),
        // unless the vertices are already in world space.
        Approx.Equal(new Vector2(x, y), v[1].Position);
        // The renderer's colour multiplies the vertex colour: white at the centre becomes half
        // transparent, while the clear rim stays clear.
        Approx.Equal(new Color(1, 1, 1, 0.5f), v[0].Color);
        Approx.Equal(Color.Clear, v[1].Color);
        // The last index is 1 again, so the fan must end exactly where it began.
        Approx.Equal(v[11].Position, v[1].Position);
    }

    [Fact]
    public void Triangles_naming_missing_vertices_are_skipped_and_mismatched_colours_draw_white()
    {
        var drawing = new Drawing();
        var mesh = new Mesh();
        mesh.SetVertices([Vector2.Zero, new Vector2(10, 0), new Vector2(0, 10)]);
        mesh.SetColors([Color.Red]);
        // Of these three triangles the second names vertex 7 and the third vertex -1. Only the
        // first has all its vertices, leaving 3 in the command. One colour for three vertices does
        // not match either, so red is dropped for white.
        mesh.SetTriangles([0, 1, 2, 0, 2, 7, -1, 0, 1]);
        Drawing.Object("m").AddComponent<MeshRenderer>().mesh = mesh;

        var c = drawing.Frame()[0];

        Assert.Equal(3, c.VertexCount);
        Assert.All(drawing.List.Vertices.ToArray(), v => Assert.Equal(Color.White, v.Color));
        // Two indices make no whole triangle; that is refused when set, whereas an index out of
        // range is only skipped when drawing.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([0, 1]));
    }

    [Fact]
    public void A_mesh_rebuilt_with_no_more_vertices_reuses_its_arrays()
    {
        var mesh = Fan();
        // The input lives on the stack, so the measured bytes can come only from the mesh.
        Span<Vector2> vertices = stackalloc Vector2[5];
        Span<int> triangles = stackalloc int[12];
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mesh.Clear();
            // Sizes run over 0 to 4 vertices and 0, 3, 6 or 9 indices, within the 5 and 12 the
            // mesh already had room for. Growing past those would be allowed to allocate.
            mesh.SetVertices(vertices[..(i % 5)]);
            mesh.SetTriangles(triangles[..(i % 4 * 3)]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

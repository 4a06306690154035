using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// Draws a <see cref="Mesh"/> as coloured triangles, through the transform unless the vertices are already world
/// positions (<see cref="verticesInWorldSpace"/>). Vertex colours are multiplied by <see cref="color"/> and the
/// material's tint. A triangle that names a vertex the mesh does not have is skipped.
/// </summary>
public sealed class MeshRenderer : MaterialRenderer
{
    public Mesh? mesh;
    public Color color = Color.White;
    public bool verticesInWorldSpace;

    protected internal override void Draw(DrawList list)
    {
        var m = mesh;
        if (m is null || m.IndexCount == 0) return;
        var vertices = m.Vertices;
        var colors = m.Colors;
        var indices = m.Triangles;
        bool perVertex = colors.Length == vertices.Length;
        var tint = color * MaterialTint;
        var toWorld = verticesInWorldSpace ? Matrix3x2.Identity : Transform.LocalToWorld;

        int valid = 0;
        for (int i = 0; i < indices.Length; i += 3)
            if (InRange(indices, i, vertices.Length)) valid++;
        if (valid == 0) return;

        ref var c = ref list.AddTriangles(valid * 3, out var output);
        int o = 0;
        for (int i = 0; i < indices.Length; i += 3)
        {
            if (!InRange(indices, i, vertices.Length)) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = indices[i + k];
                output[o++] = new ColoredVertex(Vector2.Transform(vertices[v], toWorld), perVertex ? colors[v] * tint : tint);
            }
        }
        ApplyMaterial(ref c);
    }

    private static bool InRange(ReadOnlySpan<int> indices, int i, int count) =>
        (uint)indices[i] < (uint)count && (uint)indices[i + 1] < (uint)count && (uint)indices[i + 2] < (uint)count;
}

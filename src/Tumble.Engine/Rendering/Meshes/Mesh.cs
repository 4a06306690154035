using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// Vertices with colours and triangles as index triples. The arrays are kept and reused: a mesh rebuilt every
/// frame with the same or fewer vertices (a field-of-view fan) does not allocate.
/// </summary>
public sealed class Mesh
{
    private Vector2[] _vertices = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _colorCount;
    private int _indexCount;

    public string Name { get; set; } = "";

    public int VertexCount => _vertexCount;
    /// <summary>Entries of the triangle list: three per triangle.</summary>
    public int IndexCount => _indexCount;
    public ReadOnlySpan<Vector2> Vertices => _vertices.AsSpan(0, _vertexCount);
    /// <summary>One colour per vertex, or empty (every vertex white).</summary>
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _colorCount);
    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    public void Clear()
    {
        _vertexCount = _colorCount = _indexCount = 0;
    }

    public void SetVertices(ReadOnlySpan<Vector2> vertices)
    {
        Fit(ref _vertices, vertices.Length);
        vertices.CopyTo(_vertices);
        _vertexCount = vertices.Length;
    }

    /// <summary>Colours per vertex; a count that does not match the vertices draws the mesh white.</summary>
    public void SetColors(ReadOnlySpan<Color> colors)
    {
        Fit(ref _colors, colors.Length);
        colors.CopyTo(_colors);
        _colorCount = colors.Length;
    }

    /// <summary>Index triples into the vertices; the count must be a multiple of three.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("triangle indices come in threes: " + indices.Length, nameof(indices));
        Fit(ref _triangles, indices.Length);
        indices.CopyTo(_triangles);
        _indexCount = indices.Length;
    }

    private static void Fit<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[length];
    }
}

using System.Numerics;

namespace Tumble.Engine;

public enum DrawKind : byte { Sprite, Line, Circle, Triangles, Text, Rect }

/// <summary>World space is seen through the camera; Screen space is game-screen pixels (origin bottom-left, y up).</summary>
public enum DrawSpace : byte { World, Screen }

public enum BlendMode : byte { Alpha, Additive }

public enum TextAlign : byte { Left, Center, Right }

/// <summary>
/// One thing to draw. A plain struct so that a frame's draw list is a reused array, allocation-free once warm.
/// Which fields matter depends on <see cref="Kind"/>:
/// Sprite — Texture, Source (pixels), Transform (unit quad centred on the pivot → world/screen);
/// Line — A, B, Width; Circle — A (centre), Width (radius), Segments;
/// Triangles — VertexStart/VertexCount into the list's vertex buffer; Rect — A (min), B (max);
/// Text — Text, A (anchor point), Width (font size), Align, MaxWidth (0: no wrapping).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public DrawSpace Space;
    public BlendMode Blend;
    public TextAlign Align;
    public int SortingLayer;
    public int Order;
    public int Sequence;
    public Color Color;
    public Vector2 A;
    public Vector2 B;
    public float Width;
    public float MaxWidth;
    public int Segments;
    public int Texture;
    public RectF Source;
    public Matrix3x2 Transform;
    public string? Text;
    public int VertexStart;
    public int VertexCount;
    public float Effect;
    /// <summary>Screen-space clip rectangle (a mask); Width 0 means none.</summary>
    public RectF Clip;
}

public struct ColoredVertex(Vector2 position, Color color)
{
    public Vector2 Position = position;
    public Color Color = color;
}

/// <summary>
/// The frame's drawing, as data: renderers and overlays append commands, the backend sorts and draws them. The
/// engine never touches the GPU; tests read the list to check what would be drawn.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private ColoredVertex[] _vertices = new ColoredVertex[1024];
    private int _count;
    private int _vertexCount;
    // A cached comparison over a span: sorting allocates nothing, so a warm frame stays allocation-free.
    private static readonly Comparison<DrawCommand> Compare = CompareCommands;

    public int Count => _count;
    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _count);
    public ReadOnlySpan<ColoredVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>Defaults applied to the commands added next (the renderer's sorting, space and clip).</summary>
    public DrawSpace CurrentSpace;
    public int CurrentSortingLayer;
    public int CurrentOrder;
    public RectF CurrentClip;

    public void Clear()
    {
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _vertexCount = 0;
        CurrentSpace = DrawSpace.World;
        CurrentSortingLayer = CurrentOrder = 0;
        CurrentClip = default;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count];
        c = default;
        c.Kind = kind;
        c.Space = CurrentSpace;
        c.SortingLayer = CurrentSortingLayer;
        c.Order = CurrentOrder;
        c.Clip = CurrentClip;
        c.Sequence = _count;
        c.Transform = Matrix3x2.Identity;
        _count++;
        return ref c;
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        ref var c = ref Add(DrawKind.Line);
        c.A = a; c.B = b; c.Width = width; c.Color = color;
    }

    public void Circle(Vector2 centre, float radius, Color color, int segments = 0, BlendMode blend = BlendMode.Alpha)
    {
        ref var c = ref Add(DrawKind.Circle);
        c.A = centre; c.Width = radius; c.Color = color; c.Segments = segments; c.Blend = blend;
    }

    public void Rect(Vector2 min, Vector2 max, Color color)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.A = min; c.B = max; c.Color = color;
    }

    public void Sprite(int texture, RectF source, Matrix3x2 transform, Color tint, BlendMode blend = BlendMode.Alpha, float effect = 0)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Texture = texture; c.Source = source; c.Transform = transform; c.Color = tint; c.Blend = blend; c.Effect = effect;
    }

    public void Text(string text, Vector2 anchor, float size, Color color, TextAlign align = TextAlign.Left, float maxWidth = 0)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text; c.A = anchor; c.Width = size; c.Color = color; c.Align = align; c.MaxWidth = maxWidth;
    }

    /// <summary>Triangles (three vertices each) with vertex colours.</summary>
    public void Triangles(ReadOnlySpan<ColoredVertex> vertices, BlendMode blend = BlendMode.Alpha)
    {
        EnsureVertices(vertices.Length);
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        ref var c = ref Add(DrawKind.Triangles);
        c.VertexStart = _vertexCount; c.VertexCount = vertices.Length; c.Blend = blend; c.Color = Color.White;
        _vertexCount += vertices.Length;
    }

    /// <summary>
    /// A triangles command whose <paramref name="vertexCount"/> vertices the caller writes in place (no copy and no
    /// scratch buffer); the span stays valid until more vertices are added.
    /// </summary>
    public ref DrawCommand AddTriangles(int vertexCount, out Span<ColoredVertex> vertices)
    {
        EnsureVertices(vertexCount);
        vertices = _vertices.AsSpan(_vertexCount, vertexCount);
        ref var c = ref Add(DrawKind.Triangles);
        c.VertexStart = _vertexCount; c.VertexCount = vertexCount; c.Color = Color.White;
        _vertexCount += vertexCount;
        return ref c;
    }

    private void EnsureVertices(int more)
    {
        int need = _vertexCount + more;
        if (need <= _vertices.Length) return;
        int size = _vertices.Length;
        while (size < need) size *= 2;
        Array.Resize(ref _vertices, size);
    }

    /// <summary>World first, then screen; inside a space by sorting layer, order, then the order of adding.</summary>
    public void Sort() => _commands.AsSpan(0, _count).Sort(Compare);

    private static int CompareCommands(DrawCommand x, DrawCommand y)
    {
        // Enum.CompareTo takes an object: comparing the enum values directly boxed both on every comparison.
        int c = ((byte)x.Space).CompareTo((byte)y.Space);
        if (c != 0) return c;
        c = x.SortingLayer.CompareTo(y.SortingLayer);
        if (c != 0) return c;
        c = x.Order.CompareTo(y.Order);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}

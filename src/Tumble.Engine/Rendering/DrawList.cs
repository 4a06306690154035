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
/// Text — Text, A (anchor point: the top of the first line, at its left end, centre or right end by Align),
/// Width (font size in pixels of the space), Align, MaxWidth (0: no wrapping; else lines break to fit it).
/// Texture ids come from <see cref="TextureSource"/>; id 0 is a white pixel (an untextured quad).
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

    /// <summary>Gives every command added since <paramref name="first"/> (a count read before adding) the effect code.</summary>
    public void SetEffectSince(int first, float effect)
    {
        for (int i = Math.Max(0, first); i < _count; i++) _commands[i].Effect = effect;
    }

    public void Line(Vector2 a, Vector2 b, float width, Color color, BlendMode blend = BlendMode.Alpha)
    {
        ref var c = ref Add(DrawKind.Line);
        c.A = a; c.B = b; c.Width = width; c.Color = color; c.Blend = blend;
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

    /// <summary>
    /// Measures a text as the backend will draw it (width of the widest line, height of all lines); without a
    /// backend an estimate from the font size. Layout code (labels, wrapping boxes) uses it.
    /// </summary>
    public static Vector2 MeasureText(string text, float size, float maxWidth = 0)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        var measurer = TextMeasurer;
        return measurer is not null ? measurer(text, size, maxWidth) : EstimateText(text, size, maxWidth);
    }

    /// <summary>Set by the backend to its font's real metrics.</summary>
    public static Func<string, float, float, Vector2>? TextMeasurer { get; set; }

    private static Vector2 EstimateText(string text, float size, float maxWidth)
    {
        float widest = 0, line = 0;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
            float w = ch >= 0x2E80 ? size : size * 0.55f;
            if (maxWidth > 0 && line + w > maxWidth && line > 0) { widest = Math.Max(widest, line); line = 0; lines++; }
            line += w;
        }
        return new Vector2(Math.Max(widest, line), lines * size * 1.2f);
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

/// <summary>
/// Texture ids for sprites. A picture is registered once (from a PNG file or PNG bytes of a bundle) and drawn by
/// its id; the backend turns an id into a GPU texture the first time it is drawn. Sizes come from the PNG header,
/// so layout works the same without a window. Id 0 is the built-in white pixel. A picture written at run time holds
/// its id until it is released (<see cref="RuntimeTexture.Release"/>); the id then goes to the next such picture,
/// and the backend frees what it held for it (<see cref="TakeReleased"/>).
/// </summary>
public static class TextureSource
{
    public const int White = 0;

    private static readonly List<Entry> Entries = [new Entry("white", null, null, 1, 1)];
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal);
    private static readonly Stack<int> FreeIds = new();
    private static readonly List<int> ReleasedIds = new();
    private static readonly object Gate = new();
    private static int _runtimeCount;

    private sealed record Entry(string Name, string? Path, byte[]? Png, int Width, int Height, RuntimeTexture? Runtime = null, bool Released = false);

    /// <summary>Pictures written at run time that are not released: what a long run watches to stay bounded.</summary>
    public static int RuntimeCount
    {
        get { lock (Gate) return _runtimeCount; }
    }

    /// <summary>Gives a picture written at run time its id (one a released picture left, if any); the backend uploads its pixels whenever they change.</summary>
    internal static int Register(RuntimeTexture texture)
    {
        lock (Gate)
        {
            _runtimeCount++;
            var entry = new Entry(texture.Name, null, null, texture.Width, texture.Height, texture);
            if (FreeIds.TryPop(out int id))
            {
                // Not yet heard of by a backend (a headless run has none): it tells the new picture apart by itself,
                // and the list of releases stays as short as the free ids.
                ReleasedIds.Remove(id);
                Entries[id] = entry;
                return id;
            }
            Entries.Add(entry);
            return Entries.Count - 1;
        }
    }

    /// <summary>The picture's id leaves it: the id draws nothing until another picture takes it.</summary>
    internal static void Release(RuntimeTexture texture)
    {
        lock (Gate)
        {
            int id = texture.Id;
            if (id <= 0 || id >= Entries.Count || !ReferenceEquals(Entries[id].Runtime, texture)) return;
            Entries[id] = new Entry(texture.Name, null, null, 0, 0, Released: true);
            FreeIds.Push(id);
            ReleasedIds.Add(id);
            _runtimeCount--;
        }
    }

    /// <summary>Whether <paramref name="id"/> is a released run-time picture's, not yet taken by another.</summary>
    public static bool IsReleased(int id)
    {
        lock (Gate) return id > 0 && id < Entries.Count && Entries[id].Released;
    }

    /// <summary>For the backend: the ids released since it last asked, into <paramref name="into"/>; their GPU copies are to go.</summary>
    public static void TakeReleased(List<int> into)
    {
        lock (Gate)
        {
            if (ReleasedIds.Count == 0) return;
            into.AddRange(ReleasedIds);
            ReleasedIds.Clear();
        }
    }

    /// <summary>For the backend: the picture written at run time behind <paramref name="id"/>, if it is one.</summary>
    public static bool TryGetRuntime(int id, out RuntimeTexture? texture)
    {
        lock (Gate) texture = id > 0 && id < Entries.Count ? Entries[id].Runtime : null;
        return texture is not null;
    }

    /// <summary>The id of the PNG file at <paramref name="path"/>, registered on first use; 0 when unreadable.</summary>
    public static int Load(string path)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(path, out int id)) return id;
        }
        byte[] header = new byte[24];
        try
        {
            using var f = File.OpenRead(path);
            f.ReadExactly(header);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("texture " + path + ": cannot read the file (" + ex.Message + ")");
            return White;
        }
        return Add(path, path, null, header);
    }

    /// <summary>Registers PNG bytes (a bundle's picture) under <paramref name="name"/>; the same name gives the same id.</summary>
    public static int Register(string name, byte[] png)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out int id)) return id;
        }
        return Add(name, null, png, png);
    }

    private static int Add(string name, string? path, byte[]? png, ReadOnlySpan<byte> header)
    {
        if (!TryReadPngSize(header, out int w, out int h))
        {
            Log.Error("texture " + name + ": not a PNG picture (bad header)");
            return White;
        }
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out int existing)) return existing;
            Entries.Add(new Entry(name, path, png, w, h));
            int id = Entries.Count - 1;
            ByName[name] = id;
            return id;
        }
    }

    public static bool TryGetSize(int id, out int width, out int height)
    {
        lock (Gate)
        {
            if (id >= 0 && id < Entries.Count)
            {
                width = Entries[id].Width; height = Entries[id].Height;
                return true;
            }
        }
        width = height = 0;
        return false;
    }

    public static string? NameOf(int id)
    {
        lock (Gate) return id >= 0 && id < Entries.Count ? Entries[id].Name : null;
    }

    /// <summary>For the backend: where the pixels of <paramref name="id"/> are (a file path or PNG bytes).</summary>
    public static bool TryGetPixelsSource(int id, out string? path, out byte[]? png)
    {
        lock (Gate)
        {
            if (id > 0 && id < Entries.Count && (Entries[id].Path is not null || Entries[id].Png is not null))
            {
                path = Entries[id].Path; png = Entries[id].Png;
                return true;
            }
        }
        path = null; png = null;
        return false;
    }

    /// <summary>The width and height in a PNG's IHDR chunk (the first 24 bytes of the file).</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 24 || !data[..8].SequenceEqual(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        return width is > 0 and <= 16384 && height is > 0 and <= 16384;
    }
}

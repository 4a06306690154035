using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Collects textured, vertex-coloured triangles in render-target pixels (origin top-left, y down) and draws each
/// run that shares a texture, blend state and scissor rectangle with one draw call. Sprites, primitives (on the
/// white pixel) and glyphs all go through here, so consecutive commands batch whatever their kind.
/// </summary>
internal sealed class PrimitiveBatch : IDisposable
{
    private const int MaxVertices = 32768;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;
    private BlendState _blend = BlendState.AlphaBlend;
    private Rectangle _scissor;

    public PrimitiveBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        White = new Texture2D(device, 1, 1);
        White.SetData([XnaColor.White]);
    }

    public Texture2D White { get; }
    public int DrawCalls { get; private set; }
    public Rectangle Target { get; private set; }

    /// <summary>Premultiplied-alpha additive blending: colour adds, the target's alpha stays.</summary>
    public static readonly BlendState Additive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.Zero, AlphaDestinationBlend = Blend.One,
    };

    public void Begin(int width, int height)
    {
        Target = new Rectangle(0, 0, width, height);
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, -1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;
        _device.RasterizerState = _rasterizer;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _texture = White;
        _blend = BlendState.AlphaBlend;
        _scissor = Target;
        DrawCalls = 0;
    }

    /// <summary>Switches state; the triangles gathered so far are drawn first when anything changes.</summary>
    public void SetState(Texture2D texture, BlendState blend, Rectangle scissor)
    {
        if (ReferenceEquals(texture, _texture) && ReferenceEquals(blend, _blend) && scissor == _scissor) return;
        Flush();
        _texture = texture;
        _blend = blend;
        _scissor = scissor;
    }

    /// <summary>Room for <paramref name="vertices"/> and <paramref name="indices"/> more; returns the first vertex's index.</summary>
    public int Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > MaxVertices) Flush();
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
        return _vertexCount;
    }

    public void Vertex(float x, float y, XnaColor color, float u, float v)
    {
        ref var vx = ref _vertices[_vertexCount++];
        vx.Position = new Vector3(x, y, 0);
        vx.Color = color;
        vx.TextureCoordinate = new Vector2(u, v);
    }

    public void Vertex(in VertexPositionColorTexture vertex) => _vertices[_vertexCount++] = vertex;

    public void Index(int i) => _indices[_indexCount++] = i;

    /// <summary>Two triangles over four vertices laid down in the order top-left, top-right, bottom-left, bottom-right.</summary>
    public void QuadIndices(int first)
    {
        _indices[_indexCount++] = first;
        _indices[_indexCount++] = first + 1;
        _indices[_indexCount++] = first + 2;
        _indices[_indexCount++] = first + 1;
        _indices[_indexCount++] = first + 3;
        _indices[_indexCount++] = first + 2;
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture is null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        var scissor = Rectangle.Intersect(_scissor, Target);
        if (scissor.Width > 0 && scissor.Height > 0)
        {
            _device.ScissorRectangle = scissor;
            _device.BlendState = _blend;
            _effect.Texture = _texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
            DrawCalls++;
        }
        _vertexCount = _indexCount = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
        White.Dispose();
    }
}

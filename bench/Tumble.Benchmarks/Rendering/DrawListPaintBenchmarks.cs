/*
 * Paints one fixed scene in two ways into the same render target. Setup creates a graphics device
 * without running a game loop, draws random positions once, and records them as commands in a
 * sorted draw list. DrawListPainter paints that list, while SpriteBatchLoop walks the same
 * positions and texts by hand. The hand loop has to keep the list's order, sizes and colours, and
 * it turns each y into Height - y because the list's y axis points up and SpriteBatch's points
 * down.
 */
using BenchmarkDotNet.Attributes;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumble.Engine;
using Tumble.Engine.MonoGame;
using EngineColor = Tumble.Engine.Color;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Tumble.Benchmarks.Rendering;

/// <summary>
/// One busy frame — 2000 sprites, 250 lines, 250 filled circles, 50 text lines — painted from the draw list,
/// against a hand-written SpriteBatch loop drawing the same (lines as stretched white pixels, circles as a
/// circle texture, text through FontStashSharp's SpriteBatch path). Both render into the same render target.
/// Needs a GL context: run under a virtual X server, e.g.
/// <c>xvfb-run -a dotnet run -c Release --project bench/Tumble.Benchmarks -- --filter *DrawListPaint*</c>.
/// </summary>
[MemoryDiagnoser]
public class DrawListPaintBenchmarks
{
    private const int Sprites = 2000, Lines = 250, Circles = 250, Texts = 50;
    private const int Width = 540, Height = 960;

    private XnaGame _game = null!;
    private GraphicsDevice _device = null!;
    private RenderTarget2D _target = null!;
    private DrawListPainter _painter = null!;
    /// <summary>
    /// Filled and sorted once in Setup and not rebuilt per frame, so the benchmark times painting
    /// alone.
    /// </summary>
    private readonly DrawList _list = new();
    private SpriteBatch _spriteBatch = null!;
    private Texture2D _spriteTexture = null!;
    private Texture2D _white = null!;
    private Texture2D _circle = null!;
    private SpriteFontBase _font = null!;
    private FontSystem _fonts = null!;
    private Num.Vector2[] _positions = null!;
    private string[] _texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new XnaGame();
        // The manager registers itself with the game as its graphics service. Since Run is never
        // called, the device has to be created by hand, through the interface, before
        // GraphicsDevice is read.
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = Width, PreferredBackBufferHeight = Height };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        _device = _game.GraphicsDevice;
        _target = new RenderTarget2D(_device, Width, Height);
        _fonts = FontLibrary.Create() ?? throw new InvalidOperationException("fonts missing beside the benchmark");
        _painter = new DrawListPainter(_device, _fonts);
        _font = _fonts.GetFont(20);
        _spriteBatch = new SpriteBatch(_device);

        // A checkerboard of 4-pixel cells: pixel (0, 0) is white and pixel (4, 0) blue.
        var png = PngEncoder.Encode(32, 32, (x, y) => ((x / 4) + (y / 4)) % 2 == 0 ? EngineColor.White : new EngineColor(0.2f, 0.5f, 1f));
        int spriteId = TextureSource.Register("bench/sprite", png);
        // Fetched through the painter by the registered id, so both sides draw with the same
        // texture.
        _spriteTexture = _painter.Textures.Get(spriteId);
        _white = new Texture2D(_device, 1, 1);
        _white.SetData([XnaColor.White]);
        // A disc of radius 32 around the centre 31.5: pixel (0, 31) has squared distance 992.5,
        // within 1024, and is white; corner (0, 0) has 1984.5 and stays clear.
        _circle = Texture2D.FromStream(_device, new MemoryStream(PngEncoder.Encode(64, 64, (x, y) =>
            (x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f) <= 32 * 32 ? EngineColor.White : EngineColor.Clear)));

        // The fixed seed gives every run the same positions, and so the same overlap and fill.
        var random = new Random(7);
        _positions = new Num.Vector2[Sprites + Lines * 2 + Circles];
        for (int i = 0; i < _positions.Length; i++) _positions[i] = new Num.Vector2(random.Next(Width), random.Next(Height));
        _texts = new string[Texts];
        // The number makes each string different, so one laid-out text cannot serve for all 50.
        for (int i = 0; i < Texts; i++) _texts[i] = i % 2 == 0 ? "第" + i + "关 Level " + i : "Score 12345 · 星星 " + i;

        // Screen space, so both sides see the same pixels without a camera.
        _list.Clear();
        _list.CurrentSpace = DrawSpace.Screen;
        int p = 0;
        for (int i = 0; i < Sprites; i++, p++)
            _list.Sprite(spriteId, default, Num.Matrix3x2.CreateScale(24) * Num.Matrix3x2.CreateTranslation(_positions[p]), EngineColor.White);
        for (int i = 0; i < Lines; i++, p += 2)
            _list.Line(_positions[p], _positions[p + 1], 3, new EngineColor(0.3f, 0.9f, 1f));
        for (int i = 0; i < Circles; i++, p++)
            _list.Circle(_positions[p], 12, new EngineColor(1f, 0.4f, 0.6f));
        for (int i = 0; i < Texts; i++)
            _list.Text(_texts[i], new Num.Vector2(10, Height - 10 - i * 18), 20, EngineColor.White);
        _list.Sort();

        // Warm the glyph atlas and the layout caches on both paths.
        DrawListPainter();
        SpriteBatchLoop();
    }

    [Benchmark(Baseline = true)]
    public void SpriteBatchLoop()
    {
        _device.SetRenderTarget(_target);
        _device.Clear(XnaColor.Black);
        // Deferred mode keeps the submission order and joins neighbours that share a texture, so
        // drawing kind by kind keeps texture changes few.
        _spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        int p = 0;
        for (int i = 0; i < Sprites; i++, p++)
        {
            var at = _positions[p];
            // The origin is the texture's centre, and 24/32 shrinks its 32 pixels to the 24 units
            // of the list's scale matrix.
            _spriteBatch.Draw(_spriteTexture, new Vector2(at.X, Height - at.Y), null, XnaColor.White, 0,
                new Vector2(16, 16), 24f / 32f, SpriteEffects.None, 0);
        }
        var lineColor = new XnaColor(0.3f, 0.9f, 1f);
        for (int i = 0; i < Lines; i++, p += 2)
        {
            var a = new Vector2(_positions[p].X, Height - _positions[p].Y);
            var b = new Vector2(_positions[p + 1].X, Height - _positions[p + 1].Y);
            // Taken after both ends are flipped, so the angle below is already right for a
            // downward y axis.
            var d = b - a;
            // Stretches the white pixel from the middle of its left edge: for d = (30, 40) it
            // becomes 50 long and 3 thick, turned by about 53 degrees.
            _spriteBatch.Draw(_white, a, null, lineColor, MathF.Atan2(d.Y, d.X), new Vector2(0, 0.5f),
                new Vector2(d.Length(), 3), SpriteEffects.None, 0);
        }
        var circleColor = new XnaColor(1f, 0.4f, 0.6f);
        for (int i = 0; i < Circles; i++, p++)
        {
            var at = _positions[p];
            // 24/64 scales the 64-pixel disc to a diameter of 24, matching the radius of 12 in the
            // list.
            _spriteBatch.Draw(_circle, new Vector2(at.X, Height - at.Y), null, circleColor, 0, new Vector2(32, 32), 24f / 64f, SpriteEffects.None, 0);
        }
        // The list's y of Height - 10 - i * 18 becomes 10 + i * 18 after the flip, so the last
        // line starts at 892 on both sides.
        for (int i = 0; i < Texts; i++)
            _spriteBatch.DrawString(_font, _texts[i], new Vector2(10, 10 + i * 18), XnaColor.White);
        _spriteBatch.End();
        _device.SetRenderTarget(null);
    }

    [Benchmark]
    public void DrawListPainter()
    {
        _device.SetRenderTarget(_target);
        _device.Clear(XnaColor.Black);
        _painter.Paint(_list, Num.Matrix3x2.Identity, Width, Height);
        _device.SetRenderTarget(null);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Whatever was created on the device is released before the game, whose disposal takes the
        // device with it.
        _painter.Dispose();
        _spriteBatch.Dispose();
        _target.Dispose();
        _white.Dispose();
        _circle.Dispose();
        _fonts.Dispose();
        _game.Dispose();
    }
}

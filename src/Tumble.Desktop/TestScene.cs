/*
 * Build puts four objects into the world: a camera and three that work independently of each
 * other. It hands the shapes and the blip their texture handle and clip through public fields,
 * filled only after AddComponent has returned, so their constructors cannot use them. From then on
 * the renderers' Draw overrides fill the draw list they are given, and BlipOnTap polls input in
 * Update.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.MonoGame;

namespace Tumble.Desktop;

/// <summary>
/// A small scene that exercises the backend until the game's own boot is wired in: shapes and a sprite in world
/// space, texts (Chinese and English) in screen space, a blip on every tap.
/// </summary>
internal static class TestScene
{
    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        var shapes = new GameObject("Shapes").AddComponent<ShapesRenderer>();
        // Cells are 8 pixels wide: pixel (7, 0) sums to 0 and is yellow, (8, 0) sums to 1 and is
        // translucent blue.
        shapes.checker = TextureSource.Register("test/checker", PngEncoder.Encode(64, 64, (x, y) =>
            ((x / 8) + (y / 8)) % 2 == 0 ? new Color(1f, 0.8f, 0.2f) : new Color(0.2f, 0.4f, 1f, 0.8f)));
        new GameObject("Texts").AddComponent<TextsRenderer>();
        var blip = new GameObject("Blip").AddComponent<BlipOnTap>();
        blip.clip = ToneGenerator.Sine("blip", 880, 0.12f);
    }

    private sealed class ShapesRenderer : Renderer
    {
        public int checker;
        private readonly ColoredVertex[] _mesh =
        [
            new(new Vector2(-300, -500), new Color(1, 0, 0)),
            new(new Vector2(-100, -500), new Color(0, 1, 0)),
            new(new Vector2(-200, -300), new Color(0, 0, 1)),
        ];

        protected override void Draw(DrawList list)
        {
            float t = Time.TimeF;
            list.Line(new Vector2(-320, 400), new Vector2(320, 400), 12, new Color(0.3f, 0.9f, 1f));
            list.Line(new Vector2(-320, 300), new Vector2(320, 200), 4, Color.White);
            list.Circle(new Vector2(0, 0), 160, new Color(0.9f, 0.3f, 0.5f));
            // Moves round a circle of radius 200 about the origin, one turn per 2π of t.
            list.Circle(new Vector2(MathF.Cos(t) * 200, MathF.Sin(t) * 200), 60, new Color(0.3f, 1f, 0.6f, 0.6f), blend: BlendMode.Additive);
            list.Rect(new Vector2(120, -520), new Vector2(320, -320), new Color(1f, 1f, 1f, 0.5f));
            list.Triangles(_mesh);
            // The order matters: scale, spin about the sprite's own origin, then move. Translating
            // before rotating would swing it round the world's origin instead.
            list.Sprite(checker, default, Matrix3x2.CreateScale(192) * Matrix3x2.CreateRotation(t * 0.5f) * Matrix3x2.CreateTranslation(0, -420), Color.White);
        }
    }

    private sealed class TextsRenderer : Renderer
    {
        public TextsRenderer() => space = DrawSpace.Screen;

        protected override void Draw(DrawList list)
        {
            float w = Screen.Width, h = Screen.Height;
            list.Text("加载中... Loading 繁體中文", new Vector2(w / 2, h - 40), 30, Color.White, TextAlign.Center);
            list.Text("Tumble 英文 English", new Vector2(20, h - 100), 24, new Color(1f, 0.85f, 0.3f));
            // Limits the next two draws to y 60 to 120, so the 200-high rectangle shows only as a
            // band. At w = 540 the clip spans x 20 to 520 and the text wraps between 24 and 516.
            list.CurrentClip = new RectF(20, 60, w - 40, 60);
            list.Rect(new Vector2(0, 0), new Vector2(w, 200), new Color(0.1f, 0.2f, 0.35f));
            list.Text("裁剪 clipped text that runs past the edge of its box and wraps onto more lines", new Vector2(24, 116), 20,
                Color.White, TextAlign.Left, w - 48);
            // The clip is state of the list, so it is reset here, or it would carry over to
            // whatever is drawn next.
            list.CurrentClip = default;
        }
    }

    private sealed class BlipOnTap : Behaviour
    {
        public AudioClip? clip;
        private AudioSource? _source;

        protected override void Awake() => _source = GameObject.AddComponent<AudioSource>();

        protected override void Update()
        {
            // Relies on Awake having made the source.
            if (Input.GetMouseButtonDown(0)) _source!.PlayOneShot(clip, 0.5f);
        }
    }
}

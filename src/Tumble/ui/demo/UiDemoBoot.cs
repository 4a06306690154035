using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The demo as a program of its own: the demo scene, plus a strip of world shapes under the window — where the
/// interface leaves the world in sight — so that one screenshot shows every kind of drawing the backend does.
/// </summary>
public static class UiDemoBoot
{
    public const string BuiltMessage = "ui demo built";

    public static UiDemo.Scene Start(int spriteTexture)
    {
        var scene = UiDemo.Build(spriteTexture);
        new GameObject("Strip").AddComponent<DemoStrip>().spriteTexture = spriteTexture;
        AddPlume();
        Log.Info(BuiltMessage);
        return scene;
    }

    /// <summary>A column of particles rising slowly from one point, so that the point itself is always covered.</summary>
    private static void AddPlume()
    {
        var go = new GameObject("Plume");
        go.Transform.Position = DemoStrip.PlumeSource;
        var plume = go.AddComponent<ParticleSystem>();
        plume.shape = ParticleShape.Circle;
        plume.radius = 0;
        plume.startSpeed = new FloatRange(0);
        plume.startLifetime = new FloatRange(1.5f);
        plume.startSize = new FloatRange(28);
        plume.startColor = DemoStrip.Lime;
        plume.rateOverTime = 40;
        plume.maxParticles = 80;
        plume.sizeOverLifetime = new LinearCurve(1, 0.3f);
        plume.gravityModifier = -0.04f;
    }
}

/// <summary>
/// A line, two discs, a sprite and its greyscale copy across the bottom of the screen, below the demo window, and
/// where the particles rise.
/// </summary>
public sealed class DemoStrip : Renderer
{
    /// <summary>World positions of the shapes, for screenshot checks (the camera is centred, 640 units half-height).</summary>
    public static readonly Vector2 LineStart = new(-330, -470), LineEnd = new(330, -470);
    public static readonly Vector2 PinkDisc = new(-250, -560), GoldDisc = new(-120, -560), SpriteCentre = new(60, -560);
    public static readonly Vector2 GreySpriteCentre = new(160, -560);
    public const float GreySpriteSize = 56;
    public static readonly Vector2 PlumeSource = new(250, -580);
    public const float DiscRadius = 40, SpriteSize = 96;
    public static readonly Color Lime = Color.FromHex("#8CFF6A");

    public int spriteTexture;

    private static readonly Color Cyan = Color.FromHex("#2FD3E8");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color Pink = Color.FromHex("#FF5C8A");

    protected override void Draw(DrawList list)
    {
        list.Line(LineStart, LineEnd, 10, Cyan);
        list.Circle(PinkDisc, DiscRadius, Pink, 40);
        list.Circle(GoldDisc, DiscRadius, Gold, 40);
        list.Sprite(spriteTexture, default, Matrix3x2.CreateScale(SpriteSize) * Matrix3x2.CreateTranslation(SpriteCentre), Color.White);
        list.Sprite(spriteTexture, default, Matrix3x2.CreateScale(GreySpriteSize) * Matrix3x2.CreateTranslation(GreySpriteCentre), Color.White,
            effect: UIUtil.GrayMat.EffectCode);
    }
}

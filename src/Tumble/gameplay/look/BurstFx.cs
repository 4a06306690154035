/*
 * Two effects that simulate their own points in world space and draw them additively. BurstFx
 * rolls all its sparks in Start, moves them in Update and fades them by age in Draw, while a timed
 * Destroy set in Start ends the object. TrailFx keeps a fixed buffer of past positions, newest
 * first, which LateUpdate ages, trims and extends and Draw joins with lines.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A burst of sparks that fly out, slow down and fade, then the object removes itself. Used for star catches,
/// landings, jumps and deaths; the look is set by the template's values.
/// </summary>
public sealed class BurstFx : Renderer
{
    public int count = 16;
    public float speed = 420;
    public float lifetime = 0.45f;
    public float size = 7;
    public Color color = Palette.Star;
    /// <summary>Spread in degrees around the object's +x axis; 360 is all around.</summary>
    public float spread = 360;
    public int seed = 1;

    private Vector2[] _pos = [];
    private Vector2[] _vel = [];
    private float _age;

    protected override void Start()
    {
        // Mixing in the position makes bursts at different places differ, while the same seed and
        // place repeat the same pattern.
        var rng = new Random(seed + (int)(Transform.Position.X * 31 + Transform.Position.Y * 17));
        _pos = new Vector2[count];
        _vel = new Vector2[count];
        float baseAngle = Transform.Rotation * MathF.PI / 180f;
        for (int i = 0; i < count; i++)
        {
            // The random term runs from -0.5 to 0.5, so a spread of 90 reaches 45 degrees to
            // either side.
            float a = baseAngle + ((float)rng.NextDouble() - 0.5f) * spread * MathF.PI / 180f;
            float s = speed * (0.45f + 0.55f * (float)rng.NextDouble());
            _pos[i] = Transform.Position;
            _vel[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s;
        }
        Destroy(GameObject, lifetime);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        // The exponential makes the slowdown independent of frame rate: two half steps multiply to
        // the same factor as one whole step.
        float drag = MathF.Exp(-4f * dt);
        for (int i = 0; i < _pos.Length; i++)
        {
            _pos[i] += _vel[i] * dt;
            _vel[i] *= drag;
        }
    }

    protected override void Draw(DrawList list)
    {
        // A lifetime of zero counts as fully faded, which avoids dividing by it.
        float t = lifetime > 0 ? Math.Clamp(_age / lifetime, 0, 1) : 1;
        var c = color.WithAlpha(color.A * (1 - t));
        float r = size * (1 - 0.6f * t);
        for (int i = 0; i < _pos.Length; i++)
        {
            list.Circle(_pos[i], r * 2.2f, c.WithAlpha(c.A * 0.3f), blend: BlendMode.Additive);
            list.Circle(_pos[i], r, c, blend: BlendMode.Additive);
        }
    }
}

/// <summary>The avatar's trail: recent positions of its parent while flying, fading towards the tail.</summary>
public sealed class TrailFx : Renderer
{
    public float time = 0.18f;
    public float width = 26;
    public Color color = Palette.AvatarGlow;
    private readonly Vector2[] _points = new Vector2[32];
    private readonly float[] _ages = new float[32];
    private int _count;

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        // Ages grow towards the end of the buffer, so trimming only has to test the last point.
        for (int i = 0; i < _count; i++) _ages[i] += dt;
        while (_count > 0 && _ages[_count - 1] > time) _count--;
        var p = Transform.Position;
        // Under 2 units of movement adds no point, but the stored ones keep ageing, so the trail
        // shrinks away at rest.
        if (_count > 0 && Vector2.DistanceSquared(_points[0], p) < 4) return;
        // With all 32 slots used, n is 31 and the shift overwrites the oldest point.
        int n = Math.Min(_count, _points.Length - 1);
        for (int i = n; i > 0; i--)
        {
            _points[i] = _points[i - 1];
            _ages[i] = _ages[i - 1];
        }
        _points[0] = p;
        _ages[0] = 0;
        _count = n + 1;
    }

    protected override void Draw(DrawList list)
    {
        for (int i = 0; i + 1 < _count; i++)
        {
            float k = 1 - _ages[i] / time;
            list.Line(_points[i], _points[i + 1], width * k, color.WithAlpha(0.5f * k), BlendMode.Additive);
        }
    }
}

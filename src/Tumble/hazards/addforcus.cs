using System.Numerics;
using Tumble.Engine;

namespace Tumble;

#pragma warning disable CS8981 // the level files name the bouncing ball by this name
/// <summary>
/// A bouncing ball: it starts at a random velocity of at most <see cref="SpeedScale"/> units per second (drawn
/// from a generator seeded by <see cref="seed"/>, so every run bounces the same way) and flies straight; where it
/// meets the level's frame it is reflected about the frame's inward normal and goes on at exactly
/// <see cref="SpeedScale"/>. Pieces and everything else are no walls to it. The frame is a static outline, which a
/// kinematic body gets no contacts from, so the ball finds it in its own step from the level's frame rectangle.
/// </summary>
public sealed class addforcus : MovingHazard
#pragma warning restore CS8981
{
    public float SpeedScale = 1;
    public Vector2 m_preVelocity;
    public int seed = 1;

    protected override void Start() => m_preVelocity = StartVelocity();

    private Vector2 StartVelocity() => HazardRandom.InsideUnitCircle(new Random(seed)) * SpeedScale;

    /// <summary>The ball's radius in world units: its circle collider's, else half its box's width.</summary>
    public float Radius
    {
        get
        {
            float scale = MathF.Abs(Transform.LossyScale.X);
            if (GetComponent<CircleCollider>() is { } c) return c.Radius * scale;
            if (GetComponent<Engine.BoxCollider>() is { } b) return b.Size.X * 0.5f * scale;
            return 0;
        }
    }

    protected override void Advance(float dt)
    {
        var at = Body.Position;
        var next = at + m_preVelocity * dt;
        if (Game.curLevel.IsAlive() && Game.curLevel!.FrameSize != Vector2.Zero)
        {
            var n = FrameNormal(next, Game.curLevel.FrameCentre, Game.curLevel.FrameSize, Radius);
            if (n != Vector2.Zero) Bounce(n);
        }
        Body.MoveTo(at + m_preVelocity * dt, Body.Rotation, dt);
    }

    /// <summary>
    /// The inward normals of the frame sides that a ball of <paramref name="r"/> at <paramref name="p"/> reaches
    /// past, one per axis (a corner gives both), or zero.
    /// </summary>
    public static Vector2 FrameNormal(Vector2 p, Vector2 centre, Vector2 size, float r)
    {
        var half = size * 0.5f;
        var n = Vector2.Zero;
        if (p.X - r < centre.X - half.X) n.X = 1;
        else if (p.X + r > centre.X + half.X) n.X = -1;
        if (p.Y - r < centre.Y - half.Y) n.Y = 1;
        else if (p.Y + r > centre.Y + half.Y) n.Y = -1;
        return n;
    }

    /// <summary>
    /// Reflects the direction of flight about each side of <paramref name="normals"/> that it heads out through
    /// (a ball already heading back in is left alone); after a bounce the speed is <see cref="SpeedScale"/>.
    /// </summary>
    public void Bounce(Vector2 normals)
    {
        var d = m_preVelocity;
        if (d == Vector2.Zero) return;
        bool bounced = false;
        if (normals.X != 0 && d.X * normals.X < 0) { d.X = -d.X; bounced = true; }
        if (normals.Y != 0 && d.Y * normals.Y < 0) { d.Y = -d.Y; bounced = true; }
        if (bounced) m_preVelocity = Vector2.Normalize(d) * SpeedScale;
    }

    protected override void Restart() => m_preVelocity = StartVelocity();
}

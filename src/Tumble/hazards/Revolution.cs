using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// An orbiter: this object circles <see cref="RevolutionTarget"/> at <see cref="RevolutionSpeed"/> degrees per
/// second of game time. The orbit's radius is the starting distance times the axis factors (2 by default, so twice
/// the starting distance), its centre the target plus the deviations; the angle starts at 0 (to the right of
/// the centre). Without a target it stays where it is.
/// </summary>
public sealed class Revolution : MovingHazard
{
    public Transform? RevolutionTarget;
    public float XDeviation, YDeviation, ZDeviation;
    public float XRotateSpeed = 2, YRotateSpeed = 2, ZRotateSpeed = 2;
    public float RevolutionSpeed = 50;
    public bool ShowGizmos;
    public float _radius;
    public float _Angle;

    protected override void Start()
    {
        _radius = RevolutionTarget.IsAlive() ? Vector2.Distance(RevolutionTarget!.Position, Transform.Position) : 0;
        _Angle = 0;
    }

    /// <summary>Where the orbit puts this object at <paramref name="angle"/> degrees, around the target as it is now.</summary>
    public Vector2 PositionAt(float angle)
    {
        var t = RevolutionTarget!.Position;
        float a = angle * 0.017453292f;
        return new Vector2(t.X + XDeviation + MathF.Cos(a) * _radius * XRotateSpeed, t.Y + YDeviation + MathF.Sin(a) * _radius * YRotateSpeed);
    }

    protected override void Advance(float dt)
    {
        if (!RevolutionTarget.IsAlive())
        {
            Body.Velocity = Vector2.Zero;
            return;
        }
        _Angle += RevolutionSpeed * dt;
        if (_Angle > 360) _Angle -= 360;
        Body.MoveTo(PositionAt(_Angle), Body.Rotation, dt);
    }

    protected override void Restart() => _Angle = 0;
}

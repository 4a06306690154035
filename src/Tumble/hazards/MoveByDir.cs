using System.Numerics;

namespace Tumble;

/// <summary>A drifter: moves by <see cref="dir"/> world units per second for as long as the level runs.</summary>
public sealed class MoveByDir : MovingHazard
{
    public Vector2 dir;

    protected override void Advance(float dt) => Body.MoveTo(Body.Position + dir * dt, Body.Rotation, dt);
}

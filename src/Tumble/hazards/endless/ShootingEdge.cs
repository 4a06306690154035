using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>One pose the chain's head passed: where it was and which way it faced (degrees, world).</summary>
public readonly record struct ShootingEdge(Vector2 position, float rotation)
{
    public ShootingEdge(Transform t) : this(t.Position, t.Rotation) { }
}

using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// Where a ray met a collider: the world point, the surface normal there, and the distance from the ray's origin
/// in game units. A ray that starts inside a collider meets it at distance 0, at the origin, with the normal
/// facing back along the ray.
/// </summary>
public readonly record struct RaycastHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

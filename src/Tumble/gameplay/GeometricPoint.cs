using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A point: the avatar waits at its centre; the jump leaves along the point's up vector. A point that moves (a
/// raft carried by a drifter) takes the waiting avatar along.
/// </summary>
public class GeometricPoint : BaseGeometric
{
    protected override void EnsureCollider()
    {
        if (GetComponent<Collider>() is null) GameObject.AddComponent<CircleCollider>().Radius = size.X * 0.5f;
    }

    protected override void Awake()
    {
        base.Awake();
        BoxCollider.IsTrigger = false;
    }

    public override void OnContactBegin(Contact contact)
    {
        if (!IsPlayer(contact.Other)) return;
        var player = Game.Player!;
        BoxCollider.IsTrigger = true;
        player.Transform.SetParent(Transform);
        player.Transform.LocalPosition = Vector2.Zero;
        if (player.jump)
        {
            player.bSetJumpFalseNextStep = true;
            OnLanded();
        }
        player.Velocity = Vector2.Zero;
        player.lastGeometric = player.curGeometric;
        player.curGeometric = this;
        RaiseEnter();
    }

    /// <summary>How far (squared) the point must have left the avatar before it is carried: well above rounding.</summary>
    private const float MovedSquared = 1e-4f;

    public override void update(float deltaTime)
    {
        var player = Game.Player;
        if (!player.IsAlive() || player!.jump) return;
        // A still point already holds the avatar at its centre (give or take rounding): only one that has moved
        // writes it, so nothing changes for the bodies of a level whose points stand still.
        if (Vector2.DistanceSquared(player.Transform.Position, Transform.Position) > MovedSquared) player.Transform.Position = Transform.Position;
    }

    public override void OnTriggerExit(Collider other) => BoxCollider.IsTrigger = false;

    public override void OnJump() => LaunchAlongUp();

    public override void Reset()
    {
        base.Reset();
        BoxCollider.IsTrigger = false;
    }
}

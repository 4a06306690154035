using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>A point: the avatar waits at its centre; the jump leaves along the point's up vector.</summary>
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

    public override void update(float deltaTime) { }

    public override void OnTriggerExit(Collider other) => BoxCollider.IsTrigger = false;

    public override void OnJump() => LaunchAlongUp();

    public override void Reset()
    {
        base.Reset();
        BoxCollider.IsTrigger = false;
    }
}

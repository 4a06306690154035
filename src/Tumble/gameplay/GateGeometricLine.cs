using System.Collections;
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// One gate of a pair: a flying avatar that touches it comes out of its partner at the jump speed, along the
/// partner's up vector when it flew in against this gate's up vector and against it otherwise. The flight goes
/// on; a gate never becomes the avatar's current piece.
/// </summary>
public sealed class GateGeometricLine : BaseGeometric
{
    public GateGeometricLine? brother;
    public bool bCollision;
    public float dot = 1;

    public override EntityType EType => EntityType.NONE;

    protected override void Awake()
    {
        base.Awake();
        if (brother is null) Log.Error("gate " + Name + " has no partner");
    }

    public override void OnContactBegin(Contact contact) => Enter(contact.Other);

    private void Enter(Collider other)
    {
        var player = Game.Player;
        if (other.GameObject.Tag != MainPlayer.PlayerTag || !player.IsAlive() || !brother.IsAlive()) return;
        if (brother!.bCollision)
        {
            brother.bCollision = false;
            return;
        }
        bCollision = true;
        brother.BoxCollider.IsTrigger = true;
        var v = player!.velocity;
        float along = v == Vector2.Zero ? 0 : Vector2.Dot(Transform.Up, Vector2.Normalize(v));
        dot = along < 0 ? 1 : -1;
        player.PutAwayTrail();
        Gate();
    }

    public void Gate()
    {
        var player = Game.Player!;
        player.Transform.Position = brother!.Transform.Position;
        StartRoutine(WaitForOneFrame());
    }

    public IEnumerator WaitForOneFrame()
    {
        var player = Game.Player;
        if (player.IsAlive() && brother.IsAlive())
            player!.Velocity = brother!.Transform.Up * dot * player.jumpSpeed;
        yield return Yielders.PhysicsStep;
        player = Game.Player;
        if (player.IsAlive()) player!.ShowTrail();
        yield return Yielders.PhysicsStep;
        if (brother.IsAlive())
        {
            brother!.BoxCollider.IsTrigger = false;
            brother.bCollision = false;
        }
        bCollision = false;
    }

    public override void OnTriggerExit(Collider other) => BoxCollider.IsTrigger = false;

    public override void update(float deltaTime) { }

    public override void OnJump() { }

    public override void Reset()
    {
        base.Reset();
        bCollision = false;
        dot = 1;
        BoxCollider.IsTrigger = false;
    }
}

/*
 * Carries the avatar by parenting it to the line and moving it in local space. Contact runs
 * Attach, which makes the collider a trigger and the line the current piece; update then advances
 * local x while the avatar is not jumping. Leaving the trigger makes the line solid again, and
 * iOutNumber counts consecutive steps held at an end.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A straight line: the avatar runs along its local x axis; at an end it waits four physics steps and turns
/// back; the jump leaves along the line's up vector.
/// </summary>
public class GeometricLine : BaseGeometric
{
    public bool bGenerateForward;
    public bool bGenerateBack;
    public bool debug;
    public int iOutNumber;
    public float maxSizeX;

    public override EntityType EType => EntityType.LINE;

    protected override void Awake()
    {
        base.Awake();
        // Local x runs from the line's centre, so half the size bounds it on both sides.
        maxSizeX = size.X * 0.5f;
        if (bGenerateForward) GenerateCheckEndEdge(true);
        if (bGenerateBack) GenerateCheckEndEdge(false);
    }

    /// <summary>Creates an end check at one end: the avatar turns there at once instead of waiting.</summary>
    public void GenerateCheckEndEdge(bool forward) => CheckEndEdge.Create(this, forward, debug);

    public override void OnContactBegin(Contact contact)
    {
        if (!IsPlayer(contact.Other)) return;
        Attach(Game.Player!);
    }

    private void Attach(MainPlayer player)
    {
        iOutNumber = 0;
        BoxCollider.IsTrigger = true;
        player.Transform.SetParent(Transform);
        // Read after parenting, so it is in the line's frame and zeroing Y puts the avatar on the
        // axis.
        var lp = player.Transform.LocalPosition;
        player.Transform.LocalPosition = lp with { Y = 0 };
        // Without a live current piece, speed keeps its sign and no landing is reported.
        if (player.jump && player.curGeometric.IsAlive())
        {
            player.speed = -player.speed;
            player.bSetJumpFalseNextStep = true;
            OnLanded();
        }
        player.Velocity = Vector2.Zero;
        player.MoveDir = Transform.Up;
        player.lastGeometric = player.curGeometric;
        player.curGeometric = this;
        RaiseEnter();
    }

    public override void update(float deltaTime)
    {
        var player = Game.Player;
        if (!player.IsAlive() || player!.jump) return;
        var lp = player.Transform.LocalPosition;
        float x = lp.X + player.speed * deltaTime;
        if (MathF.Abs(x) > maxSizeX)
        {
            iOutNumber += 1;
            // With maxSizeX 100 and 6 units a step, 106 is clamped to 100 four times; the fourth
            // flips speed, so the fifth step gives 94.
            if (iOutNumber >= 4)
            {
                iOutNumber = 0;
                player.speed = -player.speed;
            }
            x = x > 0 ? maxSizeX : -maxSizeX;
        }
        else
        {
            iOutNumber = 0;
        }
        player.Transform.LocalPosition = lp with { X = x };
    }

    public override void OnTriggerExit(Collider other)
    {
        iOutNumber = 0;
        BoxCollider.IsTrigger = false;
    }

    public override void OnJump() => LaunchAlongUp();

    public override void Reset()
    {
        base.Reset();
        iOutNumber = 0;
        BoxCollider.IsTrigger = false;
    }
}

using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A surface the avatar runs on. Touching it attaches the avatar (a child of the piece, body stopped); from then
/// on the avatar's physics step asks the piece to move it, and a tap asks it for the launch velocity. A piece's
/// collider is solid while the avatar is away and a trigger while it is attached.
/// </summary>
public abstract class BaseGeometric : Box2DEntity, IContactHandler, ITriggerHandler
{
    public delegate void OnPlayerEnter();
    public delegate void OnPlayerExit();

    public event OnPlayerEnter? onPlayerEnter;
    public event OnPlayerExit? onPlayerExit;

    /// <summary>The piece's rectangle in world units (a line's length and thickness, a point's diameter).</summary>
    public Vector2 size = new(400, 16);

    protected void RaiseEnter() => onPlayerEnter?.Invoke();
    protected void RaiseExit() => onPlayerExit?.Invoke();

    protected override void Awake()
    {
        base.Awake();
        EnsureCollider();
    }

    /// <summary>Adds the piece's default collider when the template brings none.</summary>
    protected virtual void EnsureCollider()
    {
        if (GetComponent<Collider>() is null) GameObject.AddComponent<Engine.BoxCollider>().Size = size;
    }

    public override void update(float deltaTime)
    {
        var p = Game.Player;
        if (!p.IsAlive()) return;
        var lp = p!.Transform.LocalPosition;
        p.Transform.LocalPosition = lp with { X = lp.X + p.speed * deltaTime };
    }

    public virtual void OnJump() { }

    public virtual bool isMyGroup(GameObject go) => go == GameObject;

    /// <summary>Landing effects and the finish test, run by a piece's contact handler when a flying avatar arrives.</summary>
    public virtual void OnLanded()
    {
        var player = Game.Player!;
        player.PutAwayTrail();
        var res = ResourceData.Instance;
        Sfx.Play(res.AudioOnWall);
        if (Game.curLevel.IsAlive())
            Bursts.Spawn(res.FxPlayerOnWall, Game.curLevel!.Transform.Parent, player.Transform.Position, player.ForwardAngle, isFlash: true);
        player.IconAnimator?.Play(AvatarStates.SpringBack);
        var level = Game.curLevel;
        if (!level.IsAlive()) return;
        level!.Shake(0);
        if (level.bFinish()) Level.Win(player);
    }

    protected static bool IsPlayer(Collider other) => other.GameObject.Tag == MainPlayer.PlayerTag && Game.Player.IsAlive();

    public virtual void OnContactBegin(Contact contact) { }
    public virtual void OnContactEnd(Contact contact) { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>The launch of lines and points: off the piece along its up vector at the jump speed.</summary>
    protected void LaunchAlongUp()
    {
        var player = Game.Player!;
        DetachPlayer(player);
        RaiseExit();
        player.Velocity = Transform.Up * player.jumpSpeed;
    }

    /// <summary>Makes the avatar a child of the game root, as a jump does.</summary>
    protected static void DetachPlayer(MainPlayer player)
    {
        if (Game.HasInstance) player.Transform.SetParent(Game.Instance.Transform);
        else player.Transform.SetParent(null);
    }
}

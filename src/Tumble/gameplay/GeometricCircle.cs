using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A circle: the avatar orbits the centre at <see cref="RevolutionSpeed"/> degrees per second; the jump leaves
/// through the centre (inner side) or away from it (outer side).
/// </summary>
public class GeometricCircle : BaseGeometric
{
    public bool inside = true;
    public Transform? Center;
    public Transform? Target;
    public float Radian = 0.1f;
    public float RevolutionSpeed = 150;
    public bool ShowGizmos;
    public bool GenerateEdge = true;
    public float _radius;
    public float _Angle;
    public Template? lineTemplate;

    /// <summary>The ring's radius when the template gives no target point.</summary>
    public float radius = 200;

    protected override void EnsureCollider()
    {
        if (GetComponent<Collider>() is null) GameObject.AddComponent<CircleCollider>().Radius = radius;
    }

    private Transform? _designTarget;

    protected override void Awake()
    {
        if (!Center.IsAlive()) Center = Transform;
        _designTarget = Target;
        base.Awake();
    }

    protected override void Start() => Init(ResourceData.Instance.Line);

    /// <summary>The same set-up with the red segments.</summary>
    public void StartRed() => Init(ResourceData.Instance.redLine);

    private void Init(Template? segment)
    {
        lineTemplate = segment;
        _radius = Target.IsAlive() && Center.IsAlive() ? Vector2.Distance(Target!.Position, Center!.Position) : radius;
        _Angle = 0;
        if (GenerateEdge) DrawCircle();
    }

    public void DrawCircle()
    {
        if (!Center.IsAlive()) return;
        var c = Center!.Position;
        float r = _radius;
        var p = new Vector2(c.X + r, c.Y);
        const float TwoPi = 6.2831855f;
        for (float a = Radian; a < TwoPi; a += Radian)
        {
            var q = new Vector2(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a));
            DrawLine(p, q);
            p = q;
        }
        DrawLine(p, new Vector2(c.X + r * MathF.Cos(TwoPi), c.Y + r * MathF.Sin(TwoPi)));
    }

    public void DrawLine(Vector2 startPos, Vector2 endPos)
    {
        if (lineTemplate is null || Radian <= 0) return;
        RingSegment.Place(lineTemplate, Transform, startPos, endPos, Center!.Position);
    }

    public override void OnContactBegin(Contact contact) => Take(contact.Other);

    private void Take(Collider other)
    {
        BoxCollider.IsTrigger = true;
        var player = Game.Player;
        if (!player.IsAlive() || other.GameObject != player!.GameObject) return;
        if (!player.jump && player.curGeometric == this) return;
        if (player.jump) OnLanded();
        player.Velocity = Vector2.Zero;
        Target = player.Transform;
        player.Transform.SetParent(Transform);
        _Angle = MainPlayer.AngleOf(player.Transform.Position - Center!.Position);
        player.lastGeometric = player.curGeometric;
        player.curGeometric = this;
        player.bSetJumpFalseNextStep = true;
    }

    public override void update(float deltaTime)
    {
        var player = Game.Player;
        if (!Target.IsAlive() || !Center.IsAlive() || !player.IsAlive() || player!.jump) return;
        _Angle += (player.speed > 0 ? 1 : -1) * RevolutionSpeed * deltaTime;
        if (_Angle > 360) _Angle -= 360;
        if (_Angle < -360) _Angle += 360;
        var c = Center!.Position;
        float rad = _Angle * MathF.PI / 180f;
        Target!.Position = new Vector2(c.X + MathF.Cos(rad) * _radius, c.Y + MathF.Sin(rad) * _radius);
    }

    /// <summary>
    /// The avatar has left the ring: it is solid again for the next landing. A hop whose landing still overlapped
    /// the ring (a point close off the rim, met with the avatar's box across it) is heard leaving only once the
    /// point has taken the avatar to its centre, when the jump may already have ended: the avatar is another
    /// piece's by then, and that piece, not this ring, decides its running direction.
    /// </summary>
    public override void OnTriggerExit(Collider other)
    {
        var player = Game.Player;
        if (!player.IsAlive()) return;
        if (player!.jump || player.curGeometric != this) BoxCollider.IsTrigger = false;
        else player.speed = -player.speed;
    }

    public override void OnJump()
    {
        var player = Game.Player!;
        DetachPlayer(player);
        var d = Center!.Position - Target!.Position;
        d = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        if (!inside) d = -d;
        player.Velocity = d * player.jumpSpeed;
    }

    /// <summary>The ring stands as built: no avatar on it, its angle at the start.</summary>
    public override void Reset()
    {
        base.Reset();
        BoxCollider.IsTrigger = false;
        Target = _designTarget;
        _Angle = 0;
    }
}

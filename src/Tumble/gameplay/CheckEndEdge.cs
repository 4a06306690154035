using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// An invisible trigger that a line puts on one of its ends: while the avatar runs on that line, touching the
/// trigger turns it back at once, instead of the four steps it would wait pressed against the end. It becomes the
/// avatar's current piece and hands the movement and the jump back to its line.
/// </summary>
public sealed class CheckEndEdge : BaseGeometric
{
    /// <summary>The trigger's size: 20 units along the line, centred on its end.</summary>
    public static readonly Vector2 TriggerSize = new(20, 7);

    public bool debug;
    public bool bForward = true;
    public BaseGeometric? baseGeometric;

    public override EntityType EType => EntityType.NONE;

    public static CheckEndEdge Create(GeometricLine geometricLine, bool bForward, bool debug)
    {
        var go = new GameObject("Edge");
        var edge = go.AddComponent<CheckEndEdge>();
        edge.init(geometricLine, bForward, debug);
        return edge;
    }

    protected override void EnsureCollider()
    {
        if (GetComponent<Collider>() is null) GameObject.AddComponent<Engine.BoxCollider>().Size = TriggerSize;
    }

    public void init(GeometricLine geometricLine, bool bForward, bool debug)
    {
        Transform.SetParent(geometricLine.Transform);
        this.bForward = bForward;
        this.debug = debug;
        baseGeometric = geometricLine;
        GameObject.Layer = geometricLine.GameObject.Layer;
        Transform.LocalScale = Vector2.One;
        Transform.Rotation = geometricLine.Transform.Rotation;
        float width = geometricLine.BoxCollider is Engine.BoxCollider lineBox ? lineBox.Size.X : 0;
        if (geometricLine.BoxCollider is not Engine.BoxCollider)
            Log.Error("line " + geometricLine.Name + " has no box collider: its end checks sit on its centre");
        Transform.LocalPosition = new Vector2((bForward ? 1 : -1) * width * 0.5f, 0);
        BoxCollider.IsTrigger = true;
        BoxCollider.Enabled = false;
        geometricLine.onPlayerEnter += OnEnter;
        geometricLine.onPlayerExit += OnExit;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (baseGeometric is null) return;
        baseGeometric.onPlayerEnter -= OnEnter;
        baseGeometric.onPlayerExit -= OnExit;
    }

    public void OnEnter() => BoxCollider.Enabled = true;

    public void OnExit() => BoxCollider.Enabled = false;

    public override void OnTriggerEnter(Collider other)
    {
        var player = Game.Player;
        if (!player.IsAlive() || !player!.curGeometric.IsAlive() || !baseGeometric.IsAlive()) return;
        if (other.GameObject.Tag != MainPlayer.PlayerTag) return;
        float s = MathF.Abs(player.speed);
        player.speed = bForward ? -s : s;
        player.lastGeometric = player.curGeometric;
        player.curGeometric = this;
    }

    public override void update(float deltaTime) => baseGeometric?.update(deltaTime);

    public override void OnJump() => baseGeometric?.OnJump();

    public override bool isMyGroup(GameObject go) => go == GameObject || (baseGeometric.IsAlive() && go == baseGeometric!.GameObject);

    public override void Reset()
    {
        base.Reset();
        BoxCollider.Enabled = false;
        BoxCollider.IsTrigger = true;
    }
}

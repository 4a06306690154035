using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A switch that takes an avatar running on a line and sends it on along another direction: <see cref="Forward"/>
/// when it arrives with a positive speed, <see cref="Back"/> otherwise. Each one's x axis is the new running
/// direction and its up vector the new surface normal; the avatar runs along it until it touches the next piece.
/// </summary>
public sealed class DirectionControl : BaseGeometric
{
    public Transform? Forward;
    public Transform? Back;

    public override EntityType EType => EntityType.DIRCONTROL;

    protected override void Awake()
    {
        base.Awake();
        BoxCollider.IsTrigger = true;
        if (!Forward.IsAlive() || !Back.IsAlive()) Log.Error("direction switch " + Name + " lacks its forward or back direction");
    }

    public override void OnTriggerEnter(Collider other)
    {
        var player = Game.Player;
        if (other.GameObject.Tag != MainPlayer.PlayerTag || !player.IsAlive() || player!.jump) return;
        var current = player.curGeometric;
        if (!current.IsAlive() || current!.EType != EntityType.LINE) return;
        var t = player.speed < 0 ? Back : Forward;
        if (!t.IsAlive()) return;
        current.BoxCollider.IsTrigger = false;
        player.Transform.Position = Transform.Position;
        player.MoveDir = t!.Up;
        player.Transform.SetParent(t);
        player.lastGeometric = player.curGeometric;
        player.curGeometric = this;
    }
}

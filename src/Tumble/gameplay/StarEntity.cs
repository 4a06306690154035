using Tumble.Engine;

namespace Tumble;

/// <summary>A star: counted as collected the moment it is caught, gone when the avatar reaches it.</summary>
public class StarEntity : ItemEntity
{
    private bool _bBig;

    public bool bBig
    {
        set
        {
            if (value == _bBig) return;
            _bBig = value;
            if (value && GetComponent<CircleCollider>() is CircleCollider c) c.Radius *= 2;
        }
    }

    public bool IsBig => _bBig;

    protected override void OnCaught() => Level.starList.Remove(GameObject);

    public override void Action()
    {
        var player = Game.Player;
        if (!Game.curLevel.IsAlive() || !player.IsAlive() || player!.jump || !player.BoxCollider.Enabled) return;
        if (Game.curLevel!.bFinish()) WinWithStandingPlayer(player);
    }
}

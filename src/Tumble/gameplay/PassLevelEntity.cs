using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>A goal: when it has vanished and the avatar stands, the level is won whatever stars remain.</summary>
public sealed class PassLevelEntity : StarEntity
{
    public override IEnumerator DelayDestory()
    {
        yield return new WaitForSeconds(delayTime);
        SpawnVanishEffect();
        while (Game.Player.IsAlive() && Game.Player!.jump) yield return null;
        var player = Game.Player;
        if (Game.curLevel.IsAlive() && player.IsAlive() && player!.BoxCollider.Enabled) WinWithStandingPlayer(player);
        Destroy(GameObject);
    }
}

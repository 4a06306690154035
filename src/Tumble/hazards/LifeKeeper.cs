using Tumble.Engine;

namespace Tumble;

/// <summary>
/// On a level with several lives (the boss), a hit that leaves lives only makes the avatar blink and the run goes
/// on with its stars, as in the levels that run to music: the lives are what the player can afford to lose. The
/// hit that takes the last life is fatal and the level starts again. The level re-creates its avatar after a
/// death, so the avatar is told again whenever it is new.
/// </summary>
public sealed class LifeKeeper : Behaviour
{
    protected override void FixedUpdate()
    {
        var player = Game.Player;
        if (player.IsAlive() && player!.NeedReCreate) player.NeedReCreate = false;
    }
}

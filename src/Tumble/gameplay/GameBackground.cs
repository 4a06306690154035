namespace Tumble;

public sealed partial class Game
{
    /// <summary>Simulation speed of the background particles (the speed-down slows them, a new level restores them).</summary>
    public void SetBackgroundParticleSpeed(float speed)
    {
        _ = speed;
    }
}

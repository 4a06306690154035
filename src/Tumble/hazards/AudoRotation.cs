namespace Tumble;

/// <summary>
/// A spinner: after <see cref="delayTime"/> seconds of game time it turns by <see cref="deltaZ"/> degrees every
/// physics step (a step, not a second, is the unit: the spin is the same at any display rate). The speed-down
/// halves the spin.
/// </summary>
public sealed class AudoRotation : MovingHazard, ISpeedDownAware
{
    public float deltaZ;
    public float delayTime;
    public bool bStart;
    public float rotation;

    protected override void Start()
    {
        rotation = StartLocalRotation;
        bStart = delayTime <= 0;
    }

    protected override void Advance(float dt)
    {
        if (!bStart)
        {
            bStart = elapsed + dt >= delayTime;
            if (!bStart) return;
        }
        rotation += deltaZ;
        DriveLocal(Transform.LocalPosition, rotation, dt);
    }

    public void HalveSpeed() => deltaZ *= 0.5f;

    protected override void Restart()
    {
        rotation = StartLocalRotation;
        bStart = delayTime <= 0;
    }
}

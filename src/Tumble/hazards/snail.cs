using System.Numerics;

namespace Tumble;

#pragma warning disable CS8981 // the level files name the wanderer by this name
/// <summary>
/// A wanderer: it crawls <see cref="speed"/> units per physics step towards a random point of the circle of
/// <see cref="radius"/> around its parent's origin, and when the next step would take it farther than
/// <see cref="radius"/> from where it was created it stands still for that step and picks a new point. Placed at
/// its parent's origin it never leaves that circle. The points come from a generator seeded by
/// <see cref="seed"/>, started again on every reset, so every run of the level crawls the same way.
/// </summary>
public sealed class snail : MovingHazard
#pragma warning restore CS8981
{
    public Vector2 orgionPos;
    public Vector2 targetPos;
    public Vector2 dir;
    public Vector2 localPosition;
    public float radius = 40;
    public float speed = 0.1f;
    public Vector2 newLocalPosition;
    public int seed = 1;
    private Random _random = new(1);

    protected override void Awake()
    {
        base.Awake();
        orgionPos = Transform.LocalPosition;
        localPosition = orgionPos;
        _random = new Random(seed);
    }

    protected override void OnEnable() => ChooseDirection();

    /// <summary>Towards a random point of the circle around the parent's origin.</summary>
    public void ChooseDirection()
    {
        var d = HazardRandom.InsideUnitCircle(_random) * radius - localPosition;
        dir = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
    }

    protected override void Advance(float dt)
    {
        newLocalPosition = localPosition + dir * speed;
        if (Vector2.Distance(newLocalPosition, orgionPos) > radius)
        {
            ChooseDirection();
            DriveLocal(localPosition, StartLocalRotation, dt);
            return;
        }
        localPosition = newLocalPosition;
        DriveLocal(localPosition, StartLocalRotation, dt);
    }

    protected override void Restart()
    {
        localPosition = orgionPos;
        _random = new Random(seed);
        ChooseDirection();
    }
}

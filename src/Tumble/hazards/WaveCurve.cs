using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A row of members that ripples as a wave: every <see cref="FrameStep"/> + 1 physics steps (twice as many under
/// the speed-down) the phase moves on by <see cref="radius"/> and each member's local y is set to the wave at
/// its own phase, <see cref="nextChildFadius"/> behind its neighbour, times <see cref="zhenfu"/>. The jumps from
/// one update to the next give the wave its stepped look. Each member is a kinematic body driven there; the
/// children join the members at creation, in child order.
/// </summary>
public abstract class WaveCurve : Box2DEntity
{
    public List<Transform> listTransform = new();
    public int FrameStep = 3;
    public float nextChildFadius = 0.1f;
    public float zhenfu = 5;
    public float curFadius;
    public float curFrame;
    public float radius = 0.1f;
    public bool paused;
    private Vector2[] _targets = [];
    private Vector2[] _starts = [];
    private Rigidbody?[] _bodies = [];

    /// <summary>The wave's height at phase <paramref name="p"/>, from −1 to 1.</summary>
    protected abstract float Wave(float p);

    protected override void Awake()
    {
        base.Awake();
        foreach (var child in Transform.Children) listTransform.Add(child);
        _targets = new Vector2[listTransform.Count];
        _starts = new Vector2[listTransform.Count];
        _bodies = new Rigidbody?[listTransform.Count];
        for (int i = 0; i < listTransform.Count; i++)
        {
            var m = listTransform[i];
            _starts[i] = _targets[i] = m.LocalPosition;
            var body = m.GameObject.GetComponent<Rigidbody>() ?? m.GameObject.AddComponent<Rigidbody>();
            body.BodyType = RigidbodyType.Kinematic;
            _bodies[i] = body;
        }
    }

    protected override void FixedUpdate()
    {
        if (paused) return;
        curFrame += Game.HasInstance && Game.Instance.bSpeedDown ? 0.5f : 1f;
        if (curFrame > FrameStep)
        {
            curFrame = 0;
            UpdateWave();
        }
        float dt = Time.FixedDeltaTime;
        for (int i = 0; i < listTransform.Count; i++)
        {
            var m = listTransform[i];
            var body = _bodies[i];
            if (!m.IsAlive() || !body.IsAlive()) continue;
            var parent = m.Parent;
            body!.MoveTo(parent is null ? _targets[i] : parent.TransformPoint(_targets[i]), body.Rotation, dt);
        }
    }

    /// <summary>One wave update: the phase moves on and every member takes its height.</summary>
    public void UpdateWave()
    {
        curFadius += radius;
        float p = curFadius;
        for (int i = 0; i < listTransform.Count; i++)
        {
            _targets[i] = _targets[i] with { Y = Wave(p) * zhenfu };
            p += nextChildFadius;
        }
    }

    /// <summary>Where member <paramref name="index"/> is headed, in its parent's frame.</summary>
    public Vector2 TargetOf(int index) => _targets[index];

    public override void Pause()
    {
        paused = true;
        foreach (var b in _bodies)
            if (b.IsAlive()) b!.Velocity = Vector2.Zero;
    }

    public override void Reset()
    {
        paused = false;
        curFadius = 0;
        curFrame = 0;
        for (int i = 0; i < listTransform.Count; i++)
        {
            _targets[i] = _starts[i];
            if (_bodies[i].IsAlive()) _bodies[i]!.Velocity = Vector2.Zero;
            if (!listTransform[i].IsAlive()) continue;
            listTransform[i].LocalPosition = _starts[i];
            _bodies[i]?.Teleport(listTransform[i].Position);
        }
    }
}

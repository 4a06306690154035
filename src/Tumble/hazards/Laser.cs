using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A laser: a beam along this object's right (x) axis that reaches to the first piece in its way, up to
/// <see cref="maxDistance"/>; the avatar is no obstacle to it. With nothing in reach the beam keeps its last
/// length. The beam's box collider (on this object, so a spinner on the same object sweeps it) is resized to the
/// beam every step. A laser with an <see cref="onTime"/> fires in a cycle: on for <see cref="onTime"/>, off for
/// <see cref="offTime"/>, and for the last <see cref="warnTime"/> of the off time it shows a warning line that
/// does not hurt; <see cref="phase"/> shifts where in the cycle it starts. Without an on time it is always on.
/// </summary>
public sealed class Laser : Box2DEntity
{
    public const string ObstacleLayer = "Track";

    public float angle;
    public float maxDistance = 3000;
    public Engine.BoxCollider? boxCollider2D;
    public float distance;
    public GameObject? lastObject;
    public int layer = -2;
    public Vector2 boxSize = new(0, 10);
    public Vector2 boxOffset;

    public float onTime;
    public float offTime;
    public float warnTime = 0.6f;
    public float phase;
    public bool paused;
    public float elapsed;

    private readonly List<RaycastHit> _hits = new();

    /// <summary>The beam hurts now.</summary>
    public bool Firing => onTime <= 0 || CycleTime < onTime;

    /// <summary>The beam is off and about to fire: the warning line shows.</summary>
    public bool Warning => !Firing && CycleTime >= onTime + offTime - warnTime;

    /// <summary>How far into its firing cycle the laser is, in seconds.</summary>
    public float CycleTime
    {
        get
        {
            float period = onTime + offTime;
            if (period <= 0) return 0;
            float t = (elapsed + phase) % period;
            return t < 0 ? t + period : t;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        boxCollider2D ??= GetComponent<Engine.BoxCollider>() ?? GameObject.GetComponentInChildren<Engine.BoxCollider>();
        if (boxCollider2D is null)
        {
            boxCollider2D = GameObject.AddComponent<Engine.BoxCollider>();
        }
        boxCollider2D.IsTrigger = true;
        layer = Layers.GetMask(ObstacleLayer);
        boxSize = boxSize with { Y = 10 };
        ApplyBox();
    }

    protected override void Start()
    {
        Measure();
        ApplyFiring();
    }

    protected override void FixedUpdate()
    {
        if (paused) return;
        elapsed += Time.FixedDeltaTime;
        Measure();
        ApplyFiring();
    }

    /// <summary>Casts the beam's ray and takes the first hit that is not the avatar.</summary>
    public void Measure()
    {
        Physics.RaycastAll(Transform.Position, Transform.Right, maxDistance, _hits, layer);
        foreach (var hit in _hits)
        {
            if (hit.GameObject.Tag == MainPlayer.PlayerTag) continue;
            lastObject = hit.GameObject;
            if (distance != hit.Distance)
            {
                distance = hit.Distance;
                if (_on) ApplyBox();
            }
            break;
        }
        _hits.Clear();
    }

    /// <summary>
    /// The beam's box: its length while firing, a stub at the emitter while not. Resizing, not switching the
    /// collider off, keeps the beam's fixture alive (no allocation in its cycle), and an avatar that the beam comes
    /// on over is told at once.
    /// </summary>
    private void ApplyBox()
    {
        if (boxCollider2D is null) return;
        float scale = MathF.Abs(Transform.LossyScale.X);
        float reach = _on ? distance : 0;
        float length = scale == 0 ? reach : reach / scale;
        var size = new Vector2(MathF.Max(length, 1f), boxSize.Y);
        if (boxCollider2D.Size != size) boxCollider2D.Size = size;
        var offset = new Vector2(MathF.Max(length, 1f) * 0.5f, boxOffset.Y);
        if (boxCollider2D.Offset != offset) boxCollider2D.Offset = offset;
    }

    private bool _on = true;

    private void ApplyFiring()
    {
        bool on = Firing && distance > 0;
        if (on == _on) return;
        _on = on;
        ApplyBox();
    }

    /// <summary>Whether the beam's box reaches out now.</summary>
    public bool BeamOut => _on;

    public override void Pause() => paused = true;

    public override void Reset()
    {
        paused = false;
        elapsed = 0;
        Measure();
        ApplyFiring();
    }
}

using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A piece of an endless pattern: shown faint and harmless for <see cref="warn"/> seconds so the player can read
/// it, then deadly, flying along its own x axis at <see cref="speed"/> (0: standing still), and gone after
/// <see cref="life"/> seconds more.
/// </summary>
public sealed class EndlessShot : Behaviour
{
    /// <summary>Alpha of the look while it warns.</summary>
    public const float WarnAlpha = 0.3f;

    public float speed;
    public float warn = 0.6f;
    public float life = 2;

    private float _age;
    private bool _live;
    private GlowBarLook? _look;
    private Collider? _collider;
    private Color _color;

    protected override void Awake()
    {
        _look = GetComponent<GlowBarLook>();
        _collider = GetComponent<Collider>();
        if (_look is not null) _color = _look.color;
    }

    // Taken again from the shelf, a shot starts its warning over.
    protected override void OnEnable()
    {
        _age = 0;
        SetLive(warn <= 0);
    }

    private void SetLive(bool live)
    {
        _live = live;
        if (_collider is not null) _collider.Enabled = live;
        if (_look is not null) _look.color = live ? _color : _color.WithAlpha(_color.A * WarnAlpha);
    }

    /// <summary>True once it has stopped warning and can kill.</summary>
    public bool Live => _live;

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (!_live)
        {
            if (_age < warn) return;
            SetLive(true);
        }
        if (_age >= warn + life)
        {
            EndlessCopies.Remove(GameObject);
            return;
        }
        if (speed == 0) return;
        float rad = Transform.Rotation * MathF.PI / 180f;
        Transform.Position += new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (speed * dt);
    }
}

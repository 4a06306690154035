using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// Particles from a fixed pool of <see cref="maxParticles"/>: emitted over time and in bursts during each cycle of
/// <see cref="duration"/> seconds, moved in a straight line (plus gravity when <see cref="gravityModifier"/> is
/// set), drawn as circles or sprites whose colour and size follow the particle's age. Simulated in the update
/// with the game's scaled time times <see cref="simulationSpeed"/> (the level's slow-down lowers it), so a paused
/// game freezes them. With a non-zero <see cref="seed"/> every play gives the same particles.
/// No allocation once the pool exists; changing <see cref="maxParticles"/> makes a new pool on the next frame.
/// Defaults suit the game's units (a screen is about 720 × 1280).
/// </summary>
public sealed class ParticleSystem : MaterialRenderer
{
    /// <summary>A pool is never larger than this, whatever <see cref="maxParticles"/> asks.</summary>
    public const int MaxPoolSize = 100_000;
    private const float MinDuration = 0.01f;
    // A frame never runs more cycles than this, however short the duration.
    private const int MaxCyclesPerFrame = 64;

    /// <summary>Units per second squared at a gravity modifier of 1; the game sets it to the physics gravity.</summary>
    public static Vector2 Gravity { get; set; } = new(0, -980f);

    // Main
    public float duration = 5f;
    public bool looping = true;
    /// <summary>Plays from the first update after the object is enabled.</summary>
    public bool playOnAwake = true;
    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(200f);
    /// <summary>Diameter in world units.</summary>
    public FloatRange startSize = new(12f);
    public Color startColor = Color.White;
    public float gravityModifier;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public int maxParticles = 1000;
    /// <summary>Non-zero: the particles of every play are the same; 0: a fresh sequence each play.</summary>
    public int seed;
    public ParticleStopAction stopAction = ParticleStopAction.None;

    // Emission
    public float rateOverTime = 10f;
    /// <summary>Bursts at times within [0, duration) of each cycle.</summary>
    public List<ParticleBurst> bursts = new();

    // Shape
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Cone: the largest angle, in degrees, either side of the object's up axis.</summary>
    public float angle = 25f;
    /// <summary>Cone: half the width of its base; circle: the radius of the disc particles start in.</summary>
    public float radius;

    // Over the particle's life (0 at birth, 1 at death)
    public Gradient? colorOverLifetime;
    public LinearCurve sizeOverLifetime = LinearCurve.Constant(1f);

    // Drawing
    public ParticleRenderMode renderMode = ParticleRenderMode.Circle;
    public Sprite? sprite;
    /// <summary>Segments of a circle particle; 0 lets the backend choose.</summary>
    public int circleSegments;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private Particle[] _pool = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _alive;
    private bool _seeded;
    private bool _autoPlayPending;
    private float _time;
    private float _emitDebt;
    private ParticleRandom _random;

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a cycle that does not loop has ended and its last particle died.</summary>
    public bool isPlaying => _playing;
    /// <summary>Emitting particles: playing and within the cycle.</summary>
    public bool isEmitting => _emitting;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>Starts a cycle from its beginning, unless one is playing.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = _emitting = _alive = true;
        _time = 0;
        _emitDebt = 0;
        // Seeded at the first emission, so a seed set right after the component is added still counts.
        _seeded = false;
    }

    /// <summary>Stops emitting; the particles already out live their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = _emitting = _autoPlayPending = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not, as far as the pool has room.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (!_seeded) Reseed();
        var toWorld = simulationSpace == ParticleSimulationSpace.World ? Transform.LocalToWorld : Matrix3x2.Identity;
        for (int i = 0; i < count && _count < _pool.Length; i++) Spawn(toWorld);
        if (_count > 0) _alive = true;
    }

    protected internal override void Awake() => EnsurePool();

    // Decided at the first update after enabling, so code that adds the component and then sets its fields
    // (playOnAwake, seed) is obeyed as a template's values are.
    protected internal override void OnEnable() => _autoPlayPending = true;

    protected internal override void Update()
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (playOnAwake) Play();
        }
        EnsurePool();
        float dt = Time.DeltaTime * simulationSpeed;
        if (dt > 0 && float.IsFinite(dt))
        {
            if (_emitting) Advance(dt);
            Step(dt);
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (_alive && !IsAlive)
        {
            _alive = false;
            RunStopAction();
        }
    }

    /// <summary>Moves the cycle on by <paramref name="dt"/>: bursts whose time falls in it, then the rate's share.</summary>
    private void Advance(float dt)
    {
        float cycle = Math.Max(duration, MinDuration);
        float remaining = dt;
        for (int guard = 0; remaining > 0 && guard < MaxCyclesPerFrame; guard++)
        {
            float left = cycle - _time;
            bool ends = remaining >= left;
            float step = ends ? left : remaining;
            float end = ends ? cycle : _time + step;
            FireBursts(_time, end, includeEnd: ends && !looping);
            _emitDebt += Math.Max(0, rateOverTime) * step;
            remaining -= step;
            if (!ends)
            {
                _time = end;
                break;
            }
            if (!looping)
            {
                _time = cycle;
                _emitting = false;
                break;
            }
            _time = 0;
        }
        int n = (int)_emitDebt;
        _emitDebt -= n;
        Emit(n);
    }

    private void FireBursts(float from, float to, bool includeEnd)
    {
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            if (b.time >= from && (b.time < to || (includeEnd && b.time <= to))) Emit(b.count);
        }
    }

    private void Step(float dt)
    {
        var gravity = Gravity * (gravityModifier * dt);
        if (gravity != Vector2.Zero && simulationSpace == ParticleSimulationSpace.Local)
            gravity = Transform.InverseTransformDirection(gravity);
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            // Compacting in order keeps the drawing order of the survivors stable.
            if (kept != i) _pool[kept] = p;
            kept++;
        }
        _count = kept;
    }

    private void Spawn(in Matrix3x2 toWorld)
    {
        float lifetime = startLifetime.Lerp(_random.Next());
        Vector2 direction, offset;
        if (shape == ParticleShape.Circle)
        {
            float a = _random.Next() * MathF.Tau;
            direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            offset = direction * (radius * MathF.Sqrt(_random.Next()));
        }
        else
        {
            float spread = (_random.Next() * 2 - 1) * angle * (MathF.PI / 180f);
            direction = new Vector2(-MathF.Sin(spread), MathF.Cos(spread));
            offset = new Vector2((_random.Next() * 2 - 1) * radius, 0);
        }
        float speed = startSpeed.Lerp(_random.Next());
        float size = startSize.Lerp(_random.Next());
        if (!(lifetime > 0)) return;

        if (simulationSpace == ParticleSimulationSpace.World)
        {
            offset = Vector2.Transform(offset, toWorld);
            var d = Vector2.TransformNormal(direction, toWorld);
            direction = d == Vector2.Zero ? direction : Vector2.Normalize(d);
        }
        ref var p = ref _pool[_count++];
        p.Position = offset;
        p.Velocity = direction * speed;
        p.Age = 0;
        p.Lifetime = lifetime;
        p.Size = size;
        p.Color = startColor;
    }

    protected internal override void Draw(DrawList list)
    {
        if (_count == 0) return;
        var toWorld = simulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix3x2.Identity;
        var tint = MaterialTint;
        var gradient = colorOverLifetime;
        var s = renderMode == ParticleRenderMode.Sprite ? sprite : null;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _pool[i];
            float t = p.Age / p.Lifetime;
            var color = gradient is null ? p.Color * tint : p.Color * gradient.Evaluate(t) * tint;
            float size = p.Size * sizeOverLifetime.Evaluate(t);
            var at = Vector2.Transform(p.Position, toWorld);
            if (s is not null)
            {
                ref var c = ref list.Add(DrawKind.Sprite);
                c.Texture = s.Texture;
                c.Source = s.Rect;
                c.Transform = s.Quad(new Vector2(size * s.Aspect, size)) * Matrix3x2.CreateTranslation(at);
                c.Color = color;
                ApplyMaterial(ref c);
            }
            else
            {
                ref var c = ref list.Add(DrawKind.Circle);
                c.A = at;
                c.Width = size * 0.5f;
                c.Segments = circleSegments;
                c.Color = color;
                ApplyMaterial(ref c);
            }
        }
    }

    private void EnsurePool()
    {
        int want = Math.Clamp(maxParticles, 0, MaxPoolSize);
        if (_pool.Length == want) return;
        var pool = new Particle[want];
        _count = Math.Min(_count, want);
        Array.Copy(_pool, pool, _count);
        _pool = pool;
    }

    private void Reseed()
    {
        _random = new ParticleRandom(seed != 0 ? (uint)seed : (uint)Random.Shared.Next() | 1u);
        _seeded = true;
    }

    private void RunStopAction()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
        }
    }
}

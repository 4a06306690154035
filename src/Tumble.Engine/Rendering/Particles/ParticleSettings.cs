namespace Tumble.Engine;

/// <summary>A value picked uniformly between <see cref="min"/> and <see cref="max"/> (equal for a constant).</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float value) => min = max = value;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    /// <summary>The value at <paramref name="u"/> in 0..1 between the ends.</summary>
    public readonly float Lerp(float u) => min + (max - min) * u;
}

/// <summary>A straight run from <see cref="start"/> at 0 to <see cref="end"/> at 1 (size over a particle's life).</summary>
public struct LinearCurve
{
    public float start;
    public float end;

    public LinearCurve(float start, float end)
    {
        this.start = start;
        this.end = end;
    }

    public static LinearCurve Constant(float value) => new(value, value);

    public readonly float Evaluate(float t) => start + (end - start) * Math.Clamp(t, 0, 1);
}

/// <summary><see cref="count"/> particles at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}

public enum ParticleSimulationSpace : byte
{
    /// <summary>Particles move with the system's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the object moves.</summary>
    World,
}

public enum ParticleShape : byte
{
    /// <summary>Out of the object's up axis, spread up to <see cref="ParticleSystem.angle"/> degrees either side, from a base <see cref="ParticleSystem.radius"/> wide either side.</summary>
    Cone,
    /// <summary>Outwards in every direction, from a disc of <see cref="ParticleSystem.radius"/>.</summary>
    Circle,
}

public enum ParticleRenderMode : byte { Circle, Sprite }

/// <summary>What a system does once it has stopped and its last particle has died.</summary>
public enum ParticleStopAction : byte { None, Disable, Destroy }

using System.Numerics;

namespace Tumble.Engine;

/// <summary>What a mover does when it reaches the end of an open path.</summary>
public enum PathLoop
{
    /// <summary>Stop at the end and stay there.</summary>
    Once,
    /// <summary>Jump back to the start and go on (on a closed path: go round again).</summary>
    Loop,
    /// <summary>Turn round and travel back, forever.</summary>
    PingPong,
}

/// <summary>
/// Moves its object along a <see cref="WaypointPath"/> at a constant speed measured along the path, one
/// physics step at a time (so anything that follows the mover sees exactly one new pose per step). With
/// <see cref="autoStep"/> off it moves only when <see cref="Step"/> is called from outside.
/// </summary>
public class SplineMover : Behaviour
{
    public WaypointPath? path;
    /// <summary>Units per second along the path, in the path object's own space.</summary>
    public float speed = 100;
    public PathLoop loopType = PathLoop.Once;
    /// <summary>Turn the object to face the direction of travel.</summary>
    public bool orientToPath = true;
    public bool autoStep = true;

    /// <summary>Distance travelled from the path's start.</summary>
    public float distance;
    private int _direction = 1;

    /// <summary>True once a <see cref="PathLoop.Once"/> mover has reached the end.</summary>
    public bool Finished { get; private set; }

    protected internal override void Start()
    {
        if (autoStep) Place();
    }

    protected internal override void FixedUpdate()
    {
        if (autoStep) Step(Time.DeltaTime);
    }

    /// <summary>Advances by <paramref name="seconds"/> of travel and places the object.</summary>
    public void Step(float seconds)
    {
        if (!path.IsAlive() || Finished) return;
        float length = path!.Length;
        if (length <= 0)
        {
            Place();
            return;
        }
        distance += _direction * speed * seconds;
        switch (loopType)
        {
            case PathLoop.Once:
                if (distance >= length) { distance = length; Finished = true; }
                else if (distance < 0) distance = 0;
                break;
            case PathLoop.Loop:
                distance %= length;
                if (distance < 0) distance += length;
                break;
            case PathLoop.PingPong:
                // Fold the overshoot back so a long step still lands at the right distance from the turn.
                while (distance > length || distance < 0)
                {
                    if (distance > length) { distance = 2 * length - distance; _direction = -1; }
                    else { distance = -distance; _direction = 1; }
                }
                break;
        }
        Place();
    }

    /// <summary>Back to the path's start, travelling forward, and placed there (a mover taken again from a pool).</summary>
    public void Restart()
    {
        distance = 0;
        _direction = 1;
        Finished = false;
        Place();
    }

    /// <summary>Puts the object at the current distance along the path.</summary>
    public void Place()
    {
        if (!path.IsAlive()) return;
        path!.Evaluate(distance, out var local, out var dir);
        Transform.Position = path.Transform.TransformPoint(local);
        if (!orientToPath) return;
        var worldDir = Vector2.TransformNormal(dir * _direction, path.Transform.LocalToWorld);
        float degrees = MathF.Atan2(worldDir.Y, worldDir.X) * 180f / MathF.PI;
        Transform.Rotation = degrees;
    }
}

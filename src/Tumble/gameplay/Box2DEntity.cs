using Tumble.Engine;

namespace Tumble;

public enum EntityType
{
    NONE = 0,
    LINE = 1,
    CIRCLE = 2,
    EDGECHECK = 3,
    DIRCONTROL = 4,
}

/// <summary>
/// Base of every physical entity of a level. Each registers in <see cref="Manager{T}.list"/> while it exists, so
/// the level can reset or pause them all.
/// </summary>
public class Box2DEntity : Manager<Box2DEntity>
{
    protected Collider? boxCollider;

    /// <summary>The collider on this object; a box collider is added when there is none.</summary>
    public Collider BoxCollider
    {
        get
        {
            if (boxCollider.IsAlive()) return boxCollider!;
            boxCollider = GetComponent<Collider>() ?? GameObject.AddComponent<Engine.BoxCollider>();
            return boxCollider;
        }
    }

    private bool _remembered, _startEnabled, _startTrigger;

    public virtual EntityType EType => EntityType.NONE;
    public virtual void update(float deltaTime) { }

    /// <summary>
    /// Brings the entity back to how the level built it. The base puts the collider's switches back as they stood
    /// when the level started (pieces turn their colliders into triggers and off as the avatar comes and goes) and
    /// stops the entity's own routines (a gate's hand-over, a hiding line's delay); each entity then clears its own
    /// running state.
    /// </summary>
    public virtual void Reset()
    {
        StopAllRoutines();
        if (!_remembered || !boxCollider.IsAlive()) return;
        boxCollider!.Enabled = _startEnabled;
        boxCollider.IsTrigger = _startTrigger;
    }

    /// <summary>The level notes how each entity stands before its first step, for <see cref="Reset"/>.</summary>
    internal void RememberStart()
    {
        var c = GetComponent<Collider>();
        if (c is null) return;
        boxCollider = c;
        _remembered = true;
        _startEnabled = c.Enabled;
        _startTrigger = c.IsTrigger;
    }
    public virtual void Pause() { }
}

public class BaseAvatarEntity : Box2DEntity
{
}

public sealed class MonsterEntity : BaseAvatarEntity
{
}

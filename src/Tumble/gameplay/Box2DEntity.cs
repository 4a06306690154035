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

    public virtual EntityType EType => EntityType.NONE;
    public virtual void update(float deltaTime) { }
    public virtual void Reset() { }
    public virtual void Pause() { }
}

public class BaseAvatarEntity : Box2DEntity
{
}

public sealed class MonsterEntity : BaseAvatarEntity
{
}

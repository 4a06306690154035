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

/// <summary>A component class whose live instances the level reads (markers and the like).</summary>
public abstract class LevelConfig<T> : Manager<T> where T : LevelConfig<T>
{
}

/// <summary>The avatar's start marker: its world position is the start, its parent becomes the avatar's parent.</summary>
public sealed class MainPlayerConfig : LevelConfig<MainPlayerConfig>
{
}

/// <summary>A star marker; the level creates a star for it.</summary>
public sealed class StarConfig : LevelConfig<StarConfig>
{
    public bool bOnlyCatchJump = true;
    public bool bBig;
}

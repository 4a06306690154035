namespace Brindle;

/// <summary>
/// Marks a non-public instance operation of <see cref="SDKMgr"/> (or of a class derived from it) as a lifecycle
/// hook. Hooks of one type run by ascending <see cref="id"/>; hooks with equal type and id are independent.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class SDKMgrAttr : Attribute
{
    public enum Type
    {
        ON_CREATE = 0,
        ON_FIRST_FRAME = 1,
        BACK_FROM_DESK = 2,
        EVERY_FRAME = 3,
        ON_REMOVE = 4,
    }

    private readonly Type _type;
    private readonly uint _id;

    public SDKMgrAttr(Type type, uint id = 0)
    {
        _type = type;
        _id = id;
    }

    public Type type => _type;
    public uint id => _id;
}

using System.Collections;

namespace Tumble;

/// <summary>
/// A request the bundle manager steps once per frame (<see cref="Update"/>) and a routine can wait on: yielding
/// the operation resumes the routine once <see cref="IsDone"/> is true.
/// </summary>
public abstract class ABLoadOperation : IEnumerator
{
    /// <summary>The error text; none while there is no error.</summary>
    protected string? m_ErrorInfo;

    public string? m_Error => m_ErrorInfo;

    public object? Current => null;

    public bool MoveNext() => !IsDone();

    public void Reset() { }

    /// <summary>One step by the manager; false asks the manager to drop the operation.</summary>
    public abstract bool Update();

    public abstract bool IsDone();

    public abstract float Progress();
}

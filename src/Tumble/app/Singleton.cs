namespace Tumble;

/// <summary>
/// Base of plain (non-component) process-wide objects. The one instance is made on first use through the
/// parameterless constructor, public or not, and kept for the lifetime of the process. Main thread only.
/// </summary>
public abstract class Singleton<T> where T : class
{
    private static T? m_instance;

    public static T Instance => m_instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    public static bool HasInstance => m_instance is not null;
}

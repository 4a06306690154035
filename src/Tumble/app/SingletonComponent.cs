using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A behaviour of which the program keeps exactly one reachable instance. <see cref="Instance"/> finds the one in
/// the scene or creates an object for it; a second component of the same class is reported and left unregistered.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>
{
    protected static T? m_instance;

    public static T Instance
    {
        get
        {
            if (m_instance.IsAlive()) return m_instance!;
            m_instance = null;
            var found = World.Current.FindObjectOfType<T>();
            if (found is null)
            {
                var go = new GameObject(typeof(T).Name);
                // The creation hook registers the new component.
                found = (T)go.AddComponent(typeof(T));
            }
            if (!m_instance.IsAlive()) m_instance = found;
            return m_instance!;
        }
    }

    public static bool HasInstance => m_instance.IsAlive();

    protected override void Awake()
    {
        if (!m_instance.IsAlive())
        {
            m_instance = (T)this;
            return;
        }
        if (m_instance != this)
        {
            Log.Error(string.Format("{0}的单例重复，新发现的忽略\n已有的路径:{1}\n新发现的路径:{2}",
                typeof(T).Name, PathOf(m_instance!), PathOf(this)));
        }
    }

    private static string PathOf(Component c) => c.IsAttached ? c.Transform.HierarchyPath : "";
}

/// <summary>One plain object per class, created on first use through its parameterless constructor.</summary>
public abstract class Singleton<T> where T : class
{
    private static T? m_instance;

    public static T Instance => m_instance ??= (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;

    public static bool HasInstance => m_instance is not null;

    /// <summary>Forget the instance (tests start from a clean process state).</summary>
    public static void ResetInstance() => m_instance = null;
}

/// <summary>A component class whose live instances are enumerable, in order of creation.</summary>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    public static readonly List<T> list = new();

    protected override void Awake()
    {
        if (Application.IsPlaying && !list.Contains((T)this)) list.Add((T)this);
    }

    protected override void OnDestroy()
    {
        if (Application.IsPlaying) list.Remove((T)this);
    }
}

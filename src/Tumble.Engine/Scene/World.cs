namespace Tumble.Engine;

/// <summary>
/// The one scene of the running game: its root objects, the lifecycle and routine schedulers, the systems that
/// run inside the fixed step (physics) and the frame driver — and every piece of state that belongs to one run:
/// the clock, input, the layer collision matrix, the templates, the settings store, the application's run state
/// and whatever the game keeps per run (<see cref="PerRun{T}"/>). The static facades (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Physics"/>, <see cref="TemplateLibrary"/>, <see cref="Settings"/>,
/// <see cref="Application"/>) read the running world's, so creating a world is the one reset. The engine is
/// single-threaded; tests make a fresh world per case through the headless host.
/// </summary>
public sealed partial class World
{
    private static World? _current;

    /// <summary>The running world; one is created on first use (the backend may log from another thread first).</summary>
    public static World Current
    {
        get
        {
            var world = Volatile.Read(ref _current);
            if (world is not null) return world;
            Interlocked.CompareExchange(ref _current, new World(), null);
            return _current!;
        }
    }

    private World() => Input = new InputState(Clock);

    public WorldClock Clock { get; } = new();
    public InputState Input { get; }
    public LayerMatrix LayerCollisions { get; } = new();
    public TemplateStore Templates { get; } = new();
    public SettingsStore Settings { get; } = new();
    public ApplicationState App { get; } = new();

    /// <summary>The player's text size as a factor of the layouts' own sizes (1 = as designed); every text widget reads it.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float _textScale = 1f;

    private readonly Dictionary<Type, object> _perRun = new();

    internal readonly List<Transform> RootTransforms = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject obj, double due)> _delayed = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();

    internal Lifecycle Lifecycle { get; } = new();
    public RoutineScheduler Routines { get; } = new();

    public IReadOnlyList<Transform> Roots => RootTransforms;

    /// <summary>Every object in the scene, inactive ones included (what a long run watches to stay bounded).</summary>
    public int CountObjects()
    {
        int n = 0;
        var pending = new Stack<Transform>(RootTransforms);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            n++;
            foreach (var c in t.Children) pending.Push(c);
        }
        return n;
    }

    /// <summary>
    /// Tears down the current world (every object destroyed at once) and starts a new, empty one with fresh
    /// per-run state: nothing of the previous run carries over but the files it wrote.
    /// </summary>
    public static World CreateNew()
    {
        _current?.TearDown();
        var world = new World();
        Volatile.Write(ref _current, world);
        return world;
    }

    /// <summary>
    /// The one <typeparamref name="T"/> of this run, made on first use: for the game's own per-run state (its
    /// hooks), which a new world therefore starts afresh.
    /// </summary>
    public T PerRun<T>() where T : class, new()
    {
        lock (_perRun)
        {
            if (!_perRun.TryGetValue(typeof(T), out var state)) _perRun[typeof(T)] = state = new T();
            return (T)state;
        }
    }

    /// <summary>Forgets this run's <typeparamref name="T"/>; the next use makes a fresh one.</summary>
    public void ResetPerRun<T>() where T : class, new()
    {
        lock (_perRun) _perRun.Remove(typeof(T));
    }

    private void TearDown()
    {
        foreach (var root in RootTransforms.ToArray())
            if (root.GameObject.IsAlive()) DestroyNow(root.GameObject);
        Routines.Clear();
        _fixedSystems.Clear();
    }

    public void AddFixedStepSystem(IFixedStepSystem system)
    {
        if (!_fixedSystems.Contains(system)) _fixedSystems.Add(system);
    }

    public void RemoveFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Remove(system);

    public T? GetFixedStepSystem<T>() where T : class, IFixedStepSystem
    {
        foreach (var s in _fixedSystems)
            if (s is T t) return t;
        return null;
    }

    internal IReadOnlyList<IFixedStepSystem> FixedSystems => _fixedSystems;

    internal void AddRoot(GameObject go) => RootTransforms.Add(go.Transform);
    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.Transform);
    internal int RootIndex(GameObject go) => RootTransforms.IndexOf(go.Transform);

    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in RootTransforms)
            {
                if (root.GameObject.Name != rootName || root.GameObject.IsDestroyed) continue;
                var t = slash < 0 ? root : root.Find(path[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        GameObject? found = null;
        Walk(go =>
        {
            if (found is null && go.Name == nameOrPath && go.ActiveInHierarchy) found = go;
        });
        return found;
    }

    public GameObject? FindWithTag(string tag)
    {
        GameObject? found = null;
        Walk(go =>
        {
            if (found is null && go.Tag == tag && go.ActiveInHierarchy) found = go;
        });
        return found;
    }

    /// <summary>The first component of the class on an active object, scene order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in RootTransforms)
        {
            var c = root.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in RootTransforms) root.GameObject.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Visits every live object, depth first in scene order.</summary>
    public void Walk(Action<GameObject> visit)
    {
        foreach (var root in RootTransforms.ToArray()) WalkFrom(root, visit);
    }

    private static void WalkFrom(Transform t, Action<GameObject> visit)
    {
        if (t.GameObject.IsDestroyed) return;
        visit(t.GameObject);
        for (int i = 0; i < t.ChildList.Count; i++) WalkFrom(t.ChildList[i], visit);
    }

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            _delayed.Add((obj, Time.TimeSinceStart + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                go.Transform.DetachForDestroy();
                break;
            case Transform t:
                DestroyNow(t.GameObject);
                break;
            case Behaviour b:
                Lifecycle.Destroyed(b);
                b.IsDestroyed = true;
                if (b.IsAttached) b.GameObject.RemoveComponent(b);
                break;
            case Component c:
                if (c is IDestroyAware aware) aware.OnComponentDestroyed();
                c.IsDestroyed = true;
                if (c.IsAttached) c.GameObject.RemoveComponent(c);
                break;
        }
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour b) Lifecycle.Destroyed(b);
            else if (c is IDestroyAware aware) aware.OnComponentDestroyed();
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
    }

    /// <summary>End of frame: carry out the destructions that are due.</summary>
    internal void ProcessDestroys()
    {
        if (_delayed.Count > 0)
        {
            double now = Time.TimeSinceStart;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].due > now) continue;
                var obj = _delayed[i].obj;
                _delayed.RemoveAt(i);
                ScheduleDestroy(obj, 0);
            }
        }
        // Handlers may destroy more objects while we go; the loop takes them too.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        Lifecycle.Compact();
        Routines.Compact();
    }
}

/// <summary>A system stepped inside each fixed step, after the scripts' fixed updates (physics is one).</summary>
public interface IFixedStepSystem
{
    /// <summary>Advance by <paramref name="dt"/> seconds; then deliver whatever events the step produced.</summary>
    void FixedStep(float dt);
}

/// <summary>Non-behaviour components that must release something when destroyed (a physics body, say).</summary>
public interface IDestroyAware
{
    void OnComponentDestroyed();
}

/*
 * Holds an object's components in one list, in the order they were added, and answers every lookup
 * by scanning that list, then the child or parent transforms where asked. Activity is computed on
 * demand from the flags up the parent chain, not stored. Changes to it, through SetActive or a new
 * parent, are passed to the current World's Lifecycle, which calls the hooks on this object and
 * its children. A World must therefore be current before an object is constructed.
 */
namespace Tumble.Engine;

/// <summary>A node of the scene: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private int _layer;

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>A new object at the root of the scene.</summary>
    public GameObject(string name = "GameObject", bool rect = false)
    {
        Name = name;
        // The transform is attached and listed directly, because AddComponent(Type) refuses
        // transforms; it is therefore the first entry in ComponentList.
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
        World.Current.AddRoot(this);
    }

    /// <summary>A new object under <paramref name="parent"/> (root when null).</summary>
    public GameObject(string name, Transform? parent, bool rect = false) : this(name, rect)
    {
        // The chained constructor has already made this a root, so here it moves under the parent;
        // with worldPositionStays false its local placement is kept rather than its world
        // position.
        if (parent is not null) Transform.SetParent(parent, worldPositionStays: false);
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Kept out of play by <see cref="World.Retire"/> until <see cref="World.Reinstate"/>.</summary>
    public bool Retired { get; internal set; }

    public bool ActiveInHierarchy
    {
        get
        {
            // One switched-off ancestor is enough to make the whole branch inactive, whatever the
            // flags below it say.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Activity is measured on both sides of the flag change, so hooks run only if the
        // effective state flips. Under an inactive parent, SetActive(true) goes from false to
        // false: the flag is stored and nobody is told.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Current.Lifecycle.ActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("not a concrete component type: " + type.FullName, nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("an object has exactly one transform", nameof(type));
        // nonPublic lets a type with a private parameterless constructor be created; a type
        // without one throws.
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    /// <summary>Attaches an already constructed component; its lifecycle starts as for AddComponent.</summary>
    public Component AddComponent(Component component, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException("object " + Name + " is destroyed");
        component.Attach(this);
        ComponentList.Add(component);
        if (component is Behaviour b)
        {
            // Registration happens even on an inactive object, since activation later does not add
            // to the per-frame lists; until OnEnable and Start have been called, the walk skips
            // the behaviour.
            World.Current.Lifecycle.Register(b);
            // On an active object Awake, and OnEnable if enabled, run before this method returns,
            // so values the caller sets afterwards come too late for them. Passing false leaves
            // activation to the caller.
            if (runLifecycle && ActiveInHierarchy) World.Current.Lifecycle.Activate(b);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins, and T may be an interface as well as a component class.
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended and the list is not cleared, which the recursive child search
        // relies on to gather a whole branch.
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Searches depth first, this object before its children, so a match deep under the first
        // child beats one directly on the second. Inactive branches are skipped unless asked for.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>An active object by name, or by a path of names from a root ("Client/GameStateManager").</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    internal void HierarchyChanged(bool wasActive)
    {
        // The caller must read wasActive before changing the parent; the object's own flag is
        // untouched, only its ancestors differ.
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Current.Lifecycle.ActiveChanged(this, isActive);
    }

    /// <summary>
    /// Only drops the list entry; no lifecycle hook is called from here.
    /// </summary>
    internal void RemoveComponent(Component c) => ComponentList.Remove(c);
}

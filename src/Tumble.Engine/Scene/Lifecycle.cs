using System.Reflection;

namespace Tumble.Engine;

/// <summary>
/// Calls the behaviours' lifecycle hooks in the documented order (see <see cref="Behaviour"/>). Only behaviours
/// whose class overrides a per-frame hook are walked for it, so a scene of mostly passive components costs little.
/// A hook that throws is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    // A slot is null once its behaviour was withdrawn (its object retired); slots are dropped at the end of the frame.
    private readonly List<Behaviour?> _fixed = new();
    private readonly List<Behaviour?> _update = new();
    private readonly List<Behaviour?> _late = new();
    private readonly List<Behaviour> _pendingStart = new();
    private bool _anyDestroyed;

    private static readonly Dictionary<Type, HookSet> Hooks = new();
    private static readonly Predicate<Behaviour?> IsDead = b => b is null || b.IsDestroyed;
    private static readonly Predicate<Renderer?> IsDeadRenderer = b => b is null || b.IsDestroyed;

    [Flags]
    private enum HookSet { None = 0, Fixed = 1, Update = 2, Late = 4 }

    public readonly List<Renderer?> Renderers = new();

    public void Register(Behaviour b)
    {
        if (b is Renderer r) Renderers.Add(r);
        var hooks = HooksOf(b.GetType());
        if ((hooks & HookSet.Fixed) != 0) _fixed.Add(b);
        if ((hooks & HookSet.Update) != 0) _update.Add(b);
        if ((hooks & HookSet.Late) != 0) _late.Add(b);
    }

    /// <summary>
    /// Takes a behaviour of a retired object out of the per-frame lists, as destroying it would; registering it
    /// again puts it at their ends, where a new behaviour goes.
    /// </summary>
    public void Withdraw(Behaviour b)
    {
        if (b is Renderer r) Vacate(Renderers, r);
        var hooks = HooksOf(b.GetType());
        if ((hooks & HookSet.Fixed) != 0) Vacate(_fixed, b);
        if ((hooks & HookSet.Update) != 0) Vacate(_update, b);
        if ((hooks & HookSet.Late) != 0) Vacate(_late, b);
    }

    // The slot empties rather than closes, so that a list being walked at that moment loses no one.
    private void Vacate<T>(List<T?> list, T b) where T : Behaviour
    {
        int at = list.IndexOf(b);
        if (at < 0) return;
        list[at] = null;
        _anyDestroyed = true;
    }

    private static HookSet HooksOf(Type t)
    {
        lock (Hooks)
        {
            if (Hooks.TryGetValue(t, out var h)) return h;
            h = HookSet.None;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) h |= HookSet.Fixed;
            if (Overrides(t, nameof(Behaviour.Update))) h |= HookSet.Update;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) h |= HookSet.Late;
            Hooks[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>The behaviour's object is (now) active: awake it once, enable it if it is enabled.</summary>
    public void Activate(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.Awake(), "Awake");
        }
        if (b.IsDestroyed || !b.Enabled || b.EnabledCalled || !b.GameObject.ActiveInHierarchy) return;
        b.EnabledCalled = true;
        Call(b, static x => x.OnEnable(), "OnEnable");
        if (!b.Started) _pendingStart.Add(b);
    }

    public void Deactivate(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    public void EnabledChanged(Behaviour b)
    {
        if (!b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b); else Deactivate(b);
    }

    // Snapshots of the lists walked while objects are switched on and off (callbacks may change them), one per
    // depth of nesting and kept: pooled objects are switched on and off all through play.
    private readonly List<List<Component>> _componentSnapshots = new();
    private readonly List<List<Transform>> _childSnapshots = new();
    private int _activeDepth;

    public void ActiveChanged(GameObject go, bool isActive)
    {
        // Children that are themselves inactive do not change.
        if (!go.ActiveSelf && isActive) return;
        var routines = World.Current.Routines;
        int depth = _activeDepth++;
        var comps = Snapshot(_componentSnapshots, depth, go.ComponentList);
        var kids = Snapshot(_childSnapshots, depth, go.Transform.ChildList);
        try
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b) continue;
                if (isActive) Activate(b);
                else
                {
                    Deactivate(b);
                    routines.StopAll(b);
                }
            }
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                if (child.GameObject.ActiveSelf) ActiveChanged(child.GameObject, isActive);
            }
        }
        finally
        {
            comps.Clear();
            kids.Clear();
            _activeDepth--;
        }
    }

    private static List<T> Snapshot<T>(List<List<T>> pool, int depth, List<T> source)
    {
        while (pool.Count <= depth) pool.Add(new List<T>());
        var list = pool[depth];
        list.AddRange(source);
        return list;
    }

    public void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (b.Started || b.IsDestroyed || !b.EnabledCalled) continue;
            b.Started = true;
            Call(b, static x => x.Start(), "Start");
        }
        _pendingStart.Clear();
    }

    public void RunFixedUpdate() => Run(_fixed, 0);
    public void RunUpdate() => Run(_update, 1);
    public void RunLateUpdate() => Run(_late, 2);

    private void Run(List<Behaviour?> list, int which)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.EnabledCalled || !b.Started || b.IsDestroyed) continue;
            try
            {
                switch (which)
                {
                    case 0: b.FixedUpdate(); break;
                    case 1: b.Update(); break;
                    default: b.LateUpdate(); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b.GetType().Name + " on " + SafePath(b));
            }
        }
    }

    public void Destroyed(Behaviour b)
    {
        Deactivate(b);
        World.Current.Routines.StopAll(b);
        if (b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
        _anyDestroyed = true;
    }

    public void Compact()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _fixed.RemoveAll(IsDead);
        _update.RemoveAll(IsDead);
        _late.RemoveAll(IsDead);
        Renderers.RemoveAll(IsDeadRenderer);
    }

    private static void Call(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception ex) { Log.Exception(ex, b.GetType().Name + "." + name + " on " + SafePath(b)); }
    }

    private static string SafePath(Behaviour b) => b.IsAttached ? b.Transform.HierarchyPath : "(detached)";
}

using Tumble.Engine;

/// <summary>The registry of every window that has initialised, for hiding them all or parking the visible ones.</summary>
public static class SingleWindowManager
{
    /// <summary>In order of initialisation; windows are never removed while they live.</summary>
    public static readonly List<IMutexWindow> windowList = new();

    /// <summary>Windows parked by <see cref="HideAllTemporary"/>, waiting for <see cref="Restore"/>.</summary>
    public static readonly List<IMutexWindow> restoreList = new();

    public static void HideAll()
    {
        Prune();
        foreach (var w in windowList.ToArray()) w.Hide(null);
    }

    /// <summary>Hides the visible windows and remembers them; a second call before <see cref="Restore"/> does nothing.</summary>
    public static void HideAllTemporary()
    {
        if (restoreList.Count > 0) return;
        Prune();
        foreach (var w in windowList.ToArray())
        {
            if (!w.IsVisible) continue;
            w.Hide(null);
            if (!restoreList.Contains(w)) restoreList.Add(w);
        }
    }

    public static void Restore()
    {
        var parked = restoreList.ToArray();
        restoreList.Clear();
        foreach (var w in parked)
            if (w is not EngineObject o || o.IsAlive()) w.Show();
    }

    /// <summary>
    /// Registers a window that has initialised. The windows of torn-down worlds leave first: a process that plays
    /// run after run in fresh worlds (the level solver, the tests) would otherwise keep every old window and its
    /// world alive.
    /// </summary>
    public static void Add(IMutexWindow window)
    {
        Prune();
        windowList.Add(window);
    }

    /// <summary>Windows of a world that was torn down (tests, a scene reload) drop out of the lists.</summary>
    private static void Prune()
    {
        windowList.RemoveAll(static w => w is EngineObject o && o.IsDestroyed);
        restoreList.RemoveAll(static w => w is EngineObject o && o.IsDestroyed);
    }

    /// <summary>Forgets every window (a fresh world in tests).</summary>
    public static void Clear()
    {
        windowList.Clear();
        restoreList.Clear();
    }
}

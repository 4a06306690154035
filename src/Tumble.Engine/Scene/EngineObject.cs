namespace Tumble.Engine;

/// <summary>
/// Base of scene objects and components. Destruction is deferred to the end of the frame; after it, the object
/// reads as absent everywhere through <see cref="EngineObjectExtensions.IsAlive"/> — code never tests a scene
/// reference with a plain null check, because a destroyed object is still a live C# reference.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the engine has destroyed the object (not merely scheduled it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Scheduled for destruction at the end of this frame (or after a delay).</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (!obj.IsAlive()) return;
        World.Current.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys at once; for tools, tests and world tear-down, never from gameplay callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!obj.IsAlive()) return;
        World.Current.DestroyNow(obj!);
    }

    public override string ToString() => Name + " (" + GetType().Name + ")";
}

public static class EngineObjectExtensions
{
    /// <summary>The one test for "is this scene reference usable": not null and not destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

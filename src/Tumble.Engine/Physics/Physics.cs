using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// Queries of the running scene's physics and its layer collision matrix (<see cref="World.LayerCollisions"/>). Positions, directions and distances
/// are in game units; layer masks have bit n set for layer n (<see cref="Layers.GetMask"/>).
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    private static readonly List<RaycastHit> Scratch = new();

    /// <summary>The nearest hit of the ray within <paramref name="distance"/>, if any.</summary>
    public static bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit hit, int layerMask = AllLayers, bool includeTriggers = true)
    {
        PhysicsWorld.Current.Rays.Cast(origin, direction, distance, layerMask, includeTriggers, Scratch);
        hit = Scratch.Count > 0 ? Scratch[0] : default;
        bool any = Scratch.Count > 0;
        Scratch.Clear();
        return any;
    }

    /// <summary>
    /// Every collider the ray meets within <paramref name="distance"/>, once each, nearest first, into
    /// <paramref name="results"/> (cleared first); a collider holding the origin comes first at distance 0.
    /// A zero direction finds only those. Returns the count.
    /// </summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        PhysicsWorld.Current.Rays.Cast(origin, direction, distance, layerMask, includeTriggers, results);
        return results.Count;
    }

    public static RaycastHit[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask = AllLayers, bool includeTriggers = true)
    {
        PhysicsWorld.Current.Rays.Cast(origin, direction, distance, layerMask, includeTriggers, Scratch);
        var hits = Scratch.ToArray();
        Scratch.Clear();
        return hits;
    }

    /// <summary>The colliders holding a world point.</summary>
    public static int OverlapPoint(Vector2 point, List<RaycastHit> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        RaycastAll(point, Vector2.Zero, 0, results, layerMask, includeTriggers);

    /// <summary>Units per second squared, for bodies that use gravity.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Whether colliders on the two layers meet (trigger or solid); all pairs do until told otherwise.</summary>
    public static bool LayersCollide(int a, int b) => World.Current.LayerCollisions.Collide(a, b);

    public static bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    /// <summary>Stops (or restarts) collisions between two layers; touches that stop end at the next step.</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (World.Current.LayerCollisions.Set(a, b, !ignore)) PhysicsWorld.CurrentIfAny?.Refilter();
    }

    public static void IgnoreLayerCollision(string a, string b, bool ignore = true) =>
        IgnoreLayerCollision(Layers.NameToLayer(a), Layers.NameToLayer(b), ignore);

    /// <summary>Every layer meets every layer again.</summary>
    public static void ResetLayerCollisions()
    {
        World.Current.LayerCollisions.Reset();
        PhysicsWorld.CurrentIfAny?.Refilter();
    }
}

/// <summary>Which layers meet which, for one world; a new world starts with every pair meeting.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[Layers.Count];

    public LayerMatrix() => Reset();

    public bool Collide(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_rows[a] & (1u << b)) != 0;

    /// <summary>Sets whether the pair meets; false (with a logged error) for a layer that does not exist.</summary>
    public bool Set(int a, int b, bool collide)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error("layer collision: no layer " + ((uint)a >= Layers.Count ? a : b));
            return false;
        }
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
        return true;
    }

    public void Reset() => Array.Fill(_rows, uint.MaxValue);
}

using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The pool of the chain's segments: warning hints and deadly edges, kept under the game's shooting parent
/// between uses. A level swap empties it, so a pool never outlives the level that filled it by more than one swap.
/// </summary>
public sealed class ShootingPoolManager : SingletonComponent<ShootingPoolManager>
{
    public const string HintName = "ShootingHint";
    public const string EdgeName = "ShootingEdge";

    public readonly Queue<GameObject> QueueShootingHint = new();
    public readonly Queue<GameObject> QueueShootingEdge = new();
    // Designer fields the pool leaves alone: the shared registry's templates are the ones used.
    public Template? ShootiongHint;
    public Template? ShootiongEdge;

    protected override void Awake()
    {
        base.Awake();
        ShootingPool.ClearAction = Clear;
    }

    protected override void OnDestroy()
    {
        if (ShootingPool.ClearAction == Clear) ShootingPool.ClearAction = null;
    }

    public GameObject InstanceHint() => Take(QueueShootingHint, ResourceData.Instance.ShootingHint, HintName);

    public GameObject InstanceEdge() => Take(QueueShootingEdge, ResourceData.Instance.ShootingEdge, EdgeName);

    private static GameObject Take(Queue<GameObject> queue, Template? template, string name)
    {
        while (queue.Count > 0)
        {
            var pooled = queue.Dequeue();
            if (!pooled.IsAlive()) continue;
            pooled.SetActive(true);
            return pooled;
        }
        var parent = Game.HasInstance ? Game.Instance.ShootingParent : null;
        GameObject go;
        if (template is null)
        {
            Log.Error("no " + name + " template in the shared resources; the chain gets an empty segment");
            go = new GameObject(name, parent);
        }
        else go = template.Instantiate(parent);
        go.Name = name;
        return go;
    }

    /// <summary>Takes a segment back: reset, hidden, and queued by its name (one with neither name is only reset).</summary>
    public void Destory(GameObject edge)
    {
        if (!edge.IsAlive()) return;
        edge.Transform.LocalScale = System.Numerics.Vector2.One;
        edge.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        edge.Transform.LocalRotation = 0;
        if (edge.Name.Contains(HintName, StringComparison.Ordinal)) QueueShootingHint.Enqueue(edge);
        else if (edge.Name.Contains(EdgeName, StringComparison.Ordinal)) QueueShootingEdge.Enqueue(edge);
        else return;
        // Parked segments must not be seen nor touched until a chain takes them again.
        edge.SetActive(false);
    }

    /// <summary>Destroys every parked segment at once; segments in use stay with their chain.</summary>
    public void Clear()
    {
        foreach (var go in QueueShootingHint) if (go.IsAlive()) DestroyImmediate(go);
        foreach (var go in QueueShootingEdge) if (go.IsAlive()) DestroyImmediate(go);
        QueueShootingHint.Clear();
        QueueShootingEdge.Clear();
    }
}

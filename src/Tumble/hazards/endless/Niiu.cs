using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

/// <summary>
/// The chasing chain: a head that travels a designer path and a tail of pooled segments laid exactly on poses
/// the head passed, one every <see cref="distance"/>. Once the head rests at the path's end, poses go on being
/// recorded at the pace it kept while moving, so the tail runs on into the head and its segments vanish there.
/// </summary>
public sealed class Niiu : ReplayedPart
{
    public const string SpeedParameter = "Speed";
    public const string TallStatePrefix = "Edge_Tall_";

    public int hitLenth;
    public int Lenth = 4;
    public int tallLenth = 3;
    public float distance = 50;
    public float sizeDetile = 20;
    public float animatorSpeed = 1;
    public readonly List<ShootingEdge> passPosition = new();
    public readonly List<Transform> Edges = new();
    public readonly List<Animator> listEdgeAnimator = new();
    public WaypointPath? path;
    public SplineMover? mover;
    public Vector2 LastV;
    public int passFrame;
    public int sumFrameCount;
    public int update;
    public int UpdateFrameCount = 3;

    /// <summary>The most poses kept: one per segment and a few spare.</summary>
    public int MaxPoses => Lenth + tallLenth + hitLenth + 3;

    // The animated segments of a chain put away for its next turn: the first body segment, then the end ones.
    private readonly List<GameObject> _keptAnimated = new();

    protected override void Begin()
    {
        distance = 1.07f * sizeDetile * Transform.LossyScale.X;
        path = GetComponentInParent<WaypointPath>();
        mover = GetComponent<SplineMover>();
        if (path.IsAlive()) LastV = path!.waypoints.Count == 0 ? Transform.Position : path.LastWaypointWorld;
        passFrame = 0;
        sumFrameCount = 0;
        update = 0;
        UpdateFrameCount = 3;
        passPosition.Clear();
        BuildTail();
        passPosition.Insert(0, new ShootingEdge(Transform));
    }

    private void BuildTail()
    {
        var pool = ShootingPoolManager.Instance;
        for (int j = 0; j < hitLenth; j++)
        {
            var hint = Prepare(pool.InstanceHint());
            if (hint.GetComponent<GlowBarLook>() is GlowBarLook look) look.color = look.color.WithAlpha(j * 0.5f / hitLenth + 0.1f);
        }
        // Animated segments kept from the chain's last turn come back in the order they were made.
        int kept = _keptAnimated.Count == Math.Min(Lenth, 1) + tallLenth ? 0 : -1;
        if (kept < 0) DropKept();
        for (int j = 0; j < Lenth; j++)
        {
            if (j == 0 && kept >= 0)
            {
                Prepare(TakeKept(kept++));
                continue;
            }
            var body = Prepare(pool.InstanceEdge());
            if (j == 0) AddAnimator(body, null);
        }
        for (int j = 1; j <= tallLenth; j++)
        {
            if (kept >= 0) Prepare(TakeKept(kept++));
            else AddAnimator(Prepare(pool.InstanceEdge()), TallStatePrefix + j.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _keptAnimated.Clear();
    }

    private GameObject TakeKept(int index)
    {
        var go = _keptAnimated[index];
        go.SetActive(true);
        return go;
    }

    private void DropKept()
    {
        foreach (var go in _keptAnimated)
            if (go.IsAlive()) DestroyImmediate(go);
        _keptAnimated.Clear();
    }

    private GameObject Prepare(GameObject segment)
    {
        segment.Transform.LocalPosition = Vector2.Zero;
        var size = new Vector2(sizeDetile, sizeDetile);
        if (segment.GetComponent<ISized>() is ISized sized) sized.Size = size;
        if (segment.GetComponent<Engine.BoxCollider>() is Engine.BoxCollider box) box.Size = size;
        Edges.Add(segment.Transform);
        return segment;
    }

    private void AddAnimator(GameObject segment, string? state)
    {
        var animator = segment.AddComponent<Animator>();
        var controller = ResourceData.HasInstance ? ResourceData.Instance.ShootingRuntimeControl : null;
        if (controller == EndlessPatternSet.ChainController) EndlessPatternSet.RegisterChainAnimation();
        if (!string.IsNullOrEmpty(controller))
        {
            animator.controllerName = controller;
            // Given after the component started, the controller is handed over whole so its first state plays.
            if (AnimationLibrary.GetController(controller) is { } found) animator.runtimeAnimatorController = found;
            if (state is not null) animator.Play(state);
            animator.SetFloat(SpeedParameter, animatorSpeed);
        }
        listEdgeAnimator.Add(animator);
    }

    protected override void FixedUpdate()
    {
        if (passPosition.Count == 0) return;
        var head = Transform.Position;
        if (Vector2.Distance(head, LastV) <= 1)
        {
            passFrame += 1;
            if (passFrame < UpdateFrameCount) return;
            passFrame -= UpdateFrameCount;
        }
        else
        {
            sumFrameCount += 1;
            if (Vector2.Distance(head, passPosition[0].position) < distance) return;
            update += 1;
            UpdateFrameCount = sumFrameCount / update;
        }
        Record(head);
        LayTail(head);
    }

    private void Record(Vector2 head)
    {
        var newest = passPosition[0].position;
        var toHead = head - newest;
        // A pose already on the head has no direction to step in: the head's own pose is the next one.
        var next = toHead.LengthSquared() > 1e-8f ? newest + Vector2.Normalize(toHead) * distance : head;
        passPosition.Insert(0, new ShootingEdge(next, Transform.Rotation));
        if (passPosition.Count > MaxPoses) passPosition.RemoveAt(passPosition.Count - 1);
    }

    private void LayTail(Vector2 head)
    {
        int n = Math.Min(Edges.Count, passPosition.Count);
        for (int k = 0; k < n; k++)
        {
            var segment = Edges[k];
            if (!segment.IsAlive()) continue;
            segment.SetPositionAndRotation(passPosition[k].position, passPosition[k].rotation);
            if (hitLenth != 0 && k != hitLenth + 1 && Vector2.Distance(segment.Position, head) < 1) segment.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Put away for another turn: the plain segments go back to the pool, the animated ones are kept (switched off)
    /// for this chain's next tail, since they carry their animation.
    /// </summary>
    protected override void OnDisable()
    {
        if (IsDestroyed) return;
        _keptAnimated.Clear();
        foreach (var a in listEdgeAnimator)
            if (a.IsAlive())
            {
                a.GameObject.SetActive(false);
                _keptAnimated.Add(a.GameObject);
            }
        ReleasePlainSegments();
    }

    protected override void OnDestroy()
    {
        // Segments that were given an animation are not pooled: they would carry it into their next chain.
        foreach (var a in listEdgeAnimator)
            if (a.IsAlive()) DestroyImmediate(a.GameObject);
        listEdgeAnimator.Clear();
        DropKept();
        ReleasePlainSegments();
    }

    private void ReleasePlainSegments()
    {
        bool pooled = ShootingPoolManager.HasInstance;
        foreach (var t in Edges)
        {
            if (!t.IsAlive() || t.GameObject.GetComponent<Animator>() is not null) continue;
            if (pooled) ShootingPoolManager.Instance.Destory(t.GameObject);
            else Destroy(t.GameObject);
        }
        Edges.Clear();
    }
}

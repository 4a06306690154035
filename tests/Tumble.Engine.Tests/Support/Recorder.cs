namespace Tumble.Engine.Tests;

/// <summary>
/// A behaviour that writes every lifecycle call as "Name.Hook" into a shared list, and runs an optional action
/// inside a chosen hook (to destroy, deactivate or add things from inside the lifecycle).
/// </summary>
internal sealed class Recorder : Behaviour
{
    public Recorder() : this([], "R") { }

    public Recorder(List<string> log, string label)
    {
        Log = log;
        Label = label;
    }

    public List<string> Log { get; }
    public string Label { get; }
    public Action<Recorder>? OnAwake { get; init; }
    public Action<Recorder>? OnUpdate { get; set; }

    private void Write(string hook) => Log.Add(Label + "." + hook);

    protected override void Awake()
    {
        Write(nameof(Awake));
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Write(nameof(OnEnable));
    protected override void Start() => Write(nameof(Start));
    protected override void FixedUpdate() => Write(nameof(FixedUpdate));

    protected override void Update()
    {
        Write(nameof(Update));
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Write(nameof(LateUpdate));
    protected override void OnDisable() => Write(nameof(OnDisable));
    protected override void OnDestroy() => Write(nameof(OnDestroy));
}

/// <summary>A behaviour that only runs the given actions from its hooks, recording nothing itself.</summary>
internal sealed class Hooks : Behaviour
{
    public Action? OnFixedUpdate { get; set; }
    public Action? OnUpdate { get; set; }
    public Action? OnLateUpdate { get; set; }

    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();
    protected override void Update() => OnUpdate?.Invoke();
    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}

/// <summary>A behaviour with no hooks of its own: a host for routines.</summary>
internal sealed class RoutineHost : Behaviour;

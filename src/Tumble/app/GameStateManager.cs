using Tumble;
using System.Collections;
using Tumble.Engine;

namespace Brindle;

/// <summary>What the state machine needs of a state.</summary>
public interface IGameState
{
    void OnEnter();
    void OnExit();
}

/// <summary>
/// The game's state machine. A switch runs in phases over several frames — the old state's exit, unloading of
/// bundles the new state does not keep, an occasional memory reclaim, the switch, and the new state's two loading
/// phases — while <see cref="IsLoading"/> is true; a second request during a switch is refused.
/// </summary>
public sealed class GameStateManager : Tumble.SingletonComponent<GameStateManager>
{
    /// <summary>Where the state components live in the first scene.</summary>
    public const string StatesPath = "Client/GameStateManager";

    /// <summary>Seconds of real time between two full memory reclaims at a switch.</summary>
    public const float GCInterval = 900f;

    private IGameState? curState;
    private IGameState? lastState;
    private IGameState? nextState;
    private bool? isLoading;
    private float m_LastGCTime;
    private readonly List<string> _remain = new();

    public delegate void BeforeCleanLastState();
    public delegate void OnStateExit(IGameState state);
    public delegate void OnStateLoadEnd(IGameState state);

    private readonly Listeners<BeforeCleanLastState> beforeCleanLastState = new();
    private OnStateExit? onStateExit;
    private OnStateLoadEnd? onStateLoadEnd;

    /// <summary>The bundle side of a switch; the asset bundle manager fills it at start-up.</summary>
    public static IStateBundles Bundles { get => Hooks.Current.StateBundles; set => Hooks.Current.StateBundles = value; }

    /// <summary>Where the phases report progress (the loading window); none until one is attached.</summary>
    public static ILoadingProgressSink? Loading { get => Hooks.Current.Loading; set => Hooks.Current.Loading = value; }

    public IGameState? CurState => curState;
    public IGameState? LastState => lastState;
    public IGameState? NextState => nextState;

    public bool IsLoading
    {
        get => isLoading ?? false;
        set
        {
            if (isLoading.HasValue && isLoading.Value == value) return;
            isLoading = value;
            if (!value && curState is not null) onStateLoadEnd?.Invoke(curState);
        }
    }

    public void AddBeforeCleanLastState(BeforeCleanLastState h) => beforeCleanLastState.Add(h);
    public void RemoveBeforeCleanLastState(BeforeCleanLastState h) => beforeCleanLastState.Remove(h);
    public void AddOnStateExit(OnStateExit h) => onStateExit += h;
    public void RemoveOnStateExit(OnStateExit h) => onStateExit -= h;
    public void AddOnStateLoadEnd(OnStateLoadEnd h) => onStateLoadEnd += h;
    public void RemoveOnStateLoadEnd(OnStateLoadEnd h) => onStateLoadEnd -= h;

    public void ChangeState(IGameState state)
    {
        if (IsLoading)
        {
            Log.Error("Can't ChangeState To " + state + ". " + curState + " Is Loading !!");
            return;
        }
        nextState = state;
        IsLoading = true;
        RunRoutine(ref _beginRoutine, _begin ??= new BeginChangeState(this));
    }

    public void ChangeToLastState()
    {
        if (lastState is not null) ChangeState(lastState);
    }

    // The phases of a switch are routines of their own, each started where the one before it ends, as a switch
    // always ran; each is written as steps that can start over, so that every switch (a death makes two) runs the
    // same three routine objects again instead of making new ones.
    private BeginChangeState? _begin;
    private CleanOldAndPreLoadNew? _clean;
    private DoSwitch? _switch;
    private Routine? _beginRoutine, _cleanRoutine, _switchRoutine, _unloadRoutine;

    private void StartCleanOldAndPreLoadNew() => RunRoutine(ref _cleanRoutine, _clean ??= new CleanOldAndPreLoadNew(this));

    private void StartDoSwitch() => RunRoutine(ref _switchRoutine, _switch ??= new DoSwitch(this));

    /// <summary>Tells whoever asked (the loading window) that the old state is about to go, then waits for the end of the frame.</summary>
    private sealed class BeginChangeState(GameStateManager m) : StepRoutine
    {
        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    foreach (var h in m.beforeCleanLastState.Snapshot)
                    {
                        try { h(); }
                        catch (Exception) { /* a subscriber's fault must not stop the switch */ }
                    }
                    Current = Tumble.Yielders.EndOfFrame;
                    return true;
                case 1:
                    m.StartCleanOldAndPreLoadNew();
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>The old state's exit, the unloading of the bundles the new state does not keep, an occasional reclaim.</summary>
    private sealed class CleanOldAndPreLoadNew(GameStateManager m) : StepRoutine
    {
        private const int Unloaded = 1, Reclaim = 2, Reclaimed = 3, Done = 4;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    var keep = Bundles.GetPreLoadBundles(m.nextState!);
                    var cur = m.curState;
                    if (cur is null)
                    {
                        Step = Done;
                        m.StartDoSwitch();
                        return false;
                    }
                    cur.OnExit();
                    m.onStateExit?.Invoke(cur);
                    if (cur is Tumble.StartState || ReferenceEquals(cur, m.nextState))
                    {
                        Step = Reclaim;
                        Current = Tumble.Yielders.EndOfFrame;
                        return true;
                    }
                    // One switch runs at a time, and its unloading is over before the next can start: the list is reused.
                    var remain = m._remain;
                    remain.Clear();
                    remain.AddRange(keep);
                    var resident = Bundles.MemoryResidentBundleList;
                    for (int i = 0; i < resident.Count; i++)
                        if (!remain.Contains(resident[i])) remain.Add(resident[i]);
                    const float unloadWeight = 0.12f;
                    Step = Unloaded;
                    // The bundle side may hand out the same unloading each time: it then runs on the same routine again.
                    m.RunRoutine(ref m._unloadRoutine, Bundles.IE_UnloadAssetBundles(remain, true, static f => Loading?.SetProgress(unloadWeight * f), null));
                    Current = m._unloadRoutine;
                    return true;
                case Unloaded:
                    Step = Reclaim;
                    Current = Tumble.Yielders.EndOfFrame;
                    return true;
                case Reclaim:
                    if (Time.RealtimeSinceStartup - m.m_LastGCTime >= GCInterval)
                    {
                        m.m_LastGCTime = (float)Time.RealtimeSinceStartup;
                        Bundles.UnloadUnusedAssets();
                        GC.Collect();
                        Log.Info("memory reclaimed at a state switch");
                        Step = Reclaimed;
                        Current = Tumble.Yielders.EndOfFrame;
                        return true;
                    }
                    Step = Done;
                    m.StartDoSwitch();
                    return false;
                case Reclaimed:
                    Step = Done;
                    m.StartDoSwitch();
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>At the end of the frame the new state becomes the current one and starts loading.</summary>
    private sealed class DoSwitch(GameStateManager m) : StepRoutine
    {
        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    Current = Tumble.Yielders.EndOfFrame;
                    return true;
                case 1:
                    m.lastState = m.curState;
                    m.curState = m.nextState;
                    m.curState!.OnEnter();
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>Real time of the last memory reclaim (tests read it).</summary>
    public float LastGCTime => m_LastGCTime;
}

/// <summary>The bundle operations a state switch needs; the asset bundle manager provides them.</summary>
public interface IStateBundles
{
    List<string> GetPreLoadBundles(IGameState state);
    IReadOnlyList<string> MemoryResidentBundleList { get; }
    /// <param name="remainBundleNames">what stays loaded; lent for the unload alone (the machine fills the same list again
    /// at its next switch), and the unload may add to it</param>
    IEnumerator IE_UnloadAssetBundles(List<string> remainBundleNames, bool remainAssets, Action<float>? refreshPro, Action? callback);
    void UnloadUnusedAssets();
}

/// <summary>Before the bundle manager is attached: nothing is loaded, so nothing is unloaded.</summary>
public sealed class NoBundles : IStateBundles
{
    public static readonly NoBundles Instance = new();
    private static readonly string[] Resident = ["table", "hotfix", "shader"];

    public List<string> GetPreLoadBundles(IGameState state) => new();
    public IReadOnlyList<string> MemoryResidentBundleList => Resident;

    public IEnumerator IE_UnloadAssetBundles(List<string> remainBundleNames, bool remainAssets, Action<float>? refreshPro, Action? callback)
    {
        refreshPro?.Invoke(1);
        callback?.Invoke();
        yield break;
    }

    public void UnloadUnusedAssets() { }
}

/// <summary>What the loading window shows during a switch.</summary>
public interface ILoadingProgressSink
{
    void SetProgress(float scale);
    void SetResPro(float pro, bool second);
}

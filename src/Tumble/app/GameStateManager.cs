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

    public delegate void BeforeCleanLastState();
    public delegate void OnStateExit(IGameState state);
    public delegate void OnStateLoadEnd(IGameState state);

    private BeforeCleanLastState? beforeCleanLastState;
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

    public void AddBeforeCleanLastState(BeforeCleanLastState h) => beforeCleanLastState += h;
    public void RemoveBeforeCleanLastState(BeforeCleanLastState h) => beforeCleanLastState -= h;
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
        StartRoutine(IE_BeginChangeState());
    }

    public void ChangeToLastState()
    {
        if (lastState is not null) ChangeState(lastState);
    }

    private IEnumerator IE_BeginChangeState()
    {
        if (beforeCleanLastState is not null)
        {
            foreach (BeforeCleanLastState h in beforeCleanLastState.GetInvocationList())
            {
                try { h(); }
                catch (Exception) { /* a subscriber's fault must not stop the switch */ }
            }
        }
        yield return Tumble.Yielders.EndOfFrame;
        StartRoutine(IE_CleanOldAndPreLoadNew());
    }

    private IEnumerator IE_CleanOldAndPreLoadNew()
    {
        var keep = Bundles.GetPreLoadBundles(nextState!);
        if (curState is null)
        {
            StartRoutine(IE_DoSwitch());
            yield break;
        }
        curState.OnExit();
        onStateExit?.Invoke(curState);
        if (curState is Tumble.StartState || ReferenceEquals(curState, nextState))
        {
            yield return Tumble.Yielders.EndOfFrame;
        }
        else
        {
            var remain = new List<string>(keep);
            foreach (var name in Bundles.MemoryResidentBundleList)
                if (!remain.Contains(name)) remain.Add(name);
            const float unloadWeight = 0.12f;
            yield return StartRoutine(Bundles.IE_UnloadAssetBundles(remain, true, f => Loading?.SetProgress(unloadWeight * f), null));
            yield return Tumble.Yielders.EndOfFrame;
        }
        if (Time.RealtimeSinceStartup - m_LastGCTime >= GCInterval)
        {
            m_LastGCTime = (float)Time.RealtimeSinceStartup;
            Bundles.UnloadUnusedAssets();
            GC.Collect();
            Log.Info("memory reclaimed at a state switch");
            yield return Tumble.Yielders.EndOfFrame;
        }
        StartRoutine(IE_DoSwitch());
    }

    private IEnumerator IE_DoSwitch()
    {
        yield return Tumble.Yielders.EndOfFrame;
        lastState = curState;
        curState = nextState;
        curState!.OnEnter();
    }

    /// <summary>Real time of the last memory reclaim (tests read it).</summary>
    public float LastGCTime => m_LastGCTime;
}

/// <summary>The bundle operations a state switch needs; the asset bundle manager provides them.</summary>
public interface IStateBundles
{
    List<string> GetPreLoadBundles(IGameState state);
    IReadOnlyList<string> MemoryResidentBundleList { get; }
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

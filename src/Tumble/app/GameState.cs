using System.Collections;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Base of every game state: a component on "Client/GameStateManager" that loads what it needs in two phases
/// when entered, clears the machine's loading flag, then decides what comes next in <see cref="OnAllLoadEnd"/>.
/// </summary>
public abstract class GameState<T> : Behaviour, IGameState where T : GameState<T>
{
    protected static T? m_instance;

    public static T Instance
    {
        get
        {
            if (m_instance.IsAlive()) return m_instance!;
            var host = GameObject.Find(GameStateManager.StatesPath);
            if (host is null)
            {
                var client = GameObject.Find("Client") ?? new GameObject("Client");
                host = new GameObject("GameStateManager", client.Transform);
            }
            m_instance = host.GetComponent<T>() ?? (T)host.AddComponent(typeof(T));
            return m_instance;
        }
    }

    protected override void Awake() => m_instance = (T)this;

    // Every entry into the state (a death enters two) runs the same routine object again.
    private LoadRes? _loadRes;
    private Routine? _loadResRoutine;

    public virtual void OnEnter() => RunRoutine(ref _loadResRoutine, _loadRes ??= new LoadRes(this));

    private WaitPhase? _plainOne, _plainTwo;

    protected virtual IEnumerator LoadResOne(Action<float> pro) => (_plainOne ??= new WaitPhase()).ReportingTo(pro);

    protected virtual IEnumerator LoadResTwo(Action<float> pro) => (_plainTwo ??= new WaitPhase()).ReportingTo(pro);

    protected virtual void OnAllLoadEnd() { }

    /// <summary>The machine's loading flag has just been cleared: from here on the state is in force (input is taken).</summary>
    protected virtual void OnLoadingEnded() { }

    public virtual void OnExit() { }

    private static void FirstPhaseProgress(float f) => GameStateManager.Loading?.SetResPro(f, false);

    private static void SecondPhaseProgress(float f) => GameStateManager.Loading?.SetResPro(f, true);

    /// <summary>
    /// The two loading phases, each followed by the end of a frame; then the loading flag is cleared and, a frame
    /// end later, the state decides what comes next.
    /// </summary>
    private sealed class LoadRes(GameState<T> state) : StepRoutine
    {
        private static readonly Action<float> FirstPhase = FirstPhaseProgress, SecondPhase = SecondPhaseProgress;
        // A phase a state keeps runs on the same routine again; one made anew takes a new routine.
        private Routine? _one, _two;

        public override bool MoveNext()
        {
            switch (Step++)
            {
                case 0:
                    state.RunRoutine(ref _one, state.LoadResOne(FirstPhase));
                    Current = _one;
                    return true;
                case 1:
                case 3:
                    Current = Yielders.EndOfFrame;
                    return true;
                case 2:
                    state.RunRoutine(ref _two, state.LoadResTwo(SecondPhase));
                    Current = _two;
                    return true;
                case 4:
                    GameStateManager.Instance.IsLoading = false;
                    state.OnLoadingEnded();
                    Current = Yielders.EndOfFrame;
                    return true;
                case 5:
                    state.OnAllLoadEnd();
                    return false;
                default:
                    return false;
            }
        }
    }

    public override string ToString() => GetType().FullName ?? GetType().Name;
}

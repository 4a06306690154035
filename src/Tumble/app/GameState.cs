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

    public virtual void OnEnter() => StartRoutine(IE_LoadRes());

    protected virtual IEnumerator LoadResOne(Action<float> pro)
    {
        yield return null;
        pro(1);
    }

    protected virtual IEnumerator LoadResTwo(Action<float> pro)
    {
        yield return null;
        pro(1);
    }

    protected virtual void OnAllLoadEnd() { }

    /// <summary>The machine's loading flag has just been cleared: from here on the state is in force (input is taken).</summary>
    protected virtual void OnLoadingEnded() { }

    public virtual void OnExit() { }

    private IEnumerator IE_LoadRes()
    {
        yield return StartRoutine(LoadResOne(f => GameStateManager.Loading?.SetResPro(f, false)));
        yield return Yielders.EndOfFrame;
        yield return StartRoutine(LoadResTwo(f => GameStateManager.Loading?.SetResPro(f, true)));
        yield return Yielders.EndOfFrame;
        GameStateManager.Instance.IsLoading = false;
        OnLoadingEnded();
        yield return Yielders.EndOfFrame;
        OnAllLoadEnd();
    }

    public override string ToString() => GetType().FullName ?? GetType().Name;
}

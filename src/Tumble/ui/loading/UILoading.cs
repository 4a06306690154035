using Tumble;
using Tumble.Engine;

namespace Brindle;

/// <summary>
/// The loading window of state switches: one bar over the unloading of old bundles, the fetching and the new
/// state's two loading phases, by their shares; it fills at the state's load end and gives way to the game.
/// </summary>
public sealed class UILoading : Behaviour, ILoadingProgressSink
{
    // Shares of the bar: unloading old bundles, fetching, the first and the second load phase (they add up to 1).
    public float pro_a = 0.12f;
    public float pro_b = 0.1f;
    public float pro_c = 0.39f;
    public float pro_d = 0.39f;

    private LoadingScreen? text;
    private bool _subscribed;

    public float Progress { get; private set; }

    protected override void Awake()
    {
        text = GetComponent<LoadingScreen>() ?? GameObject.AddComponent<LoadingScreen>();
        GameStateManager.Loading = this;
    }

    protected override void OnDestroy()
    {
        if (GameStateManager.Loading == this) GameStateManager.Loading = null;
    }

    protected override void Update()
    {
        // The machine may be created after this window; subscribe once it exists.
        if (_subscribed || !GameStateManager.HasInstance) return;
        _subscribed = true;
        var gsm = GameStateManager.Instance;
        gsm.AddBeforeCleanLastState(ShowLoading);
        gsm.AddOnStateLoadEnd(OnLoadEnd);
    }

    public void ShowLoading() => SetProgress(0);

    public void SetProgress(float scale)
    {
        Progress = scale;
        text?.Show(scale, ProgressText.Loading(scale));
    }

    public void SetBundlePro(float pro, bool isClean) => SetProgress(isClean ? pro_a * pro : pro_a + pro_b * pro);

    public void SetResPro(float pro, bool second) =>
        SetProgress(second ? pro_a + pro_b + pro_c + pro_d * pro : pro_a + pro_b + pro_c * pro);

    private void OnLoadEnd(IGameState state)
    {
        SetProgress(1);
        // The game's own screens take over once the state has loaded.
        text?.Hide();
    }
}

using Brindle;
using Tumble;
using Tumble.Engine;

/// <summary>
/// The pause window of a level: game time, the timeline and the music stand still while it is up and go on
/// exactly where they were when it closes. From here the player resumes, restarts, opens the settings or leaves
/// for the level select.
/// </summary>
public sealed class UIBreakLevel : SingleWindow<UIBreakLevel>, IKeyboardWindow
{
    public const string LoadingTip = "Loading....";

    public GameObject? ButtonYes;
    public GameObject? ButtonNo;
    public GameObject? ButtonRestart;
    public GameObject? ButtonSettings;

    private readonly TimeHold _time = new();
    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    protected override void Awake()
    {
        base.Awake();
        ButtonYes = UIUtil.FindChild(Transform, "ButtonYes")?.GameObject;
        ButtonNo = UIUtil.FindChild(Transform, "ButtonNo")?.GameObject;
        ButtonRestart = UIUtil.FindChild(Transform, "ButtonRestart")?.GameObject;
        ButtonSettings = UIUtil.FindChild(Transform, "ButtonSettings")?.GameObject;
        WindowButtons.Bind(ButtonYes, OnClickYes);
        WindowButtons.Bind(ButtonNo, OnclickNo);
        WindowButtons.Bind(ButtonRestart, _ => Restart());
        WindowButtons.Bind(ButtonSettings, _ => UISettings.Open());
        _nav = [ButtonNo, ButtonRestart, ButtonSettings, ButtonYes];
    }

    /// <summary>Only a level being played can be paused.</summary>
    public static void Open()
    {
        var gsm = GameStateManager.Instance;
        if (gsm.IsLoading || gsm.CurState is not DungeoState) return;
        Instance.Show();
    }

    public override void OnShow()
    {
        _time.Hold();
        if (TimeLineRef.HasCurrent) TimeLineRef.SetPaused(true);
        LevelFlow.HoldMusic(true);
        Log.Info("level paused");
    }

    public override void OnHide() => HideAction();

    public void HideAction()
    {
        _time.Release();
        if (TimeLineRef.HasCurrent) TimeLineRef.SetPaused(false);
        LevelFlow.HoldMusic(false);
    }

    public void OnclickNo(GameObject? go) => Hide();

    public void OnBackKey() => Hide();

    /// <summary>The pause key resumes, as it paused.</summary>
    public bool OnKeys()
    {
        if (!ControlBindings.Current.Down(ControlAction.Pause)) return false;
        Hide();
        return true;
    }

    public void OnClickYes(GameObject? go)
    {
        if (GameStateManager.Instance.IsLoading)
        {
            Game.Windows.ShowTip(UIText.Localize(LoadingTip));
            Hide();
            return;
        }
        LevelFlow.DestroyLevel();
        LevelFlow.DestroyAvatar();
        Hide();
        UILevel.Instance.Hide(() =>
        {
            UILevelSelect.Instance.Show();
            GameStateManager.Instance.ChangeState(UIState.Instance);
        });
    }

    /// <summary>The level from its start; the window closes first so time runs again for the level change.</summary>
    public void Restart()
    {
        if (GameStateManager.Instance.IsLoading) return;
        Hide(static () => Game.Instance.RestartLevel());
    }
}

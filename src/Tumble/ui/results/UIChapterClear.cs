using System.Globalization;
using Brindle;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The level-passed window: the number of the level just passed, on to the next level or back to the level
/// select, or the run just won played again. Game time stands still under it, so nothing can happen to a level
/// that is already won.
/// </summary>
public sealed class UIChapterClear : SingleWindow<UIChapterClear>, IKeyboardWindow
{
    public Text? texLevel;
    public GameObject? ButtonNext;
    public GameObject? ButtonBack;
    public GameObject? ButtonReplay;

    private readonly TimeHold _time = new();
    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    protected override void Awake()
    {
        base.Awake();
        texLevel = UIUtil.FindChild<Text>(Transform, "texLevel");
        ButtonNext = UIUtil.FindChild(Transform, "ButtonNext")?.GameObject;
        ButtonBack = UIUtil.FindChild(Transform, "ButtonBack")?.GameObject;
        ButtonReplay = UIUtil.FindChild(Transform, "ButtonReplay")?.GameObject;
        WindowButtons.Bind(ButtonNext, OnClickNext);
        WindowButtons.Bind(ButtonBack, OnClickContinue);
        WindowButtons.Bind(ButtonReplay, OnClickReplay);
        _nav = [ButtonNext, ButtonReplay, ButtonBack];
    }

    public override void OnShow()
    {
        // The index has already moved on to the next level, so it reads as the 1-based number of the one passed.
        if (texLevel.IsAlive()) texLevel!.text = Game.Instance.CurLevelIndex.ToString(CultureInfo.InvariantCulture);
        _time.Hold();
        if (ButtonReplay.IsAlive()) ButtonReplay!.SetActive(JustWon is not null);
        Log.Info("level passed window: " + texLevel?.text);
    }

    public override void OnHide() => _time.Release();

    public void OnClickNext(GameObject? go)
    {
        if (GameStateManager.Instance.IsLoading) return;
        LevelFlow.DestroyLevel();
        GoNextChapter();
    }

    public void GoNextChapter()
    {
        var game = Game.Instance;
        if (game.CurLevelIndex >= game.Levels.Count)
        {
            OnClickContinue(ButtonBack);
            return;
        }
        _time.Release();
        game.StartGame(game.CurLevelIndex);
        Hide();
    }

    /// <summary>The run just won when it can be played again (it was played on a new level, not one reset after a death).</summary>
    private static RunRecord? JustWon => RunRecorder.Current.LastEnded is { Won: true } run ? run : null;

    /// <summary>The run just won, played again from the level's start; a run that cannot be played leaves the window up with a message.</summary>
    public void OnClickReplay(GameObject? go)
    {
        if (GameStateManager.Instance.IsLoading) return;
        _time.Release();
        if (!ReplayPlayback.Current.Watch(JustWon))
        {
            _time.Hold();
            return;
        }
        Hide();
    }

    public void OnClickContinue(GameObject? go)
    {
        if (GameStateManager.Instance.IsLoading) return;
        _time.Release();
        LevelFlow.DestroyLevel();
        if (UILevel.HasInstance) UILevel.Instance.Hide();
        UILevelSelect.Instance.Show();
        Hide();
        GameStateManager.Instance.ChangeState(UIState.Instance);
    }

    public void OnBackKey() => OnClickContinue(ButtonBack);
}

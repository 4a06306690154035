using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Straight into play while the menus are not in the build: from the menu state it loads the save and starts the
/// furthest level reached, moves on to the next level after a pass (back to the first after the last), and replays
/// on a fatal death. Space or a left click taps, R restarts the level, Esc quits. It stands in for the title,
/// level-select and result windows and steps aside as soon as a real window layer is attached.
/// </summary>
public sealed class QuickPlay : Behaviour, IGameWindows
{
    /// <summary>Real seconds the passed level stays on screen before the next one.</summary>
    public float nextLevelDelay = 0.8f;

    private bool _saveLoaded;
    private double _nextLevelAt = -1;

    protected override void Awake()
    {
        if (Game.Windows is AbsentWindows) Game.Windows = this;
    }

    protected override void OnDestroy()
    {
        if (Game.Windows == this) Game.Windows = AbsentWindows.Instance;
    }

    private bool InCharge => Game.Windows == this;

    protected override void Update()
    {
        if (!InCharge || !GameStateManager.HasInstance) return;
        var gsm = GameStateManager.Instance;
        if (Input.GetKeyDown(Key.Escape))
        {
            Application.Quit();
            return;
        }
        if (gsm.IsLoading) return;
        var game = Game.Instance;
        if (gsm.CurState is UIState)
        {
            if (!_saveLoaded)
            {
                _saveLoaded = true;
                Game_Data.LoadSaveFile();
            }
            if (game.Levels.Count == 0) return;
            game.StartGame(Math.Clamp(Game.CurGameData.ChapterIndex, 0, game.Levels.Count - 1));
            return;
        }
        if (_nextLevelAt >= 0 && Time.RealtimeSinceStartup >= _nextLevelAt)
        {
            _nextLevelAt = -1;
            int next = game.CurLevelIndex >= game.Levels.Count ? 0 : game.CurLevelIndex;
            game.StartGame(next);
            return;
        }
        if (Input.GetKeyDown(Key.R) && gsm.CurState is DungeoState)
        {
            game.StartGame(game.CurLevelIndex);
            return;
        }
        if (Input.GetMouseButtonDown(0) && Game.Player.IsAlive()) Game.Player!.DoJump();
    }

    public void ShowChapterClear() => _nextLevelAt = Time.RealtimeSinceStartup + nextLevelDelay;

    public void ShowReborn()
    {
        // No revive window yet: a timeline level without lives starts again.
        var game = Game.Instance;
        GameStateManager.Instance.ChangeState(UIState.Instance);
        _ = game;
    }

    public void ShowTitle() { }
    public void HideAllWindows() { }
    public void UpdateChapter() => Log.Info("level " + (Game.Instance.CurLevelIndex + 1));
    public void SetBrekeButton(bool active) { }
    public void UpdateLife() { }
    public void SetLifeActive(bool active) { }
    public void SetSpeedDownItemHint(bool on) { }
    public void SetPassLevelItemHint(bool on) { }
    public void SetPassLevelActive(bool active) { }
    public void SetSpeedDonwActive(bool active) { }

    public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel) =>
        Log.Warning("no confirmation box in this build: " + desc);

    public void ShowTip(string message) => Log.Info("tip: " + message);
}

using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Straight into play while the title, level-select and result windows are not in the build. It stands in for
/// their part of the flow: from the menu state it loads the save and starts the furthest level reached, after a
/// pass it starts the next level (the first again after the last), without lives in a music level it replays, and
/// the pause button offers a restart. On the keyboard R restarts the level and Esc quits. It acts only for the
/// window layer that handed it this part (<see cref="StandInFor"/>), and only while that layer is the game's.
/// </summary>
public sealed class QuickPlay : Behaviour
{
    public const string RestartQuestion = "确定要重新开始本关吗？";

    /// <summary>Real seconds the passed level stays on screen before the next one.</summary>
    public float nextLevelDelay = 0.8f;

    /// <summary>Raised after a level was started from here, where the level select or a result window would show the in-level window.</summary>
    public event Action? LevelEntered;

    private IGameWindows? _owner;
    private bool _saveLoaded;
    private double _nextLevelAt = -1;

    public void StandInFor(IGameWindows windows) => _owner = windows;

    public bool InCharge => _owner is not null && Game.Windows == _owner;

    protected override void Update()
    {
        if (!InCharge || !GameStateManager.HasInstance) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            Application.Quit();
            return;
        }
        var gsm = GameStateManager.Instance;
        if (gsm.IsLoading) return;
        var game = Game.Instance;
        if (gsm.CurState is UIState)
        {
            if (!_saveLoaded)
            {
                _saveLoaded = true;
                Game_Data.LoadSaveFile();
            }
            if (game.Levels.Count > 0) StartLevel(Math.Clamp(Game.CurGameData.ChapterIndex, 0, game.Levels.Count - 1));
            return;
        }
        if (_nextLevelAt >= 0 && Time.RealtimeSinceStartup >= _nextLevelAt)
        {
            _nextLevelAt = -1;
            StartLevel(game.CurLevelIndex >= game.Levels.Count ? 0 : game.CurLevelIndex);
            return;
        }
        // Not under a pausing prompt: the prompt holds the game until it is answered.
        if (Input.GetKeyDown(Key.R) && gsm.CurState is DungeoState && Time.TimeScale > 0) RestartLevel();
    }

    public void StartLevel(int index)
    {
        _nextLevelAt = -1;
        Game.Instance.StartGame(index);
        LevelEntered?.Invoke();
    }

    public void RestartLevel() => StartLevel(Game.Instance.CurLevelIndex);

    /// <summary>For the level-passed window: the next level after a moment.</summary>
    public void OnLevelPassed() => _nextLevelAt = Time.RealtimeSinceStartup + nextLevelDelay;

    /// <summary>For the revive window: a music level without lives starts again.</summary>
    public void OnOutOfLives() => RestartLevel();

    /// <summary>For the pause window: a pausing question whether to restart; cancelling plays on.</summary>
    public void OnBreakLevel()
    {
        if (!InCharge || GameStateManager.Instance.IsLoading) return;
        Game.Windows.ShowConfirm(RestartLevel, UIText.Localize(RestartQuestion), false, true, null);
    }
}

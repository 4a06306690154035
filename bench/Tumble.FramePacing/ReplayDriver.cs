using Brindle;
using Tumble.Engine;
using Tumble.Solver.Solutions;

namespace Tumble.FramePacing;

/// <summary>
/// Plays each level with its stored winning schedule: tap steps counted in fixed steps from the moment the level
/// enters the playing state, started again after a death. The taps are replayed in fixed steps, not frames, so a
/// long frame on a busy machine (several steps in one frame) cannot move a tap out of its window; the way a real
/// press travels from the window to the avatar is what <see cref="TapProbe"/> measures. The menus and the result
/// windows are passed after <see cref="WindowSeconds"/> through their own paths where they have one.
/// </summary>
internal sealed class ReplayDriver : Behaviour
{
    public IReadOnlyDictionary<string, LevelSolution> Solutions { get; set; } = new Dictionary<string, LevelSolution>();

    /// <summary>False leaves the taps to someone else (the latency probe).</summary>
    public bool Replaying { get; set; } = true;

    public int LevelsEntered { get; private set; }

    /// <summary>Entries of another level than the last one: the game moves on when a level was passed.</summary>
    public int LevelsPassed { get; private set; }
    public int TapsSent { get; private set; }
    public HashSet<string> Unscheduled { get; } = new(StringComparer.Ordinal);

    private bool _playing;
    private int _steps;
    private int _next;
    private IReadOnlyList<int>? _delays;
    private int _ready = -1;
    private string _lastLevel = "";
    private double _enteredAt;
    private double _idleSince;
    private string _stuckLevel = "";

    /// <summary>
    /// Real seconds after which a level entry that led nowhere (the avatar running on a piece with no tap left) is
    /// restarted: a level whose stored schedule no longer wins it, or one left without a schedule.
    /// </summary>
    public const double StuckAfterSeconds = 30;

    /// <summary>Levels restarted (or, stuck twice running, left for the next one) because they made no progress.</summary>
    public int Restarts { get; private set; }

    public static bool IsPlaying() =>
        GameStateManager.HasInstance && GameStateManager.Instance.CurState is DungeoState && !GameStateManager.Instance.IsLoading;

    /// <summary>
    /// Runs first in each step (this object is older than every level object). Each stored tap is replayed by its
    /// delay after the avatar became ready (attached and not flying), as the solver counts it, so the moment the
    /// level's clock starts against ours does not matter. A tap the headless replay pressed before a frame was
    /// handled after that frame's step; here the jump is asked for at the start of the next step, the same moment
    /// in the game's own time.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!_playing) return;
        var completed = _steps++;
        if (Replaying && _delays is not null && _next < _delays.Count && _ready >= 0 && completed - 1 >= _ready + _delays[_next])
        {
            _next++;
            TapsSent++;
            _ready = -1;
            if (Game.Player.IsAlive()) Game.Player!.DoJump();
        }
        if (_ready < 0 && AvatarReady()) _ready = completed;
    }

    private static bool AvatarReady()
    {
        var p = Game.Player;
        return p.IsAlive() && p!.curGeometric.IsAlive() && !p.jump;
    }

    protected override void Update()
    {
        var playing = IsPlaying();
        if (playing && !_playing) EnterLevel();
        _playing = playing;
        if (!GameStateManager.HasInstance || !Game.HasInstance) return;
        var states = GameStateManager.Instance;
        var now = Time.RealtimeSinceStartup;
        if (states.IsLoading || playing && Time.TimeScale > 0 && !LevelPassedShown())
        {
            _idleSince = now;
            if (!playing || now - _enteredAt < StuckAfterSeconds) return;
            // The same level stuck again: the next one, so that the run goes on over every level.
            var skip = _lastLevel == _stuckLevel;
            _stuckLevel = _lastLevel;
            Log.Warning($"replay: no new level start for {StuckAfterSeconds} s on {_lastLevel}; {(skip ? "going on to the next level" : "restarting it")}");
            Restarts++;
            _enteredAt = now;
            var game = Game.Instance;
            game.StartGame(skip ? (game.CurLevelIndex + 1) % Math.Max(1, game.Levels.Count) : game.CurLevelIndex);
            return;
        }
        // The menus, a result window or a prompt: after a moment the replay moves on as a quick player would.
        if (now - _idleSince < WindowSeconds) return;
        _idleSince = now;
        if (LevelPassedShown())
        {
            UIChapterClear.Instance.GoNextChapter();
        }
        else if (UILevelSelect.HasInstance && UILevelSelect.Instance.IsVisible)
        {
            // What a tap on the furthest tile does: the level select hides and starts that level.
            _enteredAt = now;
            ChooseLevel?.Invoke(UILevelSelect.Instance, [Math.Clamp(UILevelSelect.Instance.OrgionChapterIndex, 0, Math.Max(0, Game.Instance.Levels.Count - 1))]);
        }
        else if (states.CurState is DungeoState or DeathState)
        {
            // A revive or game-over window, or a question left open: the level again.
            SingleWindowManager.HideAll();
            Time.TimeScale = 1;
            Restart();
            UILevel.Instance.Show();
        }
        else
        {
            // The consent and title windows: hiding them leads on to the level select.
            SingleWindowManager.HideAll();
        }
    }

    private static readonly System.Reflection.MethodInfo? ChooseLevel =
        typeof(UILevelSelect).GetMethod("Choose", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>Seconds a window stays on screen before the replay moves on.</summary>
    public const double WindowSeconds = 1.0;

    private static bool LevelPassedShown() => UIChapterClear.HasInstance && UIChapterClear.Instance.IsVisible;

    private void Restart()
    {
        _enteredAt = Time.RealtimeSinceStartup;
        Game.Instance.StartGame(Game.Instance.CurLevelIndex);
    }

    private void EnterLevel()
    {
        LevelsEntered++;
        _enteredAt = Time.RealtimeSinceStartup;
        _steps = 0;
        _next = 0;
        // The running level itself says which it is: its object is named after its template.
        var name = Game.curLevel.IsAlive() ? Game.curLevel!.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim() : "";
        if (_lastLevel.Length > 0 && name != _lastLevel) LevelsPassed++;
        _lastLevel = name;
        _delays = Solutions.TryGetValue(name, out var solution) ? solution.Delays : null;
        if (_delays is null) Unscheduled.Add(name);
        _ready = AvatarReady() ? 0 : -1;
    }
}

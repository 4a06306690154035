using Brindle;
using Tumble.Engine;
using Tumble.Solver.Solutions;

namespace Tumble.FramePacing;

/// <summary>
/// Plays each level with its stored winning schedule: tap steps counted in fixed steps from the moment the level
/// enters the playing state, started again after a death. The taps are replayed in fixed steps, not frames, so a
/// long frame on a busy machine (several steps in one frame) cannot move a tap out of its window; the way a real
/// press travels from the window to the avatar is what <see cref="TapProbe"/> measures.
/// </summary>
internal sealed class ReplayDriver : Behaviour
{
    public IReadOnlyDictionary<string, LevelSolution> Solutions { get; set; } = new Dictionary<string, LevelSolution>();

    /// <summary>False leaves the taps to someone else (the latency probe).</summary>
    public bool Replaying { get; set; } = true;

    public int LevelsEntered { get; private set; }

    /// <summary>Entries of another level than the last one: the game moves on only when a level was passed.</summary>
    public int LevelsPassed { get; private set; }
    public int TapsSent { get; private set; }
    public HashSet<string> Unscheduled { get; } = new(StringComparer.Ordinal);

    private bool _playing;
    private int _steps;
    private int _next;
    private IReadOnlyList<int>? _taps;
    private int _lastLevel = -1;

    public static bool IsPlaying() =>
        GameStateManager.HasInstance && GameStateManager.Instance.CurState is DungeoState && !GameStateManager.Instance.IsLoading;

    /// <summary>
    /// Runs first in each step (this object is older than every level object). A stored tap at step t was pressed
    /// before frame t of the headless replay and handled after that frame's step, so the launch came in the step after:
    /// here the jump is asked for at the start of that step, the same moment in the game's own time.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (!_playing) return;
        _steps++;
        if (!Replaying || _taps is null || _next >= _taps.Count || _steps < _taps[_next] + 2) return;
        _next++;
        TapsSent++;
        if (Game.Player.IsAlive()) Game.Player!.DoJump();
    }

    protected override void Update()
    {
        var playing = IsPlaying();
        if (playing && !_playing) EnterLevel();
        _playing = playing;
    }

    private void EnterLevel()
    {
        LevelsEntered++;
        _steps = 0;
        _next = 0;
        var game = Game.Instance;
        var index = game.CurLevelIndex;
        if (_lastLevel >= 0 && index != _lastLevel) LevelsPassed++;
        _lastLevel = index;
        var name = index >= 0 && index < game.Levels.Count ? game.Levels[index].Name : "";
        _taps = Solutions.TryGetValue(name, out var solution) ? solution.Taps : null;
        if (_taps is null) Unscheduled.Add(name);
    }
}

using Brindle;
using Tumble.Engine;
using Tumble.Solver.Solutions;

namespace Tumble.FramePacing;

/// <summary>
/// Plays each level with its stored winning schedule: tap steps counted in fixed steps from the moment the level
/// enters the playing state, started again after a death. A tap is queued in the frame whose fixed steps reach its
/// step, so the game handles it in the next frame, as it would a player's press; in the real window a frame holds
/// one or two fixed steps, so a tap lands up to a step later than in the headless replays (the stored taps sit in
/// the middle of their windows).
/// </summary>
internal sealed class ReplayDriver : Behaviour
{
    public IReadOnlyDictionary<string, LevelSolution> Solutions { get; set; } = new Dictionary<string, LevelSolution>();

    /// <summary>False leaves the taps to someone else (the latency probe).</summary>
    public bool Replaying { get; set; } = true;

    public int LevelsEntered { get; private set; }
    public int TapsSent { get; private set; }
    public HashSet<string> Unscheduled { get; } = new(StringComparer.Ordinal);

    private bool _playing;
    private int _steps;
    private int _next;
    private IReadOnlyList<int>? _taps;

    public static bool IsPlaying() =>
        GameStateManager.HasInstance && GameStateManager.Instance.CurState is DungeoState && !GameStateManager.Instance.IsLoading;

    protected override void FixedUpdate()
    {
        if (_playing) _steps++;
    }

    protected override void Update()
    {
        var playing = IsPlaying();
        if (playing && !_playing) EnterLevel();
        _playing = playing;
        if (!Replaying || !playing || _taps is null || _next >= _taps.Count) return;
        if (_steps < _taps[_next]) return;
        Input.EnqueueKey(KeyEventKind.Down, Key.Space);
        Input.EnqueueKey(KeyEventKind.Up, Key.Space);
        _next++;
        TapsSent++;
    }

    private void EnterLevel()
    {
        LevelsEntered++;
        _steps = 0;
        _next = 0;
        var game = Game.Instance;
        var index = game.CurLevelIndex;
        var name = index >= 0 && index < game.Levels.Count ? game.Levels[index].Name : "";
        _taps = Solutions.TryGetValue(name, out var solution) ? solution.Taps : null;
        if (_taps is null) Unscheduled.Add(name);
    }
}

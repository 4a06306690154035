using Brindle;
using Tumble.Engine;

namespace Tumble.Solver.Replay;

/// <summary>
/// Plays the shipped levels in the real game, booted headless from its first scene, with taps injected through the
/// input queue as a player's would arrive. A replay starts from a fresh world (a world cannot be copied), so it
/// depends on nothing but its level and its taps. A search (<see cref="ReuseWorld"/>) keeps one world and goes back
/// to the menus between runs instead: booting is most of a short run's cost, and a level started again stands as a
/// new one. Frames are 0.02 s, one fixed step each. The saves of these runs go to a private scratch folder (in
/// memory where the system has one: every run's end writes the replay and statistics files), removed on dispose.
/// Uses process-wide state: one runner at a time.
/// </summary>
public sealed class LevelRunner : IDisposable
{
    public const double StepSeconds = 0.02;
    private const int MenuFrameLimit = 400;
    private const int LevelStartFrameLimit = 400;

    private readonly string _root;
    private readonly List<string> _errors = [];
    private IReadOnlyList<string>? _levelNames;

    public LevelRunner()
    {
        _root = Path.Combine(ScratchParent(), "tumble-solver-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        AppPaths.PersistentDataPath = _root;
        AppPaths.PackageDataPath = Path.Combine(AppContext.BaseDirectory, "PackageData");
        Log.MessageReceived += Capture;
    }

    /// <summary>
    /// Runs go on in the world of the run before (back through the menus, with what a new game starts from put back)
    /// instead of booting a new one; <see cref="Replay"/> always boots afresh. A level built again in a used world
    /// plays as in a new one (<see cref="ReuseCheck"/> compares them); a search still checks what it keeps in a fresh
    /// game, as the stored schedule will be replayed.
    /// </summary>
    public bool ReuseWorld { get; init; }

    /// <summary>Worlds booted so far (a reused world is booted once, and again only when going back fails).</summary>
    public int Boots { get; private set; }

    private static string ScratchParent()
    {
        const string shm = "/dev/shm";
        return Directory.Exists(shm) && !OperatingSystem.IsWindows() ? shm : Path.GetTempPath();
    }

    /// <summary>The template names of the game's levels, in play order.</summary>
    public IReadOnlyList<string> LevelNames
    {
        get
        {
            if (_levelNames is null)
            {
                BootToMenus();
                _levelNames = Game.Instance.Levels.Select(t => t.Name).ToArray();
            }
            return _levelNames;
        }
    }

    public int IndexOf(string levelName)
    {
        for (int i = 0; i < LevelNames.Count; i++)
            if (string.Equals(LevelNames[i], levelName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The stored schedule's replay: the named level with taps at the given steps, for 30 s of play at most.</summary>
    public RunResult Replay(string levelName, IReadOnlyList<int> tapSteps, int maxSteps = ReplayStepLimit)
    {
        int index = IndexOf(levelName);
        if (index < 0) throw new ArgumentException("no level named " + levelName + " in the game's level list", nameof(levelName));
        return Run(index, TapPlan.AtSteps(tapSteps), maxSteps, fresh: true);
    }

    /// <summary>30 s of play.</summary>
    public const int ReplayStepLimit = 1500;

    /// <summary>How long a stored schedule is played to its win: the boss takes longer than the 30 s an idle run is watched.</summary>
    public const int WinStepLimit = 3 * ReplayStepLimit;

    /// <summary>
    /// Plays level <paramref name="levelIndex"/> with the taps of <paramref name="plan"/> for at most
    /// <paramref name="maxSteps"/> steps (in a music level at least its track's, when that is a whole level's limit). With <paramref name="stopWhenLanded"/> the run ends as soon as every tap
    /// has been used and the avatar is ready again.
    /// </summary>
    public RunResult Run(int levelIndex, TapPlan plan, int maxSteps, bool stopWhenLanded = false, bool fresh = false)
    {
        _errors.Clear();
        var windows = !fresh && ReuseWorld && BackToMenus() is { } again ? again : BootToMenus();
        var host = _host!;
        var states = GameStateManager.Instance;
        Game.Instance.StartGame(levelIndex);
        if (!host.RunUntil(() => states.CurState is DungeoState && !states.IsLoading, LevelStartFrameLimit, StepSeconds))
            throw new InvalidOperationException($"level {levelIndex} did not reach the playing state");

        int lives = Game_Data.Life;
        // A music level's hazards come and go with its track, so where the avatar stands says nothing without when.
        bool timed = TimeLine.current is not null;
        bool moving = timed || Box2DEntity.list.Any(e => e is MovingHazard or WaveCurve or Laser);
        // A limit meant as a whole level's play reaches to the end of a music level's track.
        if (maxSteps >= ReplayStepLimit && TimeLine.current is { } timeline)
            maxSteps = Math.Max(maxSteps, (int)((timeline.DelayTime + timeline.bgmTime) / StepSeconds) + 50);
        // Every star the run meets, in the order they appear: a music level's tickets bring more as its track plays.
        var stars = new List<GameObject>(Level.starList);
        int listed = Level.starList.Count, listedAtStart = listed;
        var taps = new List<int>();
        var readies = new List<int>();
        var route = new List<string>();
        int ready = IsReady() ? 0 : -1;
        if (ready == 0) route.Add(Game.Player!.curGeometric!.Name);
        var outcome = RunOutcome.TimedOut;
        int step = 0;
        for (; step < maxSteps; step++)
        {
            if (taps.Count < plan.Count)
            {
                if (ready >= 0 && step >= plan.StepOf(taps.Count, ready))
                {
                    host.PressKey(Key.Space);
                    taps.Add(step);
                    readies.Add(ready);
                    ready = -1;
                }
            }
            host.Step(StepSeconds);
            if (Level.starList.Count > listed)
                foreach (var s in Level.starList)
                    if (!stars.Contains(s)) stars.Add(s);
            listed = Level.starList.Count;
            Observer?.Invoke(step, Describe());
            if (windows.ChapterClears > 0)
            {
                outcome = RunOutcome.Won;
                if (Game.Player.IsAlive() && Game.Player!.curGeometric.IsAlive()) route.Add(Game.Player.curGeometric!.Name);
                break;
            }
            // A hit the level lets the avatar survive still costs a life: a schedule is a clean run.
            if (states.IsLoading || states.CurState is not DungeoState || Game_Data.Life < lives) { outcome = RunOutcome.Died; break; }
            if (ready < 0 && IsReady())
            {
                ready = step + 1;
                route.Add(Game.Player!.curGeometric!.Name);
                if (stopWhenLanded && taps.Count == plan.Count && taps.Count > 0) { outcome = RunOutcome.Landed; step++; break; }
            }
        }

        var left = new HashSet<GameObject>(Level.starList.Where(s => s.IsAlive()));
        // Stars a ticket brought share one name; the order they came in tells them apart.
        var caught = stars.Select((s, i) => (s, Name: i < listedAtStart ? s.Name : s.Name + "@" + i))
            .Where(x => !left.Contains(x.s)).Select(x => x.Name).Order(StringComparer.Ordinal).ToArray();
        var player = Game.Player.IsAlive() ? Game.Player : null;
        var geometric = player?.curGeometric.IsAlive() == true ? player.curGeometric : null;
        return new RunResult(outcome, step, taps, readies, stars.Count, caught, geometric?.Name, geometric?.GetType().Name,
            player is null || player.speed > 0, route, _errors.ToArray()) { Phase = TimedPhase(), HasMovingHazards = moving, IsTimed = timed };
    }

    /// <summary>Each hiding line's state and its clock, and the music clock, to a quarter of a second: two runs that agree here meet the same lines and hazards.</summary>
    private static string TimedPhase()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var line in Box2DEntity.list.OfType<CanHideGeometricLine>())
            if (line.IsAlive()) sb.Append(line.bStart ? (line.bHide ? 'h' : 's') : 'w').Append((int)(line.passTime * 4)).Append(' ');
        // A music level's hazards come and go with the track: runs meet the same ones only at the same music time.
        if (TimeLine.current is { } timeline) sb.Append('m').Append(timeline.bUpdate ? (int)(timeline.nextTIme * 4) : -1);
        return sb.ToString();
    }

    private HeadlessHost? _host;
    private byte[]? _bootSave;
    private (string Name, byte[] Bytes)[] _bootFiles = [];

    /// <summary>
    /// The world of the last run back in the menus with the save, the data folder's files, the settings and the
    /// random sequence it had after booting; null when there is no such world or it does not get there (a new one
    /// is booted then).
    /// </summary>
    private CountingWindows? BackToMenus()
    {
        if (_host is null || _bootSave is null || !GameStateManager.HasInstance) return null;
        var states = GameStateManager.Instance;
        // A death's slow motion or a level change runs to its end first: a switch asked for meanwhile is refused.
        if (!_host.RunUntil(() => !states.IsLoading, LevelStartFrameLimit, StepSeconds)) return null;
        Time.TimeScale = 1;
        if (states.CurState is not UIState)
        {
            states.ChangeState(UIState.Instance);
            if (!_host.RunUntil(() => states.CurState is UIState && !states.IsLoading, MenuFrameLimit, StepSeconds)) return null;
        }
        if (!Game_Data.TryDecode(_bootSave, out var save, out _)) return null;
        Game.CurGameData = save;
        TimeLineRef.HasCurrent = false;
        _host.World.ResetPerRun<GameRandom>();
        // The files as they stood after booting, read again: the saves, replays and statistics of the runs before
        // are gone, as in a new game.
        EmptyDataFolder();
        foreach (var (name, bytes) in _bootFiles) File.WriteAllBytes(Path.Combine(_root, name), bytes);
        Settings.Reload();
        _host.World.ResetPerRun<ReplayStore>();
        _host.World.ResetPerRun<LevelStatistics>();
        var windows = new CountingWindows();
        Game.Windows = windows;
        return windows;
    }

    /// <summary>
    /// Boots the real game headless into the menus, with counting windows (for runs that start their own level),
    /// from an empty data folder as a first start does: the runs before wrote their saves, replays and statistics
    /// there, and a save that holds a picked-up item or progress plays the level otherwise.
    /// </summary>
    public CountingWindows BootToMenus()
    {
        EmptyDataFolder();
        var windows = new CountingWindows();
        _host = new HeadlessHost();
        Game.Windows = windows;
        Game.CurGameData = new Game_Data();
        TimeLineRef.HasCurrent = false;
        Time.TimeScale = 1;
        Boot.Start();
        var states = GameStateManager.Instance;
        // Start-up waits on file work in real time; a machine busy with other work gets a second, longer chance.
        if (!_host.RunUntilRealTime(GameApp.StartupEnded, 10, sleepMs: 0) && !_host.RunUntilRealTime(GameApp.StartupEnded, 60)
            && !_host.RunUntilRealTime(GameApp.StartupEnded, 240))
            throw new InvalidOperationException("start-up did not end");
        if (!_host.RunUntil(() => states.CurState is UIState && !states.IsLoading, MenuFrameLimit))
            throw new InvalidOperationException("the game did not reach the menus");
        Boots++;
        _bootSave = Game.CurGameData.Encode();
        _bootFiles = Directory.GetFiles(_root).Select(f => (Path.GetFileName(f), File.ReadAllBytes(f))).ToArray();
        return windows;
    }

    private void EmptyDataFolder()
    {
        foreach (var entry in new DirectoryInfo(_root).EnumerateFileSystemInfos())
        {
            try
            {
                if (entry is DirectoryInfo d) d.Delete(recursive: true);
                else entry.Delete();
            }
            catch (IOException ex) { Log.Warning("solver data folder: " + entry.FullName + " stays: " + ex.Message); }
        }
    }

    /// <summary>Called after every step of a run with a one-line account of the avatar (for tracing a level).</summary>
    public Action<int, string>? Observer { get; set; }

    private static string Describe()
    {
        var p = Game.Player;
        if (!p.IsAlive()) return "no avatar";
        var pos = p!.Transform.Position;
        var piece = p.curGeometric.IsAlive() ? p.curGeometric!.Name : "-";
        return FormattableString.Invariant($"({pos.X:F0}, {pos.Y:F0}) {(p.jump ? "flying" : "on")} {piece} speed {p.speed:F0} stars left {Level.starList.Count}");
    }

    private static bool IsReady()
    {
        var p = Game.Player;
        return p.IsAlive() && p!.curGeometric.IsAlive() && !p.jump;
    }

    private void Capture(LogEntry e)
    {
        if (e.Level >= LogLevel.Error) lock (_errors) _errors.Add(e.Message);
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        // A new world drops everything this run set (hooks, clock, settings in memory).
        World.CreateNew();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

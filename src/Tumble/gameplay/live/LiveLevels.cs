using System.Numerics;
using Brindle;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// Live level editing for designers (the desktop build's <c>--live-levels</c>): watches the file of every level
/// of the game in one folder and, when one changes, proves it and puts it in place of the old level; the level
/// being played starts again from its beginning on the new file, the avatar at its start. A file with a fault
/// keeps the old level playing and its fault (file, line and position) stands over the game until the file is
/// mended. Editors write a file in several goes (a truncation, then the text; a temporary file, then a rename), so a
/// change is read once the file has held still for <see cref="SettleSeconds"/>; only the levels' own file names
/// are ever read, so swap, backup and temporary files beside them are never looked at.
/// The first look at the folder takes every file that differs from the level the game has.
/// </summary>
public sealed class LiveLevels : Behaviour
{
    public const float PollSeconds = 0.1f;
    public const float SettleSeconds = 0.3f;
    public const string ErrorHeading = "关卡文件有误";

    public string folder = "";

    private sealed class Watched(string level, int index, string path)
    {
        public string Level { get; } = level;
        /// <summary>Its place in the game's level list; −1 for the endless level.</summary>
        public int Index { get; } = index;
        public string Path { get; } = path;
        public (DateTime, long)? Stamp;
        public double ChangedAt;
        public bool Pending = true;
        public string? Hash;
        public string? Error;
    }

    private readonly List<Watched> _files = [];
    private double _nextPoll;
    private int? _restart;
    private bool _first = true;

    /// <summary>The faults of the files that keep an old level, one line per file; empty when every file is sound.</summary>
    public IReadOnlyList<string> Errors => _files.Where(f => f.Error is not null).Select(f => f.Error!).ToList();

    /// <summary>How many times a level was put in place from its changed file.</summary>
    public int Reloads { get; private set; }

    protected override void Start()
    {
        if (!Game.HasInstance) return;
        var game = Game.Instance;
        for (int i = 0; i < game.Levels.Count; i++) Watch(game.Levels[i].Name, i);
        if (game.EndlessLevel is not null) Watch(game.EndlessLevel.Name, -1);
        Log.Info($"live levels: watching {_files.Count} level files in {folder}");
    }

    private void Watch(string level, int index)
    {
        if (LevelFiles.PathOf(folder, level) is string path) _files.Add(new Watched(level, index, path) { Stamp = LevelFiles.Stamp(path) });
        else Log.Warning("live levels: level name " + level + " is no file name in the folder; not watched");
    }

    protected override void Update()
    {
        double now = Time.UnscaledTime;
        if (now < _nextPoll) return;
        _nextPoll = now + PollSeconds;
        int read = 0;
        foreach (var f in _files)
        {
            var stamp = LevelFiles.Stamp(f.Path);
            if (stamp != f.Stamp)
            {
                f.Stamp = stamp;
                f.ChangedAt = now;
                f.Pending = true;
                continue;
            }
            if (!f.Pending || (!_first && now - f.ChangedAt < SettleSeconds)) continue;
            f.Pending = false;
            if (Examine(f)) read++;
        }
        if (_first && _files.Count > 0)
        {
            _first = false;
            Log.Info($"live levels: {read} of {_files.Count} files differ from the game's levels and were taken");
        }
        if (_restart is int index) RestartIfPlaying(index);
    }

    /// <summary>Reads a changed file; true when it put a new level in place.</summary>
    private bool Examine(Watched f)
    {
        var read = LevelFiles.Read(folder, f.Path);
        // A file that is gone (an editor between a delete and a rename) changes nothing until it is back.
        if (read is null || read.Hash == f.Hash && read.Hash.Length > 0) return false;
        f.Hash = read.Hash;
        if (read.Template is null)
        {
            bool news = f.Error != read.Error;
            f.Error = read.Error;
            if (news) Log.Warning("live levels: " + f.Error + "; the old level stays");
            return false;
        }
        if (f.Error is not null) Log.Info("live levels: " + read.File + " is sound again");
        f.Error = null;
        var game = Game.Instance;
        var old = f.Index < 0 ? game.EndlessLevel : f.Index < game.Levels.Count ? game.Levels[f.Index] : null;
        if (old is not null && RunRecord.VersionOf(old) == RunRecord.VersionOf(read.Template)) return false;
        if (f.Index < 0) game.EndlessLevel = read.Template;
        else if (f.Index < game.Levels.Count) game.Levels[f.Index] = read.Template;
        else return false;
        Reloads++;
        if (!_first) Log.Info("live levels: " + f.Level + " reloaded from " + read.File);
        if (IsPlaying(f.Index)) _restart = f.Index;
        return true;
    }

    /// <summary>The level on screen starts again from the new file; a level change under way is waited out.</summary>
    private void RestartIfPlaying(int index)
    {
        if (!GameStateManager.HasInstance) return;
        var game = Game.Instance;
        var gsm = GameStateManager.Instance;
        if (!IsPlaying(index))
        {
            // Not on screen (or a result window is up): the new file is what the next start of it plays.
            _restart = null;
            return;
        }
        if (gsm.IsLoading) return;
        _restart = null;
        Log.Info("live levels: the level starts again from its new file");
        if (UIBreakLevel.HasInstance && UIBreakLevel.Instance.IsVisible) UIBreakLevel.Instance.Restart();
        else if (index < 0) game.StartEndless();
        else game.StartGame(index);
    }

    private static bool IsPlaying(int index)
    {
        if (!GameStateManager.HasInstance || !Game.HasInstance) return false;
        var game = Game.Instance;
        bool current = index < 0 ? game.PlayingEndless : !game.PlayingEndless && game.CurLevelIndex == index;
        return current && GameStateManager.Instance.CurState is DungeoState or DeathState or ChangeLevelState;
    }

    protected override void LateUpdate()
    {
        var errors = Errors;
        if (errors.Count == 0) return;
        // Over everything, under the in-level window's top row (the pause button stays in sight): the heading,
        // then each file's fault, wrapped.
        const float margin = 12, size = 18, below = 100;
        float width = Screen.Width - 4 * margin;
        string text = string.Join("\n", errors);
        float height = DrawList.MeasureText(text, size, width).Y + size * 2.2f + margin;
        var box = new RectF(margin, Screen.Height - below - height, Screen.Width - 2 * margin, height);
        Overlay.Box(box, new Color(0.35f, 0.04f, 0.08f, 0.92f));
        Overlay.Box(box, new Color(1f, 0.45f, 0.45f), filled: false, lineWidth: 2);
        Overlay.Text(UIText.Localize(ErrorHeading), new Vector2(box.X + margin, box.YMax - margin * 0.6f), size * 1.1f, new Color(1f, 0.85f, 0.4f));
        Overlay.Text(text, new Vector2(box.X + margin, box.YMax - margin * 0.6f - size * 1.7f), size, Color.White, TextAlign.Left, width);
    }
}

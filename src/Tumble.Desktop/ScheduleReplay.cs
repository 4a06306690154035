using System.Text.Json;
using Brindle;
using Tumble.Engine;

namespace Tumble.Desktop;

/// <summary>
/// A test hook of the desktop build (switch <c>--replay-schedules FOLDER</c>): whenever a level starts, its stored
/// winning tap schedule ("NAME.solution.json" in FOLDER, fixed-step indices counted from the start of play) is
/// tapped for the player, so a window test can win levels through the real windows. Levels without a schedule
/// are left to the player.
/// </summary>
internal sealed class ScheduleReplay : Behaviour
{
    public const string Switch = "--replay-schedules";

    public string folder = "";

    private Level? _level;
    private IReadOnlyList<int> _taps = [];
    private int _step;
    private int _next;

    protected override void FixedUpdate()
    {
        if (!GameStateManager.HasInstance) return;
        var gsm = GameStateManager.Instance;
        var level = Game.curLevel.IsAlive() ? Game.curLevel : null;
        bool playing = gsm.CurState is DungeoState && !gsm.IsLoading && level is not null;
        if (!playing)
        {
            if (level is null) _level = null;
            return;
        }
        if (!ReferenceEquals(level, _level))
        {
            _level = level;
            _taps = Load(level!.GameObject.Name);
            _step = 0;
            _next = 0;
        }
        if (_next < _taps.Count && _step == _taps[_next] && Game.Player.IsAlive())
        {
            _next++;
            Log.Info("replay: tap at step " + _step);
            Game.Player!.DoJump();
        }
        _step++;
    }

    private IReadOnlyList<int> Load(string levelName)
    {
        var name = levelName.EndsWith("(Clone)", StringComparison.Ordinal) ? levelName[..^7] : levelName;
        var path = Path.Combine(folder, name + ".solution.json");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var taps = doc.RootElement.GetProperty("taps").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            Log.Info("replay: " + name + " with " + taps.Length + " taps");
            return taps;
        }
        catch (Exception ex) when (ex is IOException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException or UnauthorizedAccessException)
        {
            Log.Warning("replay: no schedule for " + name + " (" + ex.Message + ")");
            return [];
        }
    }
}

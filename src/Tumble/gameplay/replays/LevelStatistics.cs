using System.Text.Json;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// What each numbered level has seen: attempts (runs started from the level's start), deaths, wins, the best
/// winning time and the time played, counted from the recorded runs (playbacks never count) and kept in a small
/// JSON file of their own beside the save ("Tumble.stats"), written atomically after each run. The save itself is
/// never touched; an unreadable file is kept aside and the counts start again.
/// </summary>
public sealed class LevelStatistics
{
    public const string FileName = "Tumble.stats";
    public const long MaxFileBytes = 256 * 1024;

    private Stored _data = new();
    private bool _loaded;
    // The file is there but could not be had: writing this session's counts would lose the ones it holds.
    private bool _writesHeld;

    public static LevelStatistics Current => World.Current.PerRun<LevelStatistics>();

    public static string FilePath => Path.Join(AppPaths.PersistentDataPath, FileName);

    /// <summary>The level's counts; all zero before its first run.</summary>
    public LevelRecord Of(string level)
    {
        Load();
        return _data.Levels.TryGetValue(level, out var r) ? r : new LevelRecord();
    }

    /// <summary>A recorded run is over.</summary>
    public void Count(RunRecord run, RunEnd end)
    {
        Load();
        if (!_data.Levels.TryGetValue(run.Level, out var r)) _data.Levels[run.Level] = r = new LevelRecord();
        r.Attempts++;
        r.PlayedSteps += run.Steps;
        if (end == RunEnd.Died) r.Deaths++;
        if (end == RunEnd.Won)
        {
            r.Wins++;
            // A win with the slow-time assist counts as a win but sets no best time.
            if (!run.Assisted && (r.BestSteps == 0 || run.Steps < r.BestSteps)) r.BestSteps = run.Steps;
        }
        if (!_writesHeld) WriteFaults.TryWriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_data, Json), "level statistics");
    }

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, MaxDepth = 6 };

    /// <summary>The file's counts; null (with the reason) when it is not a file we wrote.</summary>
    public static Stored? Parse(ReadOnlySpan<byte> utf8, out string? fault)
    {
        var data = KeptFile.ParseJson<Stored>(utf8, Json, out fault);
        if (fault is not null) return null;
        if (data?.Levels is null)
        {
            fault = "no levels object";
            return null;
        }
        foreach (var (name, r) in data.Levels)
        {
            if (r is null || r.Attempts < 0 || r.Deaths < 0 || r.Wins < 0 || r.BestSteps < 0 || r.PlayedSteps < 0
                || r.Deaths + r.Wins > r.Attempts || (r.BestSteps > 0 && r.Wins == 0))
            {
                fault = "counts of " + name + " that cannot be";
                return null;
            }
        }
        return data;
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var read = KeptFile.Read(FilePath, MaxFileBytes, "level statistics", bytes => Parse(bytes, out var fault) is Stored s ? (true, s, null) : (false, new Stored(), fault),
                "counting from zero", "counting from zero this session", out Stored data);
        if (read == KeptFileRead.Read) _data = data;
        _writesHeld = read == KeptFileRead.Unavailable;
    }

    public sealed class Stored
    {
        public Dictionary<string, LevelRecord> Levels { get; set; } = new(StringComparer.Ordinal);
    }
}

/// <summary>One level's counts; times are kept in fixed steps and read in seconds.</summary>
public sealed class LevelRecord
{
    public int Attempts { get; set; }
    public int Deaths { get; set; }
    public int Wins { get; set; }
    /// <summary>Steps of the fastest win; 0 before the first.</summary>
    public int BestSteps { get; set; }
    public long PlayedSteps { get; set; }

    /// <summary>Seconds of the fastest win; null before the first.</summary>
    public double? BestSeconds => BestSteps > 0 ? BestSteps * (double)Time.FixedDeltaTime : null;

    public double PlayedSeconds => PlayedSteps * (double)Time.FixedDeltaTime;
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The kept runs: the best winning run of each level (fewest steps) and the last run of any level, in a small
/// JSON file of their own beside the save ("Tumble.replays"), written atomically after each run. The save itself
/// is never touched. An unreadable or hostile file is logged, kept aside, and counts as no runs yet.
/// </summary>
public sealed class ReplayStore
{
    public const string FileName = "Tumble.replays";

    /// <summary>Forty levels of long runs fit easily; anything bigger is not a file we wrote.</summary>
    public const long MaxFileBytes = 16 * 1024 * 1024;

    private Stored _data = new();
    private bool _loaded;
    // The file is there but could not be had: writing the runs of this session would lose those it holds.
    private bool _writesHeld;

    public static ReplayStore Current => World.Current.PerRun<ReplayStore>();

    public static string FilePath => System.IO.Path.Join(AppPaths.PersistentDataPath, FileName);

    public RunRecord? Last
    {
        get
        {
            Load();
            return _data.Last;
        }
    }

    public RunRecord? BestOf(string level)
    {
        Load();
        return _data.Best.TryGetValue(level, out var r) ? r : null;
    }

    /// <summary>A run is over: it becomes the last run, and the level's best when it won in fewer steps (or the best was of another version).</summary>
    public void Keep(RunRecord run)
    {
        Load();
        _data.Last = run;
        if (run.Won && !run.Assisted)
        {
            var best = BestOf(run.Level);
            if (best is null || best.LevelVersion != run.LevelVersion || run.Steps < best.Steps)
            {
                _data.Best[run.Level] = run;
                Log.Info($"best run of {run.Level}: {run.Steps} steps, {run.Taps.Count} taps");
            }
        }
        if (!_writesHeld) WriteFaults.TryWriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(_data, Json), "replays");
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        MaxDepth = 8,
    };

    /// <summary>The file's runs; null when the text is not a file we wrote (or holds a run that cannot be played).</summary>
    public static Stored? Parse(ReadOnlySpan<byte> utf8, out string? fault)
    {
        var data = KeptFile.ParseJson<Stored>(utf8, Json, out fault);
        if (fault is not null) return null;
        if (data?.Best is null)
        {
            fault = "no runs object";
            return null;
        }
        foreach (var (name, run) in data.Best)
        {
            var f = run is null ? "an empty run" : run.Level != name ? "a run filed under another level" : run.Fault();
            if (f is null) continue;
            fault = "best run of " + name + ": " + f;
            return null;
        }
        if (data.Last?.Fault() is string lf)
        {
            fault = "last run: " + lf;
            return null;
        }
        return data;
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var read = KeptFile.Read(FilePath, MaxFileBytes, "replays", bytes => Parse(bytes, out var fault) is Stored s ? (true, s, null) : (false, new Stored(), fault), "no runs kept yet", "no kept runs this session", out Stored data);
        if (read == KeptFileRead.Read) _data = data;
        _writesHeld = read == KeptFileRead.Unavailable;
    }

    /// <summary>The file's form.</summary>
    public sealed class Stored
    {
        public Dictionary<string, RunRecord> Best { get; set; } = new(StringComparer.Ordinal);
        public RunRecord? Last { get; set; }
    }
}

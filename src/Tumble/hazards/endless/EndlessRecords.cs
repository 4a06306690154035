using System.Globalization;
using System.Text;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The endless level's records: the last run and the best, kept in a small file of their own beside the save
/// ("Tumble.endless", one line "best=SECONDS"), written atomically whenever the best grows. The save itself is
/// never touched. An unreadable file is logged, kept aside, and counts as no best yet.
/// </summary>
public sealed class EndlessRecords
{
    public const string FileName = "Tumble.endless";
    private const string BestKey = "best=";

    private bool _loaded;
    // The file is there but could not be had: a best of this session written over it could be smaller than its own.
    private bool _writesHeld;
    private float _best;

    public static EndlessRecords Current => World.Current.PerRun<EndlessRecords>();

    public static string FilePath => Path.Join(AppPaths.PersistentDataPath, FileName);

    /// <summary>Seconds of the longest run so far.</summary>
    public float Best
    {
        get
        {
            Load();
            return _best;
        }
    }

    /// <summary>Seconds of the run that ended last (0 before any).</summary>
    public float LastRun { get; private set; }

    /// <summary>A run is over: remembered, and the best kept when it grew. True when it is a new best.</summary>
    public bool RunEnded(float seconds)
    {
        Load();
        LastRun = seconds;
        Log.Info("endless run ended after " + seconds.ToString("0.00", CultureInfo.InvariantCulture) + " s");
        if (seconds <= _best) return false;
        _best = seconds;
        if (!_writesHeld) WriteFaults.TryWriteAllBytes(FilePath, Encoding.UTF8.GetBytes(Format(_best)), "endless records");
        return true;
    }

    public static string Format(float best) => BestKey + best.ToString("R", CultureInfo.InvariantCulture) + "\n";

    /// <summary>The best of a file's text; null when the text is not one we wrote.</summary>
    public static float? Parse(string text)
    {
        var line = text.Trim();
        if (!line.StartsWith(BestKey, StringComparison.Ordinal)) return null;
        if (!float.TryParse(line.AsSpan(BestKey.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return null;
        return float.IsFinite(v) && v >= 0 ? v : null;
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var read = KeptFile.Read(FilePath, 256, "endless records", bytes => Parse(Encoding.UTF8.GetString(bytes)) is float b ? (true, b, null) : (false, 0f, null),
                "no best yet", "no best this run", out float best);
        if (read == KeptFileRead.Read) _best = best;
        _writesHeld = read == KeptFileRead.Unavailable;
    }
}

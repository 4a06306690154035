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
        WriteFaults.TryWriteAllBytes(FilePath, Encoding.UTF8.GetBytes(Format(_best)), "endless records");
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
        var path = FilePath;
        try
        {
            if (!File.Exists(path)) return;
            var info = new FileInfo(path);
            var best = info.Length <= 256 ? Parse(File.ReadAllText(path)) : null;
            if (best is float b)
            {
                _best = b;
                return;
            }
            var aside = AtomicFile.MoveAside(path);
            Log.Error("endless records file " + path + " is unreadable; kept aside as " + (aside ?? "(could not move it)") + ", no best yet");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("endless records file " + path + " cannot be read (" + ex.Message + "); no best this run");
        }
    }
}

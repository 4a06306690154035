using System.Globalization;
using System.Text;
using System.Text.Json;
using Tumble.Engine;
using Tumble.Solver.Search;

namespace Tumble.Solver.Solutions;

/// <summary>
/// A level's stored winning tap schedule ("LevelNN.solution.json" beside the level): the tap steps counted from the
/// moment the level enters the playing state, the number of taps, each tap's delay after its ready step and its
/// timing window (how many consecutive delays of that tap alone still win), the narrowest of those windows, the
/// pieces the avatar stands on along the way, and how the schedule was found: the search options it took beyond the
/// defaults (reused when the level is searched again) and the search's wall time (the longest searches start first).
/// Files written before the last two were kept read as found with the defaults, in an unknown time.
/// </summary>
public sealed record LevelSolution(string Level, IReadOnlyList<int> Taps, IReadOnlyList<int> Delays, IReadOnlyList<int> Windows, IReadOnlyList<string> Route)
{
    public const string FileSuffix = ".solution.json";

    /// <summary>The search options the schedule was found with, beyond the defaults.</summary>
    public SearchOverrides Search { get; init; } = SearchOverrides.None;

    /// <summary>How long the search took, in seconds of wall time; null when not recorded.</summary>
    public double? SearchSeconds { get; init; }

    public int MinTaps => Taps.Count;

    public int NarrowestWindow => Windows.Count == 0 ? 0 : Windows.Min();

    /// <summary>One field a line, arrays on one line: the file is read by people as much as by the tests.</summary>
    public string ToJson()
    {
        static string List(IEnumerable<int> xs) => "[" + string.Join(", ", xs.Select(x => x.ToString(CultureInfo.InvariantCulture))) + "]";
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"level\": ").Append(JsonSerializer.Serialize(Level)).Append(",\n");
        sb.Append("  \"taps\": ").Append(List(Taps)).Append(",\n");
        sb.Append("  \"minTaps\": ").Append(MinTaps.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"narrowestWindow\": ").Append(NarrowestWindow.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"delays\": ").Append(List(Delays)).Append(",\n");
        sb.Append("  \"windows\": ").Append(List(Windows)).Append(",\n");
        sb.Append("  \"route\": [").Append(string.Join(", ", Route.Select(r => JsonSerializer.Serialize(r)))).Append(']');
        if (!Search.IsEmpty) sb.Append(",\n  \"searchOptions\": ").Append(Search.ToJson());
        if (SearchSeconds is double seconds) sb.Append(",\n  \"searchSeconds\": ").Append(Math.Round(seconds, 1).ToString("0.0", CultureInfo.InvariantCulture));
        sb.Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }

    public void Save(string path) => AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(ToJson()));

    /// <summary>The stored schedule, or null (with the file and the fault logged) when it cannot be read.</summary>
    public static LevelSolution? Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("solution " + path + ": cannot be read: " + ex.Message);
            return null;
        }
        return Parse(text, path);
    }

    public static LevelSolution? Parse(string text, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error("solution " + source + ": the root is not an object");
                return null;
            }
            if (!root.TryGetProperty("level", out var level) || level.ValueKind != JsonValueKind.String)
            {
                Log.Error("solution " + source + ": \"level\" is missing or not a text");
                return null;
            }
            if (!TryInts(root, "taps", source, required: true, out var taps)) return null;
            if (taps.Zip(taps.Skip(1)).Any(p => p.Second <= p.First) || taps.Any(t => t < 0))
            {
                Log.Error("solution " + source + ": \"taps\" must be rising steps from 0");
                return null;
            }
            // The delays and windows are the solver's notes: they may be absent, but not broken.
            if (!TryInts(root, "delays", source, required: false, out var delays)) return null;
            if (!TryInts(root, "windows", source, required: false, out var windows)) return null;
            var route = root.TryGetProperty("route", out var r) && r.ValueKind == JsonValueKind.Array
                ? r.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!).ToArray()
                : [];
            var search = SearchOverrides.None;
            if (root.TryGetProperty("searchOptions", out var so))
            {
                if (SearchOverrides.FromJson(so, out var fault) is not { } read)
                {
                    Log.Error("solution " + source + ": \"searchOptions\" " + fault);
                    return null;
                }
                search = read;
            }
            double? seconds = null;
            if (root.TryGetProperty("searchSeconds", out var ss))
            {
                if (ss.ValueKind != JsonValueKind.Number || !ss.TryGetDouble(out double v) || v < 0)
                {
                    Log.Error("solution " + source + ": \"searchSeconds\" is not a number of seconds");
                    return null;
                }
                seconds = v;
            }
            return new LevelSolution(level.GetString()!, taps, delays, windows, route) { Search = search, SearchSeconds = seconds };
        }
        catch (JsonException ex)
        {
            Log.Error("solution " + source + ": malformed JSON at line " + (ex.LineNumber + 1) + ": " + ex.Message);
            return null;
        }
    }

    private static bool TryInts(JsonElement root, string name, string source, bool required, out int[] values)
    {
        values = [];
        if (!root.TryGetProperty(name, out var arr))
        {
            if (required) Log.Error("solution " + source + ": \"" + name + "\" is missing");
            return !required;
        }
        if (arr.ValueKind != JsonValueKind.Array)
        {
            Log.Error("solution " + source + ": \"" + name + "\" is not a list");
            return false;
        }
        var list = new List<int>();
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            {
                Log.Error("solution " + source + ": \"" + name + "\"[" + i + "] is not a whole number");
                return false;
            }
            list.Add(v);
            i++;
        }
        values = list.ToArray();
        return true;
    }
}

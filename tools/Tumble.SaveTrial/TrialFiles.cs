using System.Text.Json;
using System.Text.RegularExpressions;
using Tumble.Engine;

namespace Tumble.SaveTrial;

/// <summary>What one of the game's files held after a kill, judged against the step that was being written.</summary>
internal enum Found { Old, New, Corrupt, Missing }

/// <summary>
/// Reads a killed run's data folder from the outside: the save and its backup must be whole by the check file and
/// decode, the cloud copy must be hexadecimal of a record, the settings must parse; each must hold the step that
/// was being written (new) or the one before it (old). Anything else is corrupt.
/// </summary>
internal static partial class TrialFiles
{
    public static readonly string[] Kinds = ["save", "backup", "cloud", "settings", "stats", "replays", "endless"];

    public static Found[] Judge(string folder, int completed, int announced)
    {
        var check = ReadCheck(Path.Join(folder, Game_Data.CheckFileName));
        return
        [
            JudgeRecord(Path.Join(folder, Game_Data.SaveFileName), check, completed, announced),
            JudgeRecord(Path.Join(folder, Game_Data.BackupFileName), check, completed, announced),
            JudgeCloud(Path.Join(folder, FolderCloudStore.DefaultFolderName, Game_Data.CloudDataName), completed, announced),
            JudgeSettings(Path.Join(folder, Settings.FileName), completed, announced),
            JudgeKept(Path.Join(folder, LevelStatistics.FileName), completed, announced,
                b => LevelStatistics.Parse(b, out _)?.Levels.GetValueOrDefault(PlayingChild.TrialLevel)?.PlayedSteps),
            JudgeKept(Path.Join(folder, ReplayStore.FileName), completed, announced, b => ReplayStore.Parse(b, out _)?.Last?.Steps),
            JudgeKept(Path.Join(folder, EndlessRecords.FileName), completed, announced,
                b => EndlessRecords.Parse(System.Text.Encoding.UTF8.GetString(b)) is float best ? (long)best : null),
        ];
    }

    /// <summary>One of the run files: whole (it parses as the game reads it) and holding the step in its own way.</summary>
    private static Found JudgeKept(string path, int completed, int announced, Func<byte[], long?> stepOf)
    {
        if (!File.Exists(path)) return Found.Missing;
        return stepOf(File.ReadAllBytes(path)) is long step && step <= int.MaxValue ? Step((int)step, completed, announced) : Found.Corrupt;
    }

    /// <summary>
    /// Temporary files of the game's write pattern anywhere in the folder (".NAME.PID.tmp"), but those of
    /// <paramref name="runningPid"/>: a running game's own write in progress is no leftover.
    /// </summary>
    public static string[] Temporaries(string folder, int runningPid = -1) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories)
                .Select(f => (Path: f, Match: TempName().Match(Path.GetFileName(f))))
                .Where(t => t.Match.Success && t.Match.Groups["pid"].Value != runningPid.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Select(t => t.Path).ToArray()
            : [];

    private static SaveCheck? ReadCheck(string path) =>
        File.Exists(path) ? SaveCheck.Parse(File.ReadAllBytes(path), out _) ?? SaveCheck.Empty : null;

    private static Found JudgeRecord(string path, SaveCheck? check, int completed, int announced)
    {
        if (!File.Exists(path)) return Found.Missing;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0 || (check is not null && !check.Matches(bytes))) return Found.Corrupt;
        return Game_Data.TryDecode(bytes, out var record, out _) ? Step(record.ChapterIndex, completed, announced) : Found.Corrupt;
    }

    private static Found JudgeCloud(string path, int completed, int announced)
    {
        if (!File.Exists(path)) return Found.Missing;
        var bytes = HexText.String2Bytes(File.ReadAllText(path));
        return bytes is not null && Game_Data.TryDecode(bytes, out var record, out _) ? Step(record.ChapterIndex, completed, announced) : Found.Corrupt;
    }

    private static Found JudgeSettings(string path, int completed, int announced)
    {
        if (!File.Exists(path)) return Found.Missing;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.TryGetProperty(PlayingChild.SettingKey, out var v) && v.TryGetProperty("i", out var i)
                ? Step(i.GetInt32(), completed, announced)
                : Found.Corrupt;
        }
        catch (JsonException) { return Found.Corrupt; }
    }

    private static Found Step(int value, int completed, int announced) =>
        value == announced && announced > completed ? Found.New : value == completed ? Found.Old : Found.Corrupt;

    [GeneratedRegex(@"^\..+\.(?<pid>[0-9]+)\.tmp$")]
    private static partial Regex TempName();
}

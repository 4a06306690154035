using System.Globalization;

namespace Tumble;

/// <summary>One numbered level's line of the statistics window: its number from 1, its template name and its counts.</summary>
public readonly record struct LevelStatsRow(int Number, string Name, LevelRecord Record)
{
    /// <summary>Every numbered level of the game in play order, with what the statistics file holds for it.</summary>
    public static List<LevelStatsRow> OfGame(Game game, LevelStatistics stats)
    {
        var rows = new List<LevelStatsRow>(game.Levels.Count);
        for (int i = 0; i < game.Levels.Count; i++)
            rows.Add(new LevelStatsRow(i + 1, game.Levels[i].Name, stats.Of(game.Levels[i].Name)));
        return rows;
    }

    /// <summary>The fastest win in seconds with two decimals, or a dash before the first win.</summary>
    public string BestText => Record.BestSeconds is double s ? s.ToString("0.00", CultureInfo.InvariantCulture) : Dash;

    public string PlayedText => Record.Attempts == 0 ? Dash : Clock(Record.PlayedSeconds);

    public const string Dash = "–";

    /// <summary>Minutes and seconds ("4:07"), with hours in front once there are any ("1:02:03").</summary>
    public static string Clock(double seconds)
    {
        long total = (long)Math.Floor(Math.Max(0, seconds));
        long h = total / 3600, m = total / 60 % 60, s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }
}

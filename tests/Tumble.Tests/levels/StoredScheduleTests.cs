using System.Text.Json;
using Tumble.Solver.Replay;
using Tumble.Solver.Solutions;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// Each level's stored schedule replayed in the real game: it wins, it needs every one of its taps, and its
/// recorded figures are the ones its own lists give. Replays only; the solver is not run here.
/// </summary>
[Collection("Static")]
public sealed class StoredScheduleTests
{
    public static TheoryData<string> Levels => StoredSchedules.Levels();

    [Fact]
    public void Every_level_of_the_game_has_a_stored_schedule_and_no_schedule_is_left_over()
    {
        using var runner = new LevelRunner();
        var stored = StoredSchedules.Names();
        Assert.Equal(runner.LevelNames.Order(StringComparer.Ordinal), stored);
        Assert.Equal(43, runner.LevelNames.Count);
        Assert.Equal("Level40", runner.LevelNames[^1]);
    }

    /// <summary>Levels where a hazard reaches the avatar's first piece: standing still there is a death by design.</summary>
    private static readonly HashSet<string> IdleDeathByDesign = ["Level34", "Level39"];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Stored_schedule_wins_its_level(string level)
    {
        var solution = StoredSchedules.Load(level);
        using var runner = new LevelRunner();
        var r = runner.Replay(level, solution.Taps, WinStepLimit);
        Assert.True(r.Won, level + ": " + r);
        Assert.Equal(solution.Taps, r.TapSteps);
        Assert.Empty(r.Errors);
        Assert.Equal(r.StarsTotal, r.StarsCaught.Count);
        // From the thirteenth level on a winning run is long enough to be read and played, not one quick flick. A
        // music level is paced by its track: its stars keep coming, so a win takes most of the music and a run of
        // taps, each timed against the hazards.
        if (IsMusicLevel(level))
        {
            Assert.True(r.TapSteps.Count >= MinMusicTaps, $"{level} is won in {r.TapSteps.Count} taps");
            Assert.True(r.EndStep * LevelRunner.StepSeconds >= MinMusicShareOfTrack * TrackSeconds(level), $"{level} is won in {r.EndStep * LevelRunner.StepSeconds:F1} s");
        }
        else if (Number(level) >= 13) Assert.True(r.EndStep >= MinWinningSteps(level), $"{level} is won in {r.EndStep * LevelRunner.StepSeconds:F2} s");
    }

    /// <summary>
    /// 8 s of play from the thirteenth level on, 15 s once the moving hazards have come in (the twenty-fifth), 30 s on
    /// the boss, the last level, a finale in stages.
    /// </summary>
    private static int MinWinningSteps(string level) => Number(level) switch
    {
        var n when n == PlayOrder.Value.Count => 1500,
        >= 25 => 750,
        _ => 400,
    };

    private const int WinStepLimit = LevelRunner.WinStepLimit;

    private const int MinMusicTaps = 15;

    private const double MinMusicShareOfTrack = 0.8;

    private static double TrackSeconds(string level) => level switch
    {
        "Music01" => LevelMusic.Tracks["music_pulse"].Seconds,
        "Music02" => LevelMusic.Tracks["music_drift"].Seconds,
        "Music03" => LevelMusic.Tracks["music_rush"].Seconds,
        _ => throw new ArgumentException(level + " has no track of its own", nameof(level)),
    };

    private static bool IsMusicLevel(string level) => level.StartsWith("Music", StringComparison.Ordinal);

    private static readonly Lazy<List<string>> PlayOrder = new(() =>
    {
        using var runner = new LevelRunner();
        return runner.LevelNames.ToList();
    });

    /// <summary>The level's number in play order (the first level is 1), whatever its file is called.</summary>
    private static int Number(string level) => PlayOrder.Value.IndexOf(level) + 1;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Schedule_without_its_last_tap_does_not_win(string level)
    {
        var taps = StoredSchedules.Load(level).Taps;
        using var runner = new LevelRunner();
        var r = runner.Replay(level, taps.Take(taps.Count - 1).ToArray(), WinStepLimit);
        Assert.False(r.Won, level + ": " + r);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Stored_figures_match_the_stored_lists(string level)
    {
        var path = LevelFolder.SolutionPath(StoredSchedules.Folder, level);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var solution = StoredSchedules.Load(level);
        Assert.Equal(level, solution.Level);
        Assert.Equal(solution.Taps.Count, root.GetProperty("minTaps").GetInt32());
        Assert.Equal(solution.Taps.Count, solution.Delays.Count);
        Assert.Equal(solution.Taps.Count, solution.Windows.Count);
        Assert.Equal(solution.Windows.Min(), root.GetProperty("narrowestWindow").GetInt32());
        // No level may hang on one lucky step, and up to the nineteenth no tap asks for better than 120 ms.
        Assert.True(solution.NarrowestWindow >= 3, level + " narrowest window " + solution.NarrowestWindow);
        if (Number(level) is >= 13 and < 20) Assert.True(solution.NarrowestWindow >= 6, level + " narrowest window " + solution.NarrowestWindow);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_a_tap_the_level_is_neither_won_nor_lost_in_30_seconds_or_its_whole_track(string level)
    {
        using var runner = new LevelRunner();
        var r = runner.Replay(level, []);
        if (IdleDeathByDesign.Contains(level))
        {
            Assert.Equal(RunOutcome.Died, r.Outcome);
            return;
        }
        Assert.Equal(RunOutcome.TimedOut, r.Outcome);
        // A music level is played out to the end of its track; nothing on its floor reaches an idle avatar.
        if (IsMusicLevel(level)) Assert.True(r.EndStep * LevelRunner.StepSeconds > TrackSeconds(level), level + " idle run ended at step " + r.EndStep);
        else Assert.Equal(LevelRunner.ReplayStepLimit, r.EndStep);
        Assert.NotNull(r.Piece);
    }

    [Fact]
    public void The_first_levels_teach_one_piece_kind_at_a_time_and_the_windows_narrow()
    {
        // Later levels grow harder by length and by combining pieces, not by ever tighter timing.
        var rows = StoredSchedules.Names().Where(n => Number(n) <= 12).Select(StoredSchedules.Load).ToArray();
        Assert.True(rows[0].NarrowestWindow >= 10, "the first level is generous: " + rows[0].NarrowestWindow);
        for (int i = 1; i < rows.Length; i++)
            Assert.True(rows[i].NarrowestWindow <= rows[i - 1].NarrowestWindow,
                $"{rows[i].Level} ({rows[i].NarrowestWindow}) is more forgiving than {rows[i - 1].Level} ({rows[i - 1].NarrowestWindow})");
    }
}

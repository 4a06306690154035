/*
 * Checks that LevelStatistics counts finished and abandoned runs per level, and how it treats a
 * file it cannot accept. The first test makes three runs of Level07, one ended by a death, one
 * left and one won, and compares the totals with the records from RunRecorder. The second plants a
 * bad file before the statistics are first asked for, then expects empty counts and one logged
 * error.
 */
using Tumble.Tests.levels;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>Each level's counts follow its recorded runs and survive in their own file; a broken file starts them again.</summary>
[Collection("Static")]
public sealed class LevelStatisticsTests
{
    [Fact]
    public void A_death_a_win_and_a_left_run_are_counted_and_kept()
    {
        var taps = StoredSchedules.Load("Level07").Taps;
        using var play = new Play(6);
        play.Frames(40);
        play.Game.Death();
        var died = RunRecorder.Current.LastEnded!;
        // The next run must be under way on the reset level, with the avatar on a line, before
        // frames are counted towards it.
        Assert.True(play.Host.RunUntil(() => play.States.CurState is DungeoState && !play.States.IsLoading && play.Player?.curGeometric is not null, 400, Play.Step));

        // A run on the level reset after the death is counted and kept like any other.
        play.Frames(10);
        // Starting the level again ends the current run without a death or a win, so it adds only
        // an attempt and its steps.
        play.Start(6);
        var left = RunRecorder.Current.LastEnded!;
        Assert.False(left.Won);
        Assert.Same(left, ReplayStore.Current.Last);

        ReplayTests.PlaySchedule(play, taps);
        Assert.Equal(1, play.Passes);
        var won = RunRecorder.Current.LastEnded!;
        Assert.True(won.Won);
        Assert.Same(won, ReplayStore.Current.Last);

        var r = LevelStatistics.Current.Of("Level07");
        Assert.Equal((3, 1, 1), (r.Attempts, r.Deaths, r.Wins));
        Assert.Equal(won.Steps, r.BestSteps);
        // Steps last 0.02 seconds. Only the won run sets a best, while PlayedSteps adds up the
        // steps of all three.
        Assert.Equal(won.Steps * 0.02, r.BestSeconds!.Value, 6);
        Assert.Equal(died.Steps + won.Steps + left.Steps, r.PlayedSteps);
        Assert.Equal(0, LevelStatistics.Current.Of("Level01").Attempts);

        var stored = LevelStatistics.Parse(File.ReadAllBytes(LevelStatistics.FilePath), out var fault);
        Assert.Null(fault);
        Assert.Equal(r.PlayedSteps, stored!.Levels["Level07"].PlayedSteps);
    }

    /// <summary>
    /// The rows are malformed JSON, more wins than attempts, and a negative count; the last two
    /// parse as JSON but break the rules for counts.
    /// </summary>
    [Theory]
    [InlineData("[1, 2")]
    [InlineData("{\"levels\": {\"Level01\": {\"attempts\": 1, \"wins\": 2, \"bestSteps\": 50}}}")]
    [InlineData("{\"levels\": {\"Level01\": {\"attempts\": 1, \"deaths\": -1}}}")]
    public void A_broken_statistics_file_is_kept_aside_and_counting_starts_again(string text)
    {
        // The expected error is declared up front, and the file is written before Current is used,
        // so that the first lookup meets the broken text.
        using var world = new TestWorld().ExpectError("level statistics file", "unreadable", "kept aside");
        File.WriteAllText(LevelStatistics.FilePath, text);
        Assert.Equal(0, LevelStatistics.Current.Of("Level01").Attempts);
        Assert.False(File.Exists(LevelStatistics.FilePath));
        Assert.Single(world.Errors);
    }
}

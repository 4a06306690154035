/*
 * Puts a best-run file in place, or lets RunEnded write one, and checks what
 * EndlessRecords.Current makes of it. The file tests open a TestWorld first and write the file
 * before they first touch Current, because that access reads it. Dropping the per-run instance
 * makes the next access read from disk again.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The endless level's best run, kept in its own small file beside the save.</summary>
[Collection("Static")]
public sealed class EndlessRecordsTests
{
    [Theory]
    [InlineData("best=12.5\n", 12.5f)]
    [InlineData("best=0", 0f)]
    [InlineData("  best=7\r\n", 7f)]
    public void A_file_we_wrote_gives_its_best(string text, float best)
    {
        using var world = new TestWorld();
        File.WriteAllText(EndlessRecords.FilePath, text);

        Assert.Equal(best, EndlessRecords.Current.Best);
    }

    [Theory]
    [InlineData("")]
    [InlineData("best=")]
    [InlineData("best=-3")]
    [InlineData("best=NaN")]
    [InlineData("best=Infinity")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("score=10")]
    public void An_unreadable_file_is_logged_kept_aside_and_counts_as_no_best(string text)
    {
        using var world = new TestWorld();
        // Registered before Current is first touched, as that access reads the file and logs the
        // error.
        world.ExpectError("endless records file", "unreadable");
        File.WriteAllText(EndlessRecords.FilePath, text);

        Assert.Equal(0, EndlessRecords.Current.Best);
        Assert.False(File.Exists(EndlessRecords.FilePath));
        // The plain name was just shown to be gone, so a match here is the copy kept under a
        // longer name.
        Assert.NotEmpty(Directory.GetFiles(world.Root, EndlessRecords.FileName + "*"));

        // The next best is written afresh.
        Assert.True(EndlessRecords.Current.RunEnded(3));
        Assert.Equal("best=3\n", File.ReadAllText(EndlessRecords.FilePath));
    }

    [Fact]
    public void Only_a_longer_run_replaces_the_best_and_the_next_start_reads_it_back_without_touching_the_save()
    {
        using var world = new TestWorld();
        var records = EndlessRecords.Current;
        Assert.True(records.RunEnded(20.25f));
        // An equal run is no new best: the comparison is strict.
        Assert.False(records.RunEnded(20.25f));
        Assert.False(records.RunEnded(11));
        // LastRun follows the latest run, even a shorter one, while Best stays.
        Assert.Equal(11, records.LastRun);
        Assert.Equal(20.25f, records.Best);

        world.World.ResetPerRun<EndlessRecords>();
        Assert.Equal(20.25f, EndlessRecords.Current.Best);
        Assert.False(File.Exists(Path.Join(world.Root, Game_Data.SaveFileName)));
        Assert.Empty(Directory.GetFiles(world.Root, "*.tmp*"));
    }

    /// <summary>
    /// Minutes are not carried into hours, so 3600 reads 60:00, and a negative time is held at
    /// 0:00.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3600, "60:00")]
    [InlineData(-5, "0:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, EndlessClock.Text(seconds));
}

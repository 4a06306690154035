/*
 * Checks LevelSolution in both directions: a schedule turned into text by ToJson must come back
 * from Parse with the same content, and broken text must give null plus one logged error instead
 * of an exception. These checks work on strings in memory, with the name handed to Parse serving
 * to label the error. A last check looks at the build output, where level templates must lie
 * without schedules beside them. The "Static" collection keeps xUnit from running these tests in
 * parallel with other classes of that collection.
 */
using Tumble.Engine;
using Tumble.Solver.Search;
using Tumble.Solver.Solutions;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>The schedule file: what the solver writes reads back the same; a broken file is refused with its place logged.</summary>
[Collection("Static")]
public sealed class LevelSolutionFileTests
{
    [Fact]
    public void Written_schedule_reads_back_unchanged()
    {
        // The delays are data of their own, not differences between taps: 119 - 69 is 50, yet the
        // second delay is 2. The quotes in the second route name make the writer escape them.
        var s = new LevelSolution("Level07", [69, 119, 252], [69, 2, 40], [7, 106, 15], ["Bottom", "Point \"A\"", "Top"]);
        var back = LevelSolution.Parse(s.ToJson(), "mem");
        Assert.NotNull(back);
        Assert.Equal(s.Level, back.Level);
        Assert.Equal(s.Taps, back.Taps);
        Assert.Equal(s.Delays, back.Delays);
        Assert.Equal(s.Windows, back.Windows);
        Assert.Equal(s.Route, back.Route);
        // No argument supplies this number; it is the smallest of the windows 7, 106 and 15.
        Assert.Contains("\"narrowestWindow\": 7,", s.ToJson(), StringComparison.Ordinal);
        Assert.Contains("\"taps\": [69, 119, 252],", s.ToJson(), StringComparison.Ordinal);
        Assert.Equal(SearchOverrides.None, back.Search);
        Assert.Null(back.SearchSeconds);
        // One lower-case fragment rules out both "searchOptions" and "searchSeconds", so unset
        // values leave no key behind.
        Assert.DoesNotContain("search", s.ToJson(), StringComparison.Ordinal);

        // How it was found comes back too, on lines of its own after the schedule.
        var found = s with { Search = new SearchOverrides { Beam = 2, MaxTaps = 70 }, SearchSeconds = 1682.04 };
        var again = LevelSolution.Parse(found.ToJson(), "mem");
        Assert.NotNull(again);
        Assert.Equal(found.Search, again.Search);
        // Seconds are written with one decimal, so 1682.04 returns as 1682.0 and a comparison with
        // the value in found would fail.
        Assert.Equal(1682.0, again.SearchSeconds);
        Assert.Equal(s.Taps, again.Taps);
        Assert.EndsWith("\"searchOptions\": {\"beam\": 2, \"maxTaps\": 70},\n  \"searchSeconds\": 1682.0\n}\n", found.ToJson(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each expected text is only a fragment of the message. List positions count from 0, so
    /// "taps"[1] is the second entry.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": \"L\", \"taps\": [1, 2", "malformed JSON at line 1")]
    [InlineData("[1, 2]", "the root is not an object")]
    [InlineData("{ \"taps\": [1] }", "\"level\" is missing")]
    [InlineData("{ \"level\": 5, \"taps\": [1] }", "\"level\" is missing or not a text")]
    [InlineData("{ \"level\": \"L\" }", "\"taps\" is missing")]
    [InlineData("{ \"level\": \"L\", \"taps\": 3 }", "\"taps\" is not a list")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1, \"x\"] }", "\"taps\"[1] is not a whole number")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1, 2.5] }", "\"taps\"[1] is not a whole number")]
    [InlineData("{ \"level\": \"L\", \"taps\": [9, 4] }", "rising steps")]
    [InlineData("{ \"level\": \"L\", \"taps\": [-1] }", "rising steps")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1], \"windows\": {} }", "\"windows\" is not a list")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1], \"searchOptions\": [2] }", "\"searchOptions\" is not an object")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1], \"searchOptions\": {\"bream\": 2} }", "\"bream\", which is no search option")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1], \"searchOptions\": {\"beam\": -2} }", "\"beam\" is not a whole number from 0")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1], \"searchOptions\": {\"beam\": \"2\"} }", "\"beam\" is not a whole number from 0")]
    [InlineData("{ \"level\": \"L\", \"taps\": [1], \"searchSeconds\": \"long\" }", "\"searchSeconds\" is not a number of seconds")]
    public void Broken_schedule_is_refused_naming_the_file_and_the_fault(string text, string expected)
    {
        using var log = new LogCapture();
        Assert.Null(LevelSolution.Parse(text, "Level99.solution.json"));
        // Single fails on a second error too, so one broken file must yield exactly one message.
        var message = Assert.Single(log.Errors);
        Assert.Contains("Level99.solution.json", message, StringComparison.Ordinal);
        Assert.Contains(expected, message, StringComparison.Ordinal);
    }

    [Fact]
    public void Schedules_stay_out_of_the_shipped_level_templates()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "PackageData", "templates", "levels");
        // GetFiles throws when the folder does not exist, so a missing folder cannot pass as an
        // empty result.
        Assert.Empty(Directory.GetFiles(shipped, "*" + LevelSolution.FileSuffix));
        foreach (var level in StoredSchedules.Names())
            Assert.True(File.Exists(Path.Combine(shipped, level + ".json")), level + " template is not shipped");
    }
}

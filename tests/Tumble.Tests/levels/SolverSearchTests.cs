using Tumble.Solver.Replay;
using Tumble.Solver.Search;
using Tumble.Solver.Solutions;
using Tumble.Testing;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// The search plays its runs in one reused world: what it stores must still win a freshly booted game, and a level
/// played again in that world must end as it does in a new one.
/// </summary>
[Collection("Static")]
public sealed class SolverSearchTests
{
    [Fact]
    public void A_search_in_one_world_finds_a_schedule_that_wins_a_fresh_game_of_an_edited_level()
    {
        // The stored tap jumps past the moved star, so the search must find another.
        using var folder = new TempFolder();
        var path = StoredSchedules.WriteLevel01WithStarMoved(folder);
        try
        {
            Assert.NotNull(LevelArgument.UseFile(path, _ => Assert.Fail("the file was refused")));
            SearchResult? found;
            int boots;
            using (var runner = new LevelRunner { ReuseWorld = true })
            {
                found = new ScheduleSearch(runner, runner.IndexOf("Level01"), new SearchOptions()).Solve();
                boots = runner.Boots;
            }
            Assert.NotNull(found);
            Assert.NotEqual(StoredSchedules.Load("Level01").Taps, found.TapSteps);
            Assert.True(found.Windows.Min() >= 3, "windows " + string.Join(",", found.Windows));
            // Booted for the level list and for each finalist's check, not for each of the search's runs.
            Assert.True(boots * 10 < found.Runs, $"{boots} boots for {found.Runs} runs");
            using var fresh = new LevelRunner();
            var r = fresh.Replay("Level01", found.TapSteps);
            Assert.True(r.Won, r.ToString());
            Assert.Equal(found.TapSteps, r.TapSteps);
            Assert.Equal(r.StarsTotal, r.StarsCaught.Count);
        }
        finally
        {
            LevelFiles.Folder = null;
            LevelFiles.Only = null;
        }
    }

    [Fact]
    public void Each_run_in_a_reused_world_starts_from_the_save_of_a_new_game()
    {
        // A run that picks up level 18's speed-down item: the save then keeps the item out of the level.
        using var runner = new LevelRunner { ReuseWorld = true };
        int index = runner.IndexOf("Level18");
        runner.Run(index, TapPlan.None, 1);
        Assert.NotEmpty(Tumble.Engine.World.Current.FindObjectsOfType<ItemSpeedDownEntity>());
        PickUpMask.Add(index, (int)ItemKind.SpeedDown);
        Game.Instance.SpeedDownItemCount = 1;
        runner.Run(index, TapPlan.None, 1);
        Assert.Equal(0, PickUpMask.Of(index));
        Assert.Equal(0, Game.Instance.SpeedDownItemCount);
        Assert.NotEmpty(Tumble.Engine.World.Current.FindObjectsOfType<ItemSpeedDownEntity>());
        Assert.Equal(1, runner.Boots);
    }

    /// <summary>
    /// Circles, a blinking floor, an item marker and dropped score stars, a gate that sends the avatar into the line it
    /// left (level 18: the pair tree of a used world once turned that into a landing), moving hazards, the boss's three lives.
    /// </summary>
    [Theory]
    [InlineData("Level05")]
    [InlineData("Level14")]
    [InlineData("Level18")]
    [InlineData("Level22")]
    [InlineData("Level31")]
    [InlineData("Level40")]
    public void A_level_played_again_in_a_reused_world_ends_as_in_a_new_game(string level)
    {
        using var runner = new LevelRunner { ReuseWorld = true };
        var differences = ReuseCheck.Differences(runner, runner.IndexOf(level), StoredSchedules.Load(level).Delays, schedules: 6);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }
}

/// <summary>The search options stored with a schedule: read back, reused when the level is searched again, and the order of a whole run.</summary>
[Collection("Static")]
public sealed class SearchHistoryTests
{
    private static void Store(TempFolder folder, string level, SearchOverrides search, double? seconds) =>
        new LevelSolution(level, [10], [10], [9], ["A", "B"]) { Search = search, SearchSeconds = seconds }
            .Save(LevelFolder.SolutionPath(folder.Path, level));

    [Fact]
    public void Recorded_options_are_reused_unless_options_are_given_and_the_slowest_levels_start_first()
    {
        using var folder = new TempFolder();
        var boss = new SearchOverrides { Beam = 3, MaxDelay = 150, Finalists = 1, MaxShift = 30 };
        Store(folder, "Quick", SearchOverrides.None, 10);
        Store(folder, "Slow", boss, 500);
        Store(folder, "Untimed", new SearchOverrides { MaxTaps = 70 }, null);
        // "Plain" has no schedule at all, "Old" one written before options and times were kept.
        folder.WriteText("Old" + LevelSolution.FileSuffix, "{ \"level\": \"Old\", \"taps\": [4] }");

        Assert.Equal(boss, SearchHistory.OptionsFor(folder.Path, "Slow", given: null));
        Assert.Equal(SearchOverrides.None, SearchHistory.OptionsFor(folder.Path, "Old", given: null));
        Assert.Equal(SearchOverrides.None, SearchHistory.OptionsFor(folder.Path, "Plain", given: null));
        var given = new SearchOverrides { Beam = 8 };
        Assert.Equal(given, SearchHistory.OptionsFor(folder.Path, "Slow", given));

        // Never timed counts as a minute: after the long search, before the quick one.
        Assert.Equal(["Slow", "Untimed", "Plain", "Old", "Quick"],
            SearchHistory.SlowestFirst(folder.Path, ["Quick", "Slow", "Old", "Plain", "Untimed"]));

        // What is recorded is what the search then runs with.
        var options = boss.ApplyTo(new SearchOptions());
        Assert.Equal((3, 150, 1, 3), (options.ProfileFor(true).Beam, options.ProfileFor(true).MaxDelay, options.ProfileFor(true).Finalists, options.ProfileFor(true).DelayStep));
        Assert.Equal(30, options.MaxShift);
        // A music level measures one finalist unless the option says how many: it must say so there too.
        Assert.Equal(1, new SearchOptions().ProfileFor(movingHazards: false, music: true).Finalists);
        Assert.Equal(2, new SearchOverrides { Finalists = 2 }.ApplyTo(new SearchOptions()).ProfileFor(movingHazards: false, music: true).Finalists);
    }

    [Fact]
    public void Options_pass_to_a_child_as_the_arguments_they_came_from()
    {
        string[] args = ["--step", "3", "--beam", "2", "--max-delay", "300", "--max-taps", "70", "--finalists", "1", "--max-shift", "30", "--min-steps", "750"];
        var o = SearchOverrides.None;
        for (int i = 0; i < args.Length; i += 2) o = o.WithFlag(args[i], int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(args, o.ToArgs());
        Assert.Equal(750, o.ApplyTo(new SearchOptions()).MinEndStep);
        Assert.Equal(o, SearchOverrides.FromJson(System.Text.Json.JsonDocument.Parse(o.ToJson()).RootElement, out _));
        Assert.Empty(SearchOverrides.None.ToArgs());
    }
}

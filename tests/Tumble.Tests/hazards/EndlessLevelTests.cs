using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The shipped endless level, played through the real game with a fake clock and injected taps.</summary>
[Collection("Static")]
public sealed class EndlessLevelTests
{
    private static Play StartEndless(params int[] seeds)
    {
        var p = new Play();
        foreach (var seed in seeds) EndlessSeeds.Current.Ask(seed);
        p.Game.StartEndless();
        if (!p.Host.RunUntil(() => p.States.CurState is DungeoState && !p.States.IsLoading && p.Player?.curGeometric is not null, 400, Play.Step))
            throw new InvalidOperationException("the endless level did not start with the avatar on a piece");
        return p;
    }

    /// <summary>A tapping bot: one tap every <paramref name="every"/> steps, for <paramref name="seconds"/> of play.</summary>
    private static List<string> PlayFor(Play p, double seconds, int every, Action? eachSecond = null)
    {
        var trace = new List<string>();
        int steps = (int)(seconds / Play.Step);
        for (int i = 1; i <= steps; i++)
        {
            if (i % every == 0) p.Tap();
            p.Frames(1);
            if (i % 50 != 0) continue;
            var level = infiniteLevel.Instance;
            var avatar = p.Player is MainPlayer m ? m.Transform.Position.ToString() : "-";
            trace.Add($"{level.Seed} {level.curEdge?.Name} {avatar} {level.RunSeconds:0.00}");
            eachSecond?.Invoke();
        }
        return trace;
    }

    [Fact]
    public void The_endless_level_plays_patterns_without_end_and_leaves_progress_alone()
    {
        using var p = StartEndless(11);
        Game.CurGameData.ChapterIndex = 4;
        var names = new HashSet<string>();

        PlayFor(p, 40, every: 37, () => names.Add(infiniteLevel.Instance.curEdge?.Name ?? ""));

        Assert.True(names.Count >= 3, "patterns seen: " + string.Join(", ", names));
        Assert.Equal(0, p.Passes);
        Assert.Equal(4, Game.CurGameData.ChapterIndex);
        Assert.True(p.Game.PlayingEndless);
        Assert.Empty(p.World.Errors);
    }

    [Theory]
    [InlineData("Stream")]
    [InlineData("Rain")]
    [InlineData("Fan")]
    [InlineData("Carpet")]
    [InlineData("Chain")]
    [InlineData("Beams")]
    [InlineData("Moons")]
    public void Each_pattern_plays_turn_after_turn_from_the_shelf_without_new_copies(string pattern)
    {
        using var p = StartEndless(5);
        var level = infiniteLevel.Instance;
        level.infiniteEdges.RemoveAll(e => e.name != pattern);
        Assert.Single(level.infiniteEdges);
        p.Player!.canHurt = false;
        level.Next();
        bool warned = false, fired = false, firedBeforeWarning = false;
        var moons = new List<float>();
        void Watch()
        {
            foreach (var laser in level.curEdge!.GetComponentsInChildren<Laser>())
            {
                warned |= laser.Warning;
                if (laser.Firing && laser.onTime > 0) { fired = true; firedBeforeWarning |= !warned; }
            }
            foreach (var moon in level.curEdge.GetComponentsInChildren<Revolution>()) moons.Add(moon.Transform.Position.X);
        }

        // A few turns first, so that every kind of copy the pattern places (both chains) has been made once.
        var made = new HashSet<GameObject>();
        var newLater = new HashSet<GameObject>();
        void Copies(HashSet<GameObject> into)
        {
            foreach (var c in level.curEdge!.GetComponentsInChildren<ShelvedCopy>())
                if (!made.Contains(c.GameObject)) into.Add(c.GameObject);
        }
        int start = level.PatternsTaken;
        p.Host.RunUntil(() => { Copies(made); return level.PatternsTaken >= start + 5; }, 3000, Play.Step);
        int objects = World.Current.CountObjects();
        p.Host.RunUntil(() => { Watch(); Copies(newLater); return level.PatternsTaken >= start + 8; }, 3000, Play.Step);

        Assert.True(level.PatternsTaken >= start + 8, "the pattern did not hand over");
        Assert.Equal(pattern, level.curEdge!.Name);
        // Later turns take what earlier turns made: no new copies, and the scene does not grow.
        Assert.Empty(newLater);
        Assert.InRange(World.Current.CountObjects(), objects - 40, objects);
        if (pattern == "Beams") Assert.True(fired && warned && !firedBeforeWarning, "the lasers must warn before they fire");
        if (pattern == "Moons") Assert.True(moons.Max() - moons.Min() > 100, "the saws did not circle");
        Assert.Empty(p.World.Errors);
    }

    [Fact]
    public void The_same_seed_and_the_same_taps_give_the_same_run()
    {
        List<string> Run()
        {
            // Every run after a death draws its own seed: the replay asks for the ones the log gave.
            using var p = StartEndless([.. Enumerable.Range(2024, 40)]);
            return PlayFor(p, 25, every: 23);
        }

        var first = Run();
        Assert.Equal(first, Run());
        Assert.StartsWith("2024 ", first[0]);
    }

    [Fact]
    public void A_fatal_hit_ends_the_run_and_the_next_one_starts_from_a_new_seed_and_zero()
    {
        using var p = StartEndless(5);
        PlayFor(p, 3, every: 1000);
        var level = infiniteLevel.Instance;
        Assert.InRange(level.RunSeconds, 2.5f, 3.1f);

        p.Game.Death();
        Assert.True(p.Host.RunUntil(() => p.States.CurState is DungeoState && !p.States.IsLoading && p.Player is not null, 200, Play.Step));

        Assert.NotEqual(5, level.Seed);
        Assert.InRange(level.RunSeconds, 0, 0.5f);
        Assert.True(level.curEdge.IsAlive());
        Assert.Equal(2, p.World.Entries.Count(e => e.Message.StartsWith("endless run seed: ", StringComparison.Ordinal)));
        Assert.Equal(1, level.RunsEnded);
        var result = Assert.Single(p.Windows.Calls, c => c.StartsWith("endless result ", StringComparison.Ordinal));
        Assert.Matches(@"^endless result (2\.\d|3\.0) best \1 new$", result);
        Assert.Equal(EndlessRecords.Current.Best, EndlessRecords.Parse(File.ReadAllText(EndlessRecords.FilePath)));
    }

    [Fact]
    public void Swapping_the_level_empties_the_segment_pool()
    {
        using var p = StartEndless(9);
        var pool = ShootingPoolManager.Instance;
        var parked = pool.InstanceEdge();
        pool.Destory(parked);
        Assert.Single(pool.QueueShootingEdge);

        p.Start(0);

        Assert.Empty(pool.QueueShootingEdge);
        Assert.False(parked.IsAlive());
        Assert.False(p.Game.PlayingEndless);
    }

    [Fact]
    public void Simulated_minutes_with_a_tapping_bot_log_no_error_keep_the_scene_bounded_and_allocate_next_to_nothing()
    {
        // Every run's seed is given, so the minutes play the same each time.
        using var p = StartEndless(Enumerable.Range(77, 100).ToArray());
        // Bounded above what stands at the start (the windows and the level), so new windows do not move the bar.
        int start = p.World.World.CountObjects(), peak = 0;
        PlayFor(p, 60, every: 29, () => peak = Math.Max(peak, p.World.World.CountObjects()));
        var level = infiniteLevel.Instance;
        int runsBefore = level.RunsEnded;
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayFor(p, 60, every: 29);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int deaths = level.RunsEnded - runsBefore;

        Assert.Empty(p.World.Errors);
        Assert.True(peak - start <= 100, $"the scene grew from {start} to {peak} objects");
        // A death still costs its log lines, its result and this harness's own records (about 4.9 KB a death here;
        // the state switches run the same routines again and the run reseeds its sequence in place); an avatar built
        // anew at each death doubles that, a trail at each jump more.
        Assert.True(deaths > 5, deaths + " deaths");
        Assert.True(allocated / deaths <= 6_000, $"{allocated / deaths} bytes per death ({deaths} deaths)");

        // Without deaths, play itself allocates nothing: patterns come and go, the avatar flies and lands (a
        // pattern meeting a new high of copies may still make one).
        Assert.True(p.Host.RunUntil(() => p.States.CurState is DungeoState && !p.States.IsLoading && p.Player is not null, 400, Play.Step));
        p.Player!.canHurt = false;
        void Tapping(int steps)
        {
            for (int i = 1; i <= steps; i++)
            {
                if (i % 29 == 0) p.Tap();
                p.Frames(1);
            }
        }
        Tapping(500);
        before = GC.GetAllocatedBytesForCurrentThread();
        Tapping(1000);
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= 512, allocated + " bytes in 1000 steps of play");
    }
}

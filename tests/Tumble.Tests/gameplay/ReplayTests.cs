/*
 * Plays levels from stored taps and checks that the recorded run, the replays file, the playback
 * and the ghost all tell the same story. RunRecorder holds the run in progress and the one last
 * ended, ReplayStore keeps the last and the best runs, and ReplayPlayback.Watch starts a kept run
 * again. The comparisons rest on one frame being one fixed step, so that an index into the taps,
 * the path and the ghost's positions means the same moment. After a start or a Watch, a test waits
 * for RunRecorder.Current.Running before it counts steps.
 */
using System.Numerics;
using System.Text;
using Tumble.Engine;
using Tumble.Tests.levels;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>
/// Runs recorded while a level is played, kept in their own file, played back from their taps on the same fixed
/// step, and followed by the best run's ghost; runs of another level version are refused.
/// </summary>
[Collection("Static")]
public sealed class ReplayTests
{
    /// <summary>
    /// Ends a run that never wins; the assert on Passes then fails instead of the test hanging.
    /// </summary>
    private const int StepLimit = 2000;

    /// <summary>Plays the stored schedule as a player would; the avatar's position after each frame (one step each).</summary>
    internal static List<Vector2> PlaySchedule(Play play, IReadOnlyList<int> taps, int stopAfter = StepLimit)
    {
        // The place before the first step is entry 0, so n steps give n + 1 positions.
        var positions = new List<Vector2> { play.Player!.Transform.Position };
        // Wins are counted from here, so the method also stops at the next win when the game has
        // been won before.
        int next = 0, passes = play.Passes;
        for (int step = 0; step < stopAfter && play.Passes == passes; step++)
        {
            // A tap goes in before the frame of its step: for taps [30, 45], 30 frames run, then
            // the first tap, then frame 30. The steps must rise strictly. With [30, 30, 45] the
            // second 30 would never match again and would hold back the 45 too.
            if (next < taps.Count && taps[next] == step)
            {
                play.Tap();
                next++;
            }
            play.Frames(1);
            // When the avatar is gone after the frame, its last place is repeated, which keeps one
            // entry per frame.
            positions.Add(play.Player?.Transform.Position ?? positions[^1]);
        }
        return positions;
    }

    /// <summary>
    /// Looked up afresh at each call, because a restart replaces the level. Null means that no
    /// level stands or that it has no tracker.
    /// </summary>
    private static RunTracker? Tracker() =>
        Game.curLevel.IsAlive() ? Game.curLevel!.GameObject.GetComponentInChildren<RunTracker>() : null;

    /// <summary>
    /// The index has to be the place of the named level in the game's list: the play starts by
    /// index, while schedule and store go by name.
    /// </summary>
    [Theory]
    [InlineData("Level01", 0)]
    [InlineData("Level07", 6)]
    [InlineData("Level14", 13)]
    public void A_won_run_is_kept_and_plays_back_to_the_same_win_with_its_ghost_on_its_path(string level, int index)
    {
        var taps = StoredSchedules.Load(level).Taps;
        using var play = new Play(index);
        var live = PlaySchedule(play, taps);
        Assert.Equal(1, play.Passes);

        var run = ReplayStore.Current.Last!;
        Assert.True(run.Won);
        Assert.Equal(level, run.Level);
        Assert.Equal(taps, run.Taps);
        // The list also holds the place before the first step: a win after 200 steps gives 201
        // positions, Steps 200 and PathLength 201.
        Assert.Equal(live.Count - 1, run.Steps);
        Assert.Equal(run.Steps + 1, run.PathLength);
        for (int k = 0; k < live.Count; k++) Assert.True(Near(live[k], run.PositionAt(k)), $"step {k}: {live[k]} vs {run.PositionAt(k)}");
        Assert.Same(run, ReplayStore.Current.BestOf(level));

        // What the file holds is the same run.
        var stored = ReplayStore.Parse(File.ReadAllBytes(ReplayStore.FilePath), out var fault);
        Assert.Null(fault);
        Assert.Equal(taps, stored!.Best[level].Taps);
        Assert.Equal(run.Path, stored.Last!.Path);

        // The playback: the player's taps do nothing, the run's taps win the level at the same step, and the
        // ghost of the best run (this one) stands where the avatar stands, step by step.
        Assert.True(ReplayPlayback.Current.Watch(stored.Last));
        // Watch only sets the level change going; the steps of the run begin once the recorder has
        // a running run.
        Assert.True(play.Host.RunUntil(() => RunRecorder.Current.Running is not null, 400, Play.Step));
        int ghostSteps = 0;
        for (int i = 0; i < StepLimit && play.Passes < 2; i++)
        {
            play.Tap();
            play.Frames(1);
            var ghost = Tracker()?.Ghost;
            // Frames of the level change have no ghost and are passed over. The step is therefore
            // taken from the recorder and not from i, which counts those frames too.
            if (!ghost.IsAlive()) continue;
            int k = RunRecorder.Current.Elapsed;
            // The ghost is placed from the stored path, so it has to match exactly; the avatar is
            // simulated again and may differ by the tolerance in Near.
            Assert.Equal(run.PositionAt(k), ghost!.Transform.Position);
            Assert.True(Near(play.Player!.Transform.Position, run.PositionAt(k)), $"replay step {k}");
            ghostSteps++;
        }
        Assert.Equal(2, play.Passes);
        var replayed = RunRecorder.Current.LastEnded!;
        Assert.NotSame(run, replayed);
        Assert.True(replayed.Won);
        Assert.Equal(run.Steps, replayed.Steps);
        Assert.Equal(run.Taps, replayed.Taps);
        Assert.Equal(run.Path, replayed.Path);
        Assert.False(ReplayPlayback.Current.Active);
        // A playback ends as a new run in LastEnded but does not replace the kept one.
        Assert.Same(run, ReplayStore.Current.Last);
        // Without this count the loop would pass even if no ghost had ever appeared. It is
        // compared in all but one of the run's steps.
        Assert.Equal(run.Steps - 1, ghostSteps);
    }

    [Theory]
    [InlineData("Level07")]
    [InlineData("Level13")]
    public void A_run_won_on_a_level_reset_after_a_death_is_kept_and_plays_back_to_the_same_win(string level)
    {
        // Needs at least two taps, as the half-way stop reads taps[Count / 2 - 1]. With 7 taps the
        // first 3 are sent, and play stops at step taps[2] + 20.
        var taps = StoredSchedules.Load(level).Taps;
        using var play = new Play();
        int index = play.Game.Levels.FindIndex(t => t.Name == level);
        play.Start(index);
        // Half-way through, with the pieces mid-cycle, a fatal death: the level is reset, not built again.
        PlaySchedule(play, taps.Take(taps.Count / 2).ToArray(), stopAfter: taps[taps.Count / 2 - 1] + 20);
        play.Game.Death();
        // The death may leave a question open; where it does, it is answered with ok so that the
        // level can go on.
        if (play.Windows.PendingConfirm is { } confirm) confirm.ok();
        Assert.True(play.Host.RunUntil(() => RunRecorder.Current.Running is not null, 600, Play.Step));
        // The log entry is the proof that the level was reset: a level built anew would let the
        // rest of the test pass without trying the reset.
        Assert.Contains(play.World.Entries, e => e.Message.StartsWith("level reset: ", StringComparison.Ordinal));

        // The whole schedule counts from step 0 again, which fits because a new run has just
        // begun.
        PlaySchedule(play, taps);
        Assert.Equal(1, play.Passes);
        var run = ReplayStore.Current.BestOf(level)!;
        Assert.True(run.Won);
        Assert.Equal(taps, run.Taps);
        Assert.Same(run, ReplayStore.Current.Last);

        Assert.True(ReplayPlayback.Current.Watch(run));
        Assert.True(play.Host.RunUntil(() => RunRecorder.Current.Running is not null, 400, Play.Step));
        while (play.Passes < 2 && RunRecorder.Current.Elapsed < StepLimit) play.Frames(1);
        // The loop above also ends at the step limit, so the win itself has to be checked.
        Assert.Equal(2, play.Passes);
        var replayed = RunRecorder.Current.LastEnded!;
        Assert.True(replayed.Won);
        Assert.Equal(run.Steps, replayed.Steps);
        Assert.Equal(run.Path, replayed.Path);
    }

    /// <summary>
    /// Measures each axis on its own, not the distance: a point off by 0.5 in both x and y still
    /// counts as near.
    /// </summary>
    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= 0.5f && MathF.Abs(a.Y - b.Y) <= 0.5f;

    [Fact]
    public void A_run_of_a_changed_level_is_refused_and_shows_no_ghost()
    {
        var taps = StoredSchedules.Load("Level01").Taps;
        using var play = new Play(0);
        PlaySchedule(play, taps);
        var run = ReplayStore.Current.Last!;
        Assert.True(run.Won);

        // The level is edited: one piece a unit to the side.
        var original = play.Game.Levels[0];
        var json = original.Root.GetRawText();
        // Replace goes through the whole text, so the x of each position found grows by 1:
        // "position": [-150, 20] becomes "position": [-149, 20]. The invariant culture keeps the
        // decimal point that JSON needs.
        var moved = System.Text.RegularExpressions.Regex.Replace(json, "\"position\":\\s*\\[\\s*(-?[0-9.]+)", m => "\"position\": [" + (double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
        Assert.NotEqual(json, moved);
        // Name and source stay as they were; only the content differs, and that alone has to make
        // the run's version stale.
        play.Game.Levels[0] = Template.Parse(moved, original.Source)!;

        Assert.False(ReplayPlayback.Current.Watch(run));
        Assert.False(ReplayPlayback.Current.Active);
        Assert.Contains("tip " + GameApp.Localize(ReplayPlayback.OtherVersionMessage), play.Windows.Calls);
        Assert.Contains(play.World.Warnings, w => w.Contains("replay refused", StringComparison.Ordinal) && w.Contains(run.LevelVersion, StringComparison.Ordinal));

        play.Start(0);
        Assert.Null(Tracker()?.Ghost);
        // The old best run takes away only the ghost: the changed level is still recorded.
        Assert.NotNull(RunRecorder.Current.Running);
    }

    [Fact]
    public void Ghosts_follow_the_setting_and_a_left_run_plays_back_to_its_end_then_the_level_select()
    {
        var taps = StoredSchedules.Load("Level07").Taps;
        using var play = new Play(6);
        PlaySchedule(play, taps);
        // The win just played is now the level's best run, so this start has a ghost to show.
        play.Start(6);
        Assert.True(Tracker()!.Ghost.IsAlive());

        RunRecorder.GhostsOn = false;
        play.Start(6);
        Assert.Null(Tracker()!.Ghost);

        // A run left after its first tap: kept as the last run, never as a best.
        PlaySchedule(play, taps.Take(1).ToArray(), stopAfter: taps[0] + 30);
        // Starting another level ends the run on Level07 without a win.
        play.Start(7);
        var left = ReplayStore.Current.Last!;
        Assert.False(left.Won);
        Assert.Equal("Level07", left.Level);
        Assert.Equal(taps.Take(1), left.Taps);
        // Play stops after taps[0] + 30 steps; the change to the other level may add up to two
        // more.
        Assert.InRange(left.Steps, taps[0] + 30, taps[0] + 32);
        Assert.True(ReplayStore.Current.BestOf("Level07")!.Won);

        Assert.True(ReplayPlayback.Current.Watch(left));
        // A run that was left has no win to end its playback, so the wait is for the playback to
        // switch itself off and the menu to be loaded. The limit grows with the length of the run.
        Assert.True(play.Host.RunUntil(() => !ReplayPlayback.Current.Active && play.States.CurState is UIState && !play.States.IsLoading, left.Steps + 600, Play.Step));
        Assert.Equal(left.Taps, RunRecorder.Current.LastEnded!.Taps);
        Assert.Equal(left.Steps, RunRecorder.Current.LastEnded!.Steps);
        // The playback is not kept; the last run is the one the playback cut short.
        Assert.NotSame(RunRecorder.Current.LastEnded, ReplayStore.Current.Last);
        Assert.Equal("Level08", ReplayStore.Current.Last!.Level);
    }

    /// <summary>
    /// The first two rows fail as a whole document. The others come from Run and are well-formed
    /// JSON with a bad value: falling taps, a level that differs from its key, steps below zero, or
    /// a path of three numbers.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "not JSON", "{ best: " },
        { "no runs", "[]" },
        { "taps out of order", Run("Level01", taps: "[30, 10]") },
        { "filed under another level", Run("Level02", taps: "[10]") },
        { "negative length", Run("Level01", taps: "[]", steps: -4) },
        { "odd path", Run("Level01", taps: "[1]", path: "[1, 2, 3]") },
    };

    /// <summary>
    /// The key is fixed at Level01 while the level inside is given, so "Level02" makes an entry
    /// filed in the wrong place. Taps and path are put in as raw JSON.
    /// </summary>
    private static string Run(string level, string taps, int steps = 100, string path = "[]") =>
        "{\"best\": {\"Level01\": {\"level\": \"" + level + "\", \"levelVersion\": \"abc\", \"taps\": " + taps +
        ", \"steps\": " + steps + ", \"won\": true, \"path\": " + path + "}}}";

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_replays_file_is_kept_aside_and_counts_as_no_runs(string what, string text)
    {
        // The world is made before the file is written, because the file and its set-aside copy
        // are looked for under its root.
        using var world = new TestWorld().ExpectError("replays file", "unreadable", "kept aside");
        File.WriteAllText(ReplayStore.FilePath, text);
        Assert.Null(ReplayStore.Current.BestOf("Level01"));
        // Asking a second time must not report the fault again: one error is counted at the end.
        Assert.Null(ReplayStore.Current.Last);
        Assert.False(File.Exists(ReplayStore.FilePath), what);
        // With the plain name gone, the one match left is the file under its new name, so the
        // player's data is not deleted.
        Assert.Single(Directory.GetFiles(world.Root, ReplayStore.FileName + "*"));
        Assert.Single(world.Errors);
    }
}

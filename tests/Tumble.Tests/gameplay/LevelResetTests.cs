using Brindle;
using Tumble.Engine;
using Tumble.Tests.levels;
using Xunit;

namespace Tumble.Tests.gameplay;

/// <summary>
/// A level played again after a fatal death (its reset, which takes back the avatar it put away) or a restart stands
/// exactly as a new one: its stored schedule wins at the same step along the same path. The second run starts from a level left mid-way, with the
/// avatar gone from its first piece, hiding lines in their cycles, gates, switches and hazards where they were.
/// A level change whose frames are long and uneven (as in a window on a busy machine) brings the level to play
/// in the same state as frames of one step each.
/// </summary>
[Collection("Static")]
public sealed class LevelResetTests
{
    public enum Again { AfterDeath, AfterRestart, AfterUnevenLoading }

    public static TheoryData<string, Again> Cases()
    {
        var data = new TheoryData<string, Again>();
        // Lines and points; a hiding line; a hiding line and a switch; gates, a ring and a hiding line; spinners;
        // a spinner, a laser and a ring.
        foreach (var level in new[] { "Level07", "Level13", "Level16", "Level18", "Level27", "Level34" })
            foreach (var again in Enum.GetValues<Again>())
                data.Add(level, again);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stored_schedule_wins_again_at_the_same_step_along_the_same_path(string level, Again again)
    {
        var taps = StoredSchedules.Load(level).Taps;
        using var play = new Play();
        int index = play.Game.Levels.FindIndex(t => t.Name == level);
        Assert.True(index >= 0, level);

        play.Game.StartGame(index);
        var fresh = PlayRun(play, taps);
        Assert.True(fresh.Won, level + " fresh: " + fresh.Steps);

        // Part of the way, up to the middle tap and beyond it, so the pieces are mid-cycle when the level goes again.
        play.Game.StartGame(index);
        int cut = taps[taps.Count / 2] + 15;
        var cutShort = PlayRun(play, taps, stopAfter: cut);
        Assert.Same(cutShort, RunRecorder.Current.Running);
        var avatar = Game.Player;
        switch (again)
        {
            case Again.AfterDeath:
                play.Game.Death();
                Assert.Same(cutShort, RunRecorder.Current.LastEnded);
                if (play.Windows.PendingConfirm is { } confirm) confirm.ok();
                break;
            case Again.AfterRestart:
                GameKeys.RestartLevel();
                break;
            default:
                play.Game.StartGame(index);
                break;
        }

        var second = PlayRun(play, taps, loadingFrame: again == Again.AfterUnevenLoading ? 0.047 : Play.Step);
        Assert.True(second.Won, $"{level} {again}: not won, {second.Steps} steps, taps {string.Join(",", second.Taps)}");
        Assert.Equal(fresh.Steps, second.Steps);
        Assert.Equal(fresh.Taps, second.Taps);
        Assert.Equal(fresh.Path, second.Path);
        // After a death the level takes back the avatar it put away, rather than building a new one.
        if (again == Again.AfterDeath) Assert.Same(avatar, Game.Player);
        Assert.Empty(play.World.Errors);
    }

    /// <summary>
    /// Waits for the next run to start, the frames until then <paramref name="loadingFrame"/> seconds long, then
    /// taps the schedule on its steps (a frame of one step each) until the run ends.
    /// </summary>
    private static RunRecord PlayRun(Play play, IReadOnlyList<int> taps, int stopAfter = 3000, double loadingFrame = Play.Step)
    {
        var before = RunRecorder.Current.Running;
        Assert.True(play.Host.RunUntil(() => RunRecorder.Current.Running is { } r && r != before, 600, loadingFrame), "no run started");
        var run = RunRecorder.Current.Running!;
        int next = 0;
        for (int step = 0; step < stopAfter && RunRecorder.Current.Running == run; step++)
        {
            if (next < taps.Count && taps[next] == step)
            {
                play.Tap();
                next++;
            }
            play.Frames(1);
        }
        return run;
    }
}

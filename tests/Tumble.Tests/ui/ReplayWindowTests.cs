/*
 * Wins the first level through the real windows, starts "watch replay" from the level-passed
 * window, and checks that the replay comes back there with the same result, step count and path.
 * The recorder's latest ended run is read once before and once after the replay, so the two
 * readings have to stay on either side of it.
 */
using Tumble.Engine;
using Tumble.Tests.levels;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The level-passed window's "watch replay" through the real windows.</summary>
[Collection("Static")]
public sealed class ReplayWindowTests
{
    [Fact]
    public void Watch_replay_plays_the_run_just_won_back_to_the_level_passed_window()
    {
        // The first shipped level with its stored one-tap schedule.
        int tap = Assert.Single(StoredSchedules.Load("Level01").Taps);
        using var p = new HudPlay(File.ReadAllText(Path.Combine(StoredSchedules.Folder, "Level01.json")));
        Assert.True(p.Host.RunUntil(() => RunRecorder.Current.Running is not null && RunRecorder.Current.Elapsed >= tap, 600, HudPlay.Step));
        p.Host.PressKey(Key.Space);
        Assert.True(p.Host.RunUntil(() => UIChapterClear.Instance.IsVisible, 400, HudPlay.Step));
        p.Settle();
        var won = RunRecorder.Current.LastEnded!;
        Assert.True(won.Won);
        var clear = UIChapterClear.Instance;
        Assert.True(clear.ButtonReplay!.ActiveSelf);

        p.TapOn(clear.ButtonReplay);
        Assert.True(p.Host.RunUntil(() => ReplayPlayback.Current.Active, 100, HudPlay.Step));
        Assert.True(p.Host.RunUntil(() => !ReplayPlayback.Current.Active && clear.IsVisible, 600, HudPlay.Step));
        var replayed = RunRecorder.Current.LastEnded!;
        // The replay ends as a run of its own, so the equal figures below do not come from
        // comparing one object with itself.
        Assert.NotSame(won, replayed);
        Assert.Equal((true, won.Steps), (replayed.Won, replayed.Steps));
        Assert.Equal(won.Path, replayed.Path);
        // The store still holds the played run, not the replay's recording.
        Assert.Same(won, ReplayStore.Current.Last);
    }
}

using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// The game as the desktop build plays it, with its real window layer: from the menus into the first level, each
/// level won with its stored schedule, on to the next one, and after the last back to the first with all the
/// progress saved.
/// </summary>
[Collection("Static")]
public sealed class WholeGameTests
{
    [Fact]
    public void Every_level_in_a_row_is_won_with_its_stored_schedule_and_the_progress_is_saved()
    {
        using var w = new TestWorld();
        Game.CurGameData = new Game_Data();
        Boot.Start();
        Assert.True(RealTimeFrames.RunStartup(w.Host));
        var host = w.Host;
        var states = GameStateManager.Instance;
        var names = Game.Instance.Levels.Select(t => t.Name).ToArray();
        Assert.Equal(24, names.Length);
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i];
            Assert.True(host.RunUntil(() => states.CurState is DungeoState && !states.IsLoading && Game.curLevel.IsAlive() && Game.curLevel!.Name == name, 800, 0.02),
                $"level {i + 1} did not start");
            Assert.Equal(i, Game.Instance.CurLevelIndex);
            var taps = StoredSchedules.Load(names[i]).Taps;
            int next = 0;
            for (int step = 0; step < 1500 && Game.Instance.CurLevelIndex == i; step++)
            {
                if (next < taps.Count && step == taps[next])
                {
                    host.PressKey(Key.Space);
                    next++;
                }
                host.Step(0.02);
            }
            Assert.True(Game.Instance.CurLevelIndex == i + 1, $"{names[i]} was not won in play with its stored schedule");
        }
        Assert.Equal(names.Length, Game.CurGameData.ChapterIndex);
        Assert.True(Game_Data.TryDecode(File.ReadAllBytes(Game_Data.saveFileFullPath), out var saved, out _));
        Assert.Equal(names.Length, saved!.ChapterIndex);
        // After the last level the game goes round to the first again.
        Assert.True(host.RunUntil(() => states.CurState is DungeoState && !states.IsLoading && Game.curLevel.IsAlive() && Game.curLevel!.Name == names[0], 800, 0.02));
        Assert.Empty(w.Errors);
    }
}

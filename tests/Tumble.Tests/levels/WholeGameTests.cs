using Brindle;
using Tumble.Engine;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// The game as a player meets it, through its real windows: the consent, the title, the level select's first
/// tile, each level won with its stored schedule, on from every level-passed window to the next level, and after
/// the last back to the level select with every tile passed and the progress saved.
/// </summary>
[Collection("Static")]
public sealed class WholeGameTests
{
    [Fact]
    public void Every_level_in_a_row_is_won_through_the_windows_and_the_progress_is_saved()
    {
        using var p = new MenuPlay();
        p.OpenLevelSelect();
        var host = p.Host;
        var names = p.Game.Levels.Select(t => t.Name).ToArray();
        Assert.True(names.Length >= 12);
        p.TapOn(p.Tile(0));
        for (int i = 0; i < names.Length; i++)
        {
            var name = names[i];
            Assert.True(p.RunUntil(() => p.States.CurState is DungeoState && !p.States.IsLoading && Game.curLevel.IsAlive() && Game.curLevel!.Name == name, 800),
                $"level {i + 1} did not start");
            Assert.Equal(i, p.Game.CurLevelIndex);
            var taps = StoredSchedules.Load(name).Taps;
            int next = 0;
            var clear = UIChapterClear.Instance;
            // 90 s: a music level is won late in its track.
            for (int step = 0; step < 4500 && !clear.IsVisible; step++)
            {
                if (next < taps.Count && step == taps[next])
                {
                    host.PressKey(Key.Space);
                    next++;
                }
                host.Step(MenuPlay.Step);
            }
            Assert.True(clear.IsVisible && p.Game.CurLevelIndex == i + 1, $"{name} was not won in play with its stored schedule");
            p.Settle();
            p.TapOn(clear.ButtonNext);
        }
        // After the last level "next" leads back to the level select, every tile passed.
        Assert.True(p.RunUntil(() => p.Select.IsVisible && p.States.CurState is UIState && !p.States.IsLoading));
        p.Settle();
        Assert.Equal(names.Length, Game.CurGameData.ChapterIndex);
        Assert.True(Game_Data.TryDecode(File.ReadAllBytes(Game_Data.saveFileFullPath), out var saved, out _));
        Assert.Equal(names.Length, saved!.ChapterIndex);
        for (int i = 0; i < names.Length; i++)
        {
            var tile = p.Tile(i);
            if (tile.GetComponent<UILSConfig>() is { } normal) Assert.Equal(LevelState.PASS, normal.state);
            else Assert.False(tile.GetComponent<UILSBossConfig>()!.bLock);
        }
        Assert.Empty(p.World.Errors);
    }
}

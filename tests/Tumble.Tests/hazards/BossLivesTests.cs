using Brindle;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>
/// The boss level's three lives: a hit that leaves lives costs one and the run goes on (the avatar blinks, the
/// stars caught stay caught); the hit that takes the last one starts the level again, with all three.
/// </summary>
[Collection("Static")]
public sealed class BossLivesTests
{
    [Fact]
    public void Two_hits_cost_two_lives_and_the_run_goes_on_the_third_starts_the_boss_again_with_three()
    {
        using var p = new Play();
        int boss = p.Game.Levels.FindIndex(t => t.Name == "Level40");
        Assert.Equal(p.Game.Levels.Count - 1, boss);
        p.Start(boss);
        Assert.Equal(LevelType.Boss, Game.curLevel!.levelType);
        Assert.Equal(3, Game_Data.Life);
        Assert.Contains("life shown True", p.Windows.Calls);
        int stars = Level.starList.Count;
        var caught = Level.starList[0];
        Level.starList.Remove(caught);

        for (int lives = 2; lives >= 1; lives--)
        {
            p.Game.Death();
            p.Frames(2);
            Assert.Equal(lives, Game_Data.Life);
            Assert.IsType<DungeoState>(p.States.CurState);
            Assert.False(p.Player!.canHurt);
            Assert.Equal(stars - 1, Level.starList.Count);
            p.Frames(170); // the blink: 16 waits of 0.2 s
            Assert.True(p.Player!.canHurt);
        }

        p.Game.Death();
        Assert.True(p.Host.RunUntil(() => p.States.CurState is DungeoState && !p.States.IsLoading && p.Player?.curGeometric is not null, 400, Play.Step));
        Assert.Equal(3, Game_Data.Life);
        Assert.Equal(stars, Level.starList.Count);
    }

    /// <summary>
    /// The boss played with its stored winning taps and hit once half way (as a hop mistimed through a beam is):
    /// the hit costs one life, the avatar flies on where it was going, and the same taps still win with two left.
    /// </summary>
    [Fact]
    public void A_hit_half_way_through_the_boss_costs_one_life_and_the_run_still_wins()
    {
        var taps = levels.StoredSchedules.Load("Level40").Taps;
        using var p = new Play();
        p.Start(p.Game.Levels.FindIndex(t => t.Name == "Level40"));
        int hitAt = taps[taps.Count / 2] + 1;
        int next = 0, livesAtWin = -1;
        for (int step = 0; step < taps[^1] + 300 && p.Passes == 0; step++)
        {
            if (next < taps.Count && step == taps[next]) { p.Tap(); next++; }
            p.Frames(1);
            if (step == hitAt)
            {
                p.Game.Death();
                Assert.Equal(2, Game_Data.Life);
                Assert.IsType<DungeoState>(p.States.CurState);
            }
            if (Level.starList.Count == 0 && livesAtWin < 0) livesAtWin = Game_Data.Life;
        }
        Assert.Equal(1, p.Passes);
        Assert.Equal(taps.Count, next);
        Assert.Equal(2, livesAtWin);
    }
}

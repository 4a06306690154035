/*
 * Plays the music levels inside a complete headless game and checks their place in the level list,
 * their tickets and their on-screen effects. Enter boots a Play, lets the test adjust state, then
 * starts a level by name; the tests step its host and read the result through statics such as
 * TimeLine.current and Game.curLevel. Because that state is static, the class belongs to the
 * "Static" collection, whose tests xUnit does not run in parallel with each other.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The shipped music levels played headless: their place, their tickets on the beat, and what they show.</summary>
[Collection("Static")]
public sealed class MusicLevelTests
{
    /// <summary>
    /// Pairs a level's name with its track's key, which must match both LevelMusic.Tracks and the
    /// timeline's AudioName.
    /// </summary>
    public static TheoryData<string, string> Levels => new()
    {
        { "Music01", "music_pulse" },
        { "Music02", "music_drift" },
        { "Music03", "music_rush" },
    };

    /// <summary>
    /// The callback runs after the game exists but before the level starts, so settings made there
    /// are in place while the level loads. The caller owns the returned Play and disposes it.
    /// </summary>
    private static Play Enter(string level, Action<Play>? before = null)
    {
        var p = new Play();
        before?.Invoke(p);
        int index = p.Game.Levels.FindIndex(t => t.Name == level);
        Assert.True(index >= 0, level + " is not in the level list");
        p.Start(index);
        return p;
    }

    private static TimeLine Line => TimeLine.current ?? throw new InvalidOperationException("no timeline");

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_music_level_stands_before_the_boss_and_its_tickets_fall_on_the_beats_of_its_own_track(string level, string track)
    {
        using var p = Enter(level);
        var levels = p.Game.Levels;
        Assert.Equal("Level40", levels[^1].Name);
        // The last index holds Level40, so the three slots just before it are allowed: in a list
        // of 44 these are indices 40 to 42.
        Assert.InRange(levels.FindIndex(t => t.Name == level), levels.Count - 4, levels.Count - 2);
        var composition = LevelMusic.Tracks[track];
        Assert.Equal(track, Line.AudioName);
        // The timeline may cut the track up to 2 s early but may not run past its end.
        Assert.InRange(Line.bgmTime, composition.Seconds - 2, composition.Seconds);
        foreach (var t in Line.tickets)
        {
            Assert.NotNull(t.obj);
            // With a beat of 0.5 s, a ticket at 3.5 s gives 7 and passes, while one at 3.6 s gives
            // 7.2 and fails. The tolerance below is in beats, not seconds.
            float beats = t.time / composition.BeatSeconds;
            Assert.True(MathF.Abs(beats - MathF.Round(beats)) < 1e-3f, $"{level}: ticket {t.name} at {t.time} s is off the beat");
        }
        // Its stars keep coming until late in the track: a win takes most of the music.
        float lastStar = Line.tickets.Where(t => t.BringsStar).Max(t => t.time);
        Assert.True(lastStar >= 0.8f * Line.bgmTime, $"{level}: the last star comes at {lastStar} s of {Line.bgmTime}");
    }

    [Fact]
    public void Each_music_level_asks_more_than_the_one_before_it()
    {
        var hazardsPerMinute = new List<double>();
        string[] levels;
        // The names are copied out before this game is disposed, so it is gone when Enter boots
        // the next one.
        using (var menus = new Play()) levels = menus.Game.Levels.Select(t => t.Name).Where(n => n.StartsWith("Music", StringComparison.Ordinal)).ToArray();
        Assert.True(levels.Length >= 3, "music levels in the list: " + string.Join(", ", levels));
        foreach (var level in levels)
        {
            using var p = Enter(level);
            // Stars and comment cues do not count as hazards. Dividing by minutes lets tracks of
            // different lengths be compared: 30 hazards in 90 s make 20 a minute.
            int hazards = Line.tickets.Count(t => !t.BringsStar && t.obj!.Name != "CommentCue");
            hazardsPerMinute.Add(hazards / (Line.bgmTime / 60));
        }
        for (int i = 1; i < hazardsPerMinute.Count; i++)
            Assert.True(hazardsPerMinute[i - 1] < hazardsPerMinute[i], string.Join(", ", hazardsPerMinute));
    }

    [Fact]
    public void Mid_play_a_comment_crosses_the_screen_the_items_stay_away_and_the_ripple_follows_a_jump()
    {
        using var p = Enter("Music01", p =>
        {
            // A player far enough on to have every item button, both guides seen.
            Game.CurGameData.ChapterIndex = 40;
            Settings.SetInt(Level.GuideItemSpeedDownKey, 1);
            Settings.SetInt(Level.GuideItemPassLevelKey, 1);
        });
        var calls = p.Windows.Calls;
        Assert.DoesNotContain("speed button True", calls);
        Assert.DoesNotContain("pass button True", calls);
        // Last throws when nothing matches, so this also proves that the speed button was set at
        // all.
        Assert.Equal("speed button False", calls.Last(c => c.StartsWith("speed button", StringComparison.Ordinal)));

        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        Assert.False(TopDanmu.IsPlaying);
        var cue = Line.tickets.First(t => t.obj!.Name == "CommentCue").time;
        // The step limit grows with the cue's time, plus 100 steps for slack.
        Assert.True(p.Host.RunUntil(() => TimeLine.MusicPosition > cue + 0.1f, (int)(cue / Play.Step) + 100, Play.Step));
        Assert.True(TopDanmu.IsPlaying, "no comment crossing after the cue at " + cue + " s");
        Assert.True(TopDanmu.Current!.Transform.IsChildOf(Game.curLevel!.Transform));

        var ripple = Game.curLevel!.GameObject.GetComponentInChildren<NewBehaviourScript>()!;
        // (-1, -1) is the value before any stone has dropped; a change after the tap shows that
        // the jump made a drop.
        Assert.Equal(new System.Numerics.Vector2(-1, -1), ripple.lastDrop);
        int version = ripple.ww!.Version;
        p.Tap();
        p.Frames(3);
        Assert.NotEqual(new System.Numerics.Vector2(-1, -1), ripple.lastDrop);
        Assert.True(ripple.ww.Version > version);
    }

    [Fact]
    public void A_music_level_restarted_in_place_runs_its_new_timeline_and_the_old_one_goes_quietly()
    {
        using var p = Enter("Music01");
        Assert.True(p.Host.RunUntil(() => TimeLine.current?.bUpdate == true, 200, Play.Step));
        p.Frames(100);
        // Kept so that the new timeline can be told from this one, since Line follows
        // TimeLine.current.
        var old = Line;
        // R makes the new level while the old one is still being put away: two timelines for a moment.
        p.Host.PressKey(Key.R);
        Assert.True(p.Host.RunUntil(() => TimeLine.current is { bUpdate: true } l && l != old, 300, Play.Step));
        var line = Line;
        Assert.Same(line, TimeLine.Instance);
        // Waits until the new timeline has fired and the old one is destroyed; only then does the
        // next check show that the old one's end left Instance alone.
        Assert.True(p.Host.RunUntil(() => line.curTicketIndex > 0 && !old.IsAlive(), 500, Play.Step));
        Assert.Same(line, TimeLine.Instance);
        Assert.Empty(p.World.Errors);
    }
}

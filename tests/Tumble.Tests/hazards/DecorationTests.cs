/*
 * Checks the scrolling comments, the touch trigger and the loudness value on a simulated world,
 * and then the tap calibration that sets the timeline's input offset. Comments builds a manager
 * with hidden comments, and ShowInTurn asks it for one after another, waiting for each crossing to
 * end. Whether a comment is crossing is static state of TopDanmu, shared by all comments, so a new
 * one can be shown only after the last has finished. The calibration tests feed tap times in and
 * read the offset back through Settings and TimeLine.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The scrolling comments' order and crossing, and the loudness fed to a background.</summary>
[Collection("Static")]
public sealed class DecorationTests
{
    /// <summary>
    /// Builds a manager and its comments, all sharing one start and one end 800 units apart. Each
    /// comment is switched off first, so an active one is one that has been shown.
    /// </summary>
    private static (DanMuManager manager, TopDanmu[] comments) Comments(int count)
    {
        var start = new GameObject("From");
        start.Transform.Position = new Vector2(400, 600);
        var end = new GameObject("To");
        end.Transform.Position = new Vector2(-400, 600);
        var manager = new GameObject("DanMu").AddComponent<DanMuManager>();
        var comments = new TopDanmu[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Comment" + i, manager.Transform);
            go.SetActive(false);
            var c = go.AddComponent<TopDanmu>();
            c.StartGo = start.Transform;
            c.EndGo = end.Transform;
            c.speed = 400;
            comments[i] = c;
        }
        manager.topDanmus = comments;
        return (manager, comments);
    }

    /// <summary>Shows comments one after another, letting each finish its crossing, and returns which were shown.</summary>
    private static List<int> ShowInTurn(TestWorld w, DanMuManager m, TopDanmu[] comments, int times)
    {
        var shown = new List<int>();
        for (int k = 0; k < times; k++)
        {
            m.ShowRandom();
            // A comment hides itself when it has crossed, so at most one is active here and the
            // first match is the one just shown. If none were shown the index would be -1 and the
            // comparison with the expected order would fail.
            shown.Add(Array.FindIndex(comments, c => c.GameObject.ActiveSelf));
            // The wait is needed because ShowRandom does nothing while a comment is crossing;
            // without it the same index would be recorded again.
            Assert.True(w.Host.RunUntil(() => !TopDanmu.IsPlaying, 20), "the comment never finished crossing");
        }
        return shown;
    }

    /// <summary>
    /// With three comments the first shown is 0, then the index counts down from the top: 2, 1, 0
    /// and round again. With the guide setting at 1 the cycle is shorter and comment 2 is never
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(3, 0, new[] { 0, 2, 1, 0, 2, 1, 0 })]
    [InlineData(3, 1, new[] { 0, 1, 0, 1, 0 })]
    // Fewer comments than the cycle expects: the index stays inside the list.
    [InlineData(2, 0, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(1, 0, new[] { 0, 0, 0 })]
    public void Comments_come_in_a_fixed_countdown_cycle_bounded_by_the_comments_there_are(int count, int guideSeen, int[] expected)
    {
        using var w = new TestWorld();
        // Written before the manager is built, so the value is there whenever the manager reads
        // it.
        Settings.SetInt("GuideItemPassLevel", guideSeen);
        var (m, comments) = Comments(count);
        Assert.Equal(expected, ShowInTurn(w, m, comments, expected.Length));
        Assert.Same(m, DanMuManager.Current);
    }

    [Fact]
    public void A_comment_crosses_to_its_end_then_hides_and_a_show_while_one_crosses_changes_nothing()
    {
        using var w = new TestWorld();
        var (m, comments) = Comments(3);
        m.ShowRandom();
        Assert.True(TopDanmu.IsPlaying);
        Assert.Same(comments[0], TopDanmu.Current);
        // The index after the first show is kept to prove that the second call, made during the
        // crossing, neither moves the cycle on nor picks another comment.
        int index = m.curIndex;
        m.ShowRandom();
        Assert.Equal(index, m.curIndex);
        // One frame runs before the position is read, so the two positions compared both belong to
        // the crossing, which goes from right to left.
        w.Host.StepFrames(1);
        float x0 = comments[0].Transform.Position.X;
        w.Host.StepFrames(1);
        Assert.True(comments[0].Transform.Position.X < x0);
        Assert.True(w.Host.RunUntil(() => !comments[0].GameObject.ActiveSelf, 10));
        Assert.True(comments[0].Transform.Position.X <= -400 + 400);
        Assert.False(TopDanmu.IsPlaying);
        Assert.Null(TopDanmu.Current);
    }

    /// <summary>
    /// Calls the trigger directly, without physics. The untagged rock must leave it unused, and the
    /// avatar, known by its tag, sets it off.
    /// </summary>
    [Fact]
    public void A_touch_trigger_plays_once_for_the_avatar_only()
    {
        using var w = new TestWorld();
        var go = new GameObject("Gong");
        var animator = go.AddComponent<Engine.Animation.Animator>();
        var t = go.AddComponent<TouchTrigger>();
        t.animator = animator;
        t.AnimationName = "Ring";
        t.Fx = Template.Parse("""{ "name": "Spark" }""", "fx");
        var stranger = new GameObject("Rock").AddComponent<BoxCollider>();
        var avatar = new GameObject("Avatar") { Tag = MainPlayer.PlayerTag }.AddComponent<BoxCollider>();
        t.OnTriggerEnter(stranger);
        Assert.False(t.trigger);
        t.OnTriggerEnter(avatar);
        t.OnTriggerEnter(avatar);
        Assert.True(t.trigger);
        // The effect is placed as a child of the trigger's object, so a single child after two
        // touches shows that the second did nothing.
        Assert.Single(go.Transform.Children);
    }

    [Fact]
    public void Loudness_follows_the_music_and_without_a_material_is_computed_but_set_nowhere()
    {
        using var w = new TestWorld();
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = ToneGenerator.Sine("hum", 700, 2, frequency: 44100);
        var spectrum = new GameObject("Spectrum").AddComponent<AudioLoudness>();
        spectrum.audioSourceBGM = music;
        w.Host.StepFrames(2);
        // The value while the music is silent. It is reached with no material set, so the missing
        // material must not stop the computation.
        Assert.Equal(0.05f, spectrum.value, 4);
        music.Play();
        w.Host.StepFrames(3);
        Assert.True(spectrum.value > 0.05f, "the spectrum did not move with the music: " + spectrum.value);
        var material = new Material();
        spectrum.material = material;
        w.Host.StepFrames(1);
        // The material gets the value computed in the same frame, under the property name fRange.
        Assert.Equal(spectrum.value, material.GetFloat("fRange"));
    }
}

/// <summary>The input-offset calibration: taps against a click track become the offset the timeline applies.</summary>
[Collection("Static")]
public sealed class TapCalibrationTests
{
    /// <summary>
    /// Clicks fall every 0.5 s and a tap is measured against the nearest one: 1.07 is 0.07 late,
    /// 0.46 is 0.04 early. In the first row the stray 2.30 is 0.20 early, still near enough to be
    /// counted, and the median of the six stays at 0.08. A tap at 0.25 lies midway between two
    /// clicks and is dropped, while one 0.22 late still counts. No taps give an offset of 0.
    /// </summary>
    [Theory]
    // Steady lateness, with one stray tap that the median ignores.
    [InlineData(new[] { 0.08f, 0.58f, 1.07f, 1.59f, 2.30f, 2.58f }, 80, 6)]
    // A tap nowhere near a click is not counted at all.
    [InlineData(new[] { 0.08f, 0.25f, 0.58f }, 80, 2)]
    // Early taps give a negative offset.
    [InlineData(new[] { 0.46f, 0.95f, 1.46f }, -40, 3)]
    [InlineData(new[] { 0.22f, 0.72f, 1.22f }, 220, 3)]
    [InlineData(new float[0], 0, 0)]
    public void The_median_lateness_against_the_clicks_becomes_the_stored_offset(float[] taps, int expectedMs, int counted)
    {
        using var w = new TestWorld();
        var cal = new TapCalibration(0.5f);
        foreach (var t in taps) cal.AddTap(t);
        Assert.Equal(counted, cal.Count);
        Assert.Equal(expectedMs, cal.Save());
        // Save returns whole milliseconds while the timeline works in seconds, so 80 must come
        // back as 0.08.
        Assert.Equal(expectedMs / 1000f, TimeLine.JudgementOffset, 4);
    }

    /// <summary>
    /// The offset is clamped to 300 ms either way, and a value inside that range is stored as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(900, 300)]
    [InlineData(-900, -300)]
    [InlineData(35, 35)]
    public void The_manual_offset_is_kept_within_bounds(int asked, int kept)
    {
        using var w = new TestWorld();
        TapCalibration.SetOffsetMs(asked);
        Assert.Equal(kept, Settings.GetInt(TimeLine.OffsetKey, 0));
    }
}

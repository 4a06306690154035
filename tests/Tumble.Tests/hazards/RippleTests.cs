using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The water ripple's wave on its grid and its picture, and the radial mask made from a picture.</summary>
[Collection("Static")]
public sealed class RippleTests
{
    /// <summary>A ripple on the 540 × 960 game screen: 54 × 96 cells.</summary>
    private static NewBehaviourScript Ripple(TestWorld w)
    {
        var r = new GameObject("Ripple").AddComponent<NewBehaviourScript>();
        w.Host.StepFrames(1, 0.02);
        return r;
    }

    private static int Wet(float[] b) => b.Count(v => v != 0);

    [Fact]
    public void A_stone_spreads_as_a_ring_that_leaves_the_centre_and_calms_to_water_too_faint_to_see()
    {
        using var w = new TestWorld();
        var r = Ripple(w);
        Assert.Equal((54, 96), (r.Width_Tex, r.Hight_Tex));
        Assert.Equal(54 * 96, r.ww!.Pixels.Length);
        r.DropStone(270, 480, NewBehaviourScript.StoneSize, NewBehaviourScript.StoneWeight);
        int centre = 48 * 54 + 27;
        int ringCell = 48 * 54 + 27 + 12;
        Assert.Equal(255, r.buf1[centre]);
        Assert.Equal(0, r.buf1[ringCell]);
        for (int i = 0; i < 20; i++) r.RippleSpread();
        Assert.NotEqual(0, r.buf1[ringCell]);
        // The two buffers stay two: a shared buffer would freeze the wave after one step.
        Assert.NotSame(r.buf1, r.buf2);
        float[] before = (float[])r.buf1.Clone();
        r.RippleSpread();
        Assert.NotEqual(before, r.buf1);
        // Damped, the water calms: after 20 s of steps what is left is a few cells of height 1 or 2, too faint to see.
        for (int i = 0; i < 2000; i++) r.RippleSpread();
        Assert.True(Wet(r.buf1) < 20, Wet(r.buf1) + " cells still moving");
        Assert.All(r.buf1, v => Assert.InRange(MathF.Abs(v), 0, 3));
    }

    [Theory]
    [InlineData(-1, 480)]
    [InlineData(540, 480)]
    [InlineData(270, -0.5f)]
    [InlineData(270, 960)]
    [InlineData(float.NaN, 100)]
    [InlineData(-5000, 99999)]
    public void An_avatar_off_the_screen_disturbs_no_cell(float x, float y)
    {
        using var w = new TestWorld();
        var r = Ripple(w);
        r.DropStone(x, y, NewBehaviourScript.StoneSize, NewBehaviourScript.StoneWeight);
        Assert.Equal(0, Wet(r.buf1) + Wet(r.buf2));
        Assert.Equal(new System.Numerics.Vector2(-1, -1), r.lastDrop);
    }

    [Fact]
    public void A_stone_at_a_corner_stays_inside_the_grid_and_the_picture_shows_its_height_with_row_0_at_the_top()
    {
        using var w = new TestWorld();
        var r = Ripple(w);
        r.DropStone(0, 0, NewBehaviourScript.StoneSize, NewBehaviourScript.StoneWeight);
        Assert.Equal(255, r.buf1[0]);
        Assert.Equal(0, r.buf1[^1]);
        r.BufToColor();
        // Cell row 0 is the foot of the screen, the picture's last row.
        var bottomLeft = r.ww!.GetPixel(0, r.Hight_Tex - 1);
        Assert.Equal((byte)(255 * r.tint.A), bottomLeft.A);
        Assert.Equal(0, r.ww.GetPixel(0, 0).A);
    }

    [Fact]
    public void Every_other_frame_the_wave_steps_and_the_picture_is_given_a_new_version()
    {
        using var w = new TestWorld();
        var r = Ripple(w);
        int v0 = r.ww!.Version;
        w.Host.StepFrames(10, 0.025);
        Assert.Equal(v0 + 5, r.ww.Version);
    }

    [Theory]
    // A 5 × 5 picture faded to clear 2 pixels from its centre (2, 2).
    [InlineData(2, 2, 0.1f, 2, 255)]
    [InlineData(2, 3, 0.1f, 2, 127)]
    [InlineData(0, 2, 0.1f, 2, 0)]
    [InlineData(0, 0, 0.1f, 2, 0)]
    // Inside the start weight a pixel counts as the centre.
    [InlineData(2, 3, 1.5f, 2, 255)]
    [InlineData(3, 3, 1.5f, 4, 255)]
    [InlineData(2, 4, 1.5f, 4, 127)]
    public void The_mask_fades_alpha_with_the_distance_from_the_centre_and_keeps_the_colours(int row, int col, float startWeight, float radin, int alpha)
    {
        using var w = new TestWorld();
        var source = RuntimeTexture.Create("src", 5, 5)!;
        Array.Fill(source.Pixels, new Color32(10, 20, 30, 200));
        var g = new GameObject("Mask").AddComponent<GenerateTexture>();
        g.tex = source;
        g.startWeight = startWeight;
        g.radin = radin;
        var output = g.Generate()!;
        Assert.Equal(new Color32(10, 20, 30, (byte)alpha), output.GetPixel(col, row));
        Assert.Same(output, g.Generate());
    }

    [Fact]
    public void Without_a_source_picture_the_mask_makes_nothing()
    {
        using var w = new TestWorld();
        Assert.Null(new GameObject("Mask").AddComponent<GenerateTexture>().Generate());
    }

    /// <summary>
    /// Each start of a music level makes its glow (a square and its mask) and its ripple anew; the pictures of the
    /// start before go with its objects, so a player who starts the level again and again holds only one set.
    /// </summary>
    [Fact]
    public void A_music_level_started_again_and_again_holds_only_its_own_pictures()
    {
        using var play = new Play();
        int index = play.Game.Levels.FindIndex(t => t.Name == "Music01");
        int before = TextureSource.RuntimeCount;
        play.Start(index);
        play.Frames(5);
        int once = TextureSource.RuntimeCount;
        Assert.Equal(before + 3, once);
        for (int i = 0; i < 5; i++)
        {
            // Left for the level select and started again, as a player does between tries.
            LevelFlow.ReturnToLevelSelect();
            Assert.True(play.Host.RunUntil(() => play.States.CurState is UIState && !play.States.IsLoading, 400, Play.Step));
            play.Start(index);
            play.Frames(5);
            Assert.Equal(once, TextureSource.RuntimeCount);
        }
    }
}

/*
 * Checks the comfort settings at three levels: as stored values, as colours from the palette, and
 * through their effect on a played level. The settings are process-wide, so each test first
 * creates a world, which points storage at an empty folder and reloads them; only then may it
 * change a setting. Settings.Reload stands in for a restart. Tests that need the running game use
 * Play and advance it frame by frame, while the statistics test hands a finished run record
 * straight to the stores.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Tests.gameplay;
using Tumble.Tests.levels;
using Xunit;

namespace Tumble.Tests.app;

/// <summary>
/// The comfort settings: kept across a restart, hostile stored values read as safe ones, palettes that keep pieces
/// and hazards apart in grey, gentle bursts instead of flashes, and the slow-time assist that marks its runs.
/// </summary>
[Collection("Static")]
public sealed class AccessibilityTests
{
    /// <summary>
    /// These are the standard colours; they have to go through Palette.Map before they show what
    /// the chosen scheme draws.
    /// </summary>
    private static readonly Color[] PieceColours =
        [Palette.Line, Palette.Circle, Palette.Point, Palette.HidingLine, Palette.Gate, Palette.Switch];

    /// <summary>Grey level as a greyscale conversion sees it (Rec. 601 weights; Rec. 709 gives the same verdicts here).</summary>
    private static float Grey(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [Theory]
    [InlineData(PaletteScheme.HighContrast)]
    [InlineData(PaletteScheme.ColourBlind)]
    public void Outside_the_standard_palette_every_piece_stands_apart_from_hazards_in_grey_and_hazards_wear_an_outline(PaletteScheme scheme)
    {
        using var world = new TestWorld();
        // The scheme must be chosen before any colour is mapped, because Map answers for the
        // current one.
        AccessSettings.Palette = scheme;
        float hazard = Grey(Palette.Map(Palette.Hazard));
        foreach (var piece in PieceColours)
        {
            float grey = Grey(Palette.Map(piece));
            // A piece may be lighter or darker than a hazard, as long as they differ by a fifth of
            // the grey range. Against the backdrop the difference is signed: hazards have to be
            // the lighter of the two.
            Assert.True(MathF.Abs(grey - hazard) >= 0.2f, $"{scheme}: piece {piece} grey {grey:0.00} against hazard {hazard:0.00}");
        }
        float backdrop = Grey(Palette.Map(Palette.Backdrop));
        Assert.True(hazard - backdrop >= 0.25f, $"{scheme}: hazards must stand out of the backdrop ({hazard:0.00} on {backdrop:0.00})");
        Assert.True(Palette.OutlineHazards);
    }

    [Fact]
    public void The_palette_maps_standard_colours_keeping_their_alpha_and_leaves_other_colours_alone()
    {
        using var world = new TestWorld();
        Assert.Equal(Palette.Hazard, Palette.Map(Palette.Hazard));
        AccessSettings.Palette = PaletteScheme.HighContrast;
        // The half-transparent line colour must still be recognised as the standard one: it
        // becomes white and keeps its alpha of 0.5. A colour outside the palette comes back
        // unchanged.
        var faint = Palette.Map(Palette.Line.WithAlpha(0.5f));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), faint);
        var other = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(other, Palette.Map(other));
    }

    [Theory]
    [InlineData(AccessSettings.PaletteKey, 7, "palette")]
    [InlineData(AccessSettings.PaletteKey, -1, "palette")]
    [InlineData(AccessSettings.TextSizeKey, 1000, "text")]
    [InlineData(AccessSettings.TextSizeKey, -50, "text")]
    public void A_hand_edited_value_reads_as_the_nearest_offered_one(string key, int stored, string what)
    {
        using var world = new TestWorld();
        // Writing through the raw key goes round the AccessSettings properties, so the bad number
        // really is stored and has to be dealt with on reading.
        Settings.SetInt(key, stored);
        Settings.Reload();
        // A palette number out of range reads as Standard on either side. A text size must come
        // back as one of the offered sizes, with 1000 giving 130.
        if (what == "palette") Assert.Equal(PaletteScheme.Standard, AccessSettings.Palette);
        else Assert.Contains(AccessSettings.TextSizePercent, AccessSettings.TextSizes);
        if (stored == 1000) Assert.Equal(130, AccessSettings.TextSizePercent);
    }

    [Fact]
    public void The_settings_start_at_their_defaults_and_survive_a_restart()
    {
        using var world = new TestWorld();
        Assert.False(AccessSettings.ReducedFlashing);
        Assert.True(AccessSettings.ScreenShake);
        Assert.Equal(PaletteScheme.Standard, AccessSettings.Palette);
        Assert.Equal(100, AccessSettings.TextSizePercent);
        Assert.False(AccessSettings.HoldToSlow);

        // Every value written differs from the default checked above, so a setting that was not
        // stored would show after the reload.
        AccessSettings.ReducedFlashing = true;
        AccessSettings.ScreenShake = false;
        AccessSettings.Palette = PaletteScheme.ColourBlind;
        AccessSettings.TextSizePercent = 115;
        AccessSettings.HoldToSlow = true;
        Settings.Reload();

        Assert.True(AccessSettings.ReducedFlashing);
        Assert.False(AccessSettings.ScreenShake);
        Assert.Equal(PaletteScheme.ColourBlind, AccessSettings.Palette);
        Assert.Equal(115, AccessSettings.TextSizePercent);
        Assert.True(AccessSettings.HoldToSlow);
    }

    /// <summary>
    /// Plays the stored winning taps of the first level and watches each frame for the two effects,
    /// because they may be gone again by the end. The full case also guards the gentle one: if the
    /// effect objects were renamed, the flash would no longer be found there and that case would
    /// fail.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flashing_drops_the_wall_flash_and_softens_the_star_burst(bool reduced)
    {
        using var play = new Play();
        // Set before the level starts, so the whole run is played under it.
        AccessSettings.ReducedFlashing = reduced;
        play.Start(0);
        int mostStarParticles = 0;
        bool sawFlash = false;
        var taps = StoredSchedules.Load("Level01").Taps;
        int next = 0;
        // Ends at the first pass; 2000 steps is the bound for a run that never gets there.
        for (int step = 0; step < 2000 && play.Passes == 0; step++)
        {
            // A tap is sent before the frame whose number it carries. Only the next tap is
            // compared with the step, so the numbers must strictly ascend: a repeated one would
            // never match and would hold up all that follow.
            if (next < taps.Count && taps[next] == step) { play.Tap(); next++; }
            play.Frames(1);
            foreach (var go in AllObjects(play.World.Host.World))
            {
                if (go.Name.StartsWith("WallFlash", StringComparison.Ordinal)) sawFlash = true;
                if (go.Name.StartsWith("StarBurst", StringComparison.Ordinal) && go.GetComponent<ParticleSystem>() is { } ps)
                    mostStarParticles = Math.Max(mostStarParticles, ps.particleCount);
            }
        }
        Assert.Equal(1, play.Passes);
        Assert.Equal(!reduced, sawFlash);
        // Without this check a run that showed no burst at all would pass the gentle case, since 0
        // is below its limit of 6.
        Assert.True(mostStarParticles > 0, "no star burst seen");
        if (reduced) Assert.True(mostStarParticles <= 6, $"{mostStarParticles} particles in a gentle burst");
        else Assert.True(mostStarParticles > 6, $"{mostStarParticles} particles in a full burst");
    }

    [Fact]
    public void Holding_shift_slows_time_only_with_the_assist_on_and_marks_the_run_assisted()
    {
        using var play = new Play(0);
        Assert.NotNull(RunRecorder.Current.Running);
        play.Host.KeyDown(Key.LeftShift);
        play.Frames(2);
        // The assist is off by default, so the held key must change neither the clock nor the
        // run's record.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(RunRecorder.Current.Running!.Assisted);
        play.Host.KeyUp(Key.LeftShift);
        play.Frames(1);

        // Switched on in the middle of the same run, which shows that the setting is read while
        // playing and not only at the start.
        AccessSettings.HoldToSlow = true;
        play.Host.KeyDown(Key.LeftShift);
        play.Frames(2);
        Assert.Equal(AccessSettings.SlowScale, Time.TimeScale);
        Assert.True(RunRecorder.Current.Running!.Assisted);
        play.Host.KeyUp(Key.LeftShift);
        play.Frames(1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(play.World.Entries, e => e.Message.Contains("run marked assisted", StringComparison.Ordinal));
    }

    [Fact]
    public void An_assisted_win_counts_as_a_win_but_never_as_the_best_run_or_best_time()
    {
        using var world = new TestWorld();
        var assisted = new RunRecord { Level = "Level01", LevelVersion = "v", Taps = [10], Steps = 50, Won = true, Assisted = true };
        assisted.AddPosition(Vector2.Zero);
        ReplayStore.Current.Keep(assisted);
        LevelStatistics.Current.Count(assisted, RunEnd.Won);
        // As the only run kept, it would be the best one if assisted runs counted; it is still
        // available as the last run.
        Assert.Null(ReplayStore.Current.BestOf("Level01"));
        Assert.Same(assisted, ReplayStore.Current.Last);
        var record = LevelStatistics.Current.Of("Level01");
        Assert.Equal(1, record.Wins);
        // The win is counted while the time stays empty, so null here means that no unassisted win
        // has set a time.
        Assert.Null(record.BestSeconds);

        // The file with a win and no best time reads back (it is what an assisted win leaves).
        var stored = LevelStatistics.Parse(File.ReadAllBytes(LevelStatistics.FilePath), out var fault);
        Assert.Null(fault);
        Assert.Equal(1, stored!.Levels["Level01"].Wins);
    }

    /// <summary>
    /// Walks the object tree with its own stack, giving a parent before its children. It is lazy
    /// and reads an object's children only after the caller has dealt with that object, so the loop
    /// body must not change the tree.
    /// </summary>
    private static IEnumerable<GameObject> AllObjects(World world)
    {
        var pending = new Stack<Transform>(world.Roots);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            yield return t.GameObject;
            foreach (var c in t.Children) pending.Push(c);
        }
    }
}

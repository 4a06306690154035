/*
 * Plays small levels built from JSON and checks where hazards stand after a counted number of
 * frames. LevelJson wraps the hazards under test in a playable level, Play runs it, and Find and
 * At look the hazards up by name in the static Box2DEntity.list. One frame is one physics step of
 * 0.02 s, which is what the expected numbers rest on. The level takes some steps to start, so
 * tests reset a hazard or read its state first and then measure the change from there.
 */
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>
/// The moving hazards in the real game: their periods and phases on the physics step, game time (slow motion and
/// the speed-down), the level's pause and reset, and killing on touch. Each level here is the avatar on a long
/// bottom line, a far star so the level never finishes, and the hazards under test.
/// </summary>
[Collection("Static")]
public sealed class MovingHazardTests
{
    /// <summary>
    /// The comma is put before each hazard, so the children list stays valid JSON with none at all.
    /// </summary>
    private static string LevelJson(params string[] hazards) => $$"""
        { "name": "T", "components": [ { "type": "Tumble.Level" } ], "children": [
          { "name": "Start", "position": [0, -500], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
          { "name": "Bottom", "position": [0, -500], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [600, 16] } } ] },
          { "name": "Far", "position": [300, 560], "components": [ { "type": "Tumble.StarConfig" } ] }
          {{string.Concat(hazards.Select(h => "," + h))}} ] }
        """;

    /// <summary>
    /// The mover is a whole component object in JSON, set on top of what the Saw template brings.
    /// </summary>
    private static string Saw(string name, float x, float y, string mover) =>
        $$"""{ "name": "{{name}}", "template": "hazards/Saw", "position": [{{x}}, {{y}}], "components": [ {{mover}} ] }""";

    /// <summary>
    /// Searches only objects that have an entity in the list, and throws if the name is not there.
    /// A component missing from a found object comes back as null.
    /// </summary>
    private static T Find<T>(string name) where T : Component =>
        Box2DEntity.list.Select(e => e.GameObject).First(g => g.Name == name).GetComponent<T>()!;

    private static Vector2 At(string name) => Box2DEntity.list.First(e => e.GameObject.Name == name).Transform.Position;

    [Fact]
    public void A_drifter_moves_its_direction_per_second_of_game_time_and_slow_motion_slows_it()
    {
        using var p = new Play(LevelJson(Saw("D", -200, 0, """{ "type": "Tumble.MoveByDir", "values": { "dir": [100, 50] } }""")));
        var start = At("D");
        p.Frames(50);
        // 50 frames are one second, so the drifter has moved by exactly its dir.
        Assert.Equal(start + new Vector2(100, 50), At("D"), new VectorTolerance(0.5f));

        Time.TimeScale = 0.3f;
        var before = At("D");
        p.Frames(100); // two seconds of frames, 0.6 s of game time
        Time.TimeScale = 1;
        // 0.6 s of (100, 50) is (60, 30). One step moves about 2.2 units, so the wider tolerance
        // leaves room for one step more or less.
        Assert.Equal(before + new Vector2(60, 30), At("D"), new VectorTolerance(2.5f));
    }

    [Fact]
    public void A_spinner_waits_its_delay_then_turns_its_angle_every_step_and_the_speed_down_halves_it()
    {
        using var p = new Play(LevelJson("""{ "name": "S", "template": "hazards/Blade", "position": [0, 200], "rotation": 10, "components": [ { "type": "Tumble.AudoRotation", "values": { "deltaZ": 2, "delayTime": 0.5 } } ] }"""));
        var spinner = Find<AudoRotation>("S");
        // Starts the delay afresh, so the steps the level took to start do not count towards it.
        spinner.Reset();
        float r0 = spinner.Transform.Rotation;
        int waited = 0;
        // The limit of 100 turns a spinner that never moves into a failed range check instead of
        // an endless loop.
        while (MathF.Abs(spinner.Transform.Rotation - r0) < 0.01f && waited < 100) { p.Frames(1); waited++; }
        Assert.InRange(waited, 25, 26); // 0.5 s is 25 steps
        float a = spinner.Transform.Rotation;
        p.Frames(10);
        // Ten steps of 2 degrees. Under the speed-down the same ten give 10.
        Assert.Equal(20, spinner.Transform.Rotation - a, 0.1f);

        Game.curLevel!.SpeedDown();
        a = spinner.Transform.Rotation;
        p.Frames(10);
        Assert.Equal(10, spinner.Transform.Rotation - a, 0.1f);
    }

    [Fact]
    public void An_orbiter_circles_its_target_and_without_a_target_stands_still()
    {
        using var p = new Play(LevelJson(
            """{ "name": "Hub", "position": [0, 100] }""",
            """{ "name": "O", "template": "hazards/Saw", "position": [150, 100], "components": [ { "type": "Tumble.Revolution", "values": { "RevolutionTarget": { "$ref": "Hub" }, "RevolutionSpeed": 90, "XRotateSpeed": 1, "YRotateSpeed": 1 } } ] }""",
            """{ "name": "Lost", "template": "hazards/Saw", "position": [-150, 300], "components": [ { "type": "Tumble.Revolution", "values": { "RevolutionSpeed": 90 } } ] }"""));
        var orbiter = Find<Revolution>("O");
        // The orbiter has already turned while the level started, so the test measures from the
        // angle it has now.
        float startAngle = orbiter._Angle;
        p.Frames(50);
        float turned = orbiter._Angle - startAngle;
        // 90 degrees per second over 50 frames. The radius of 150 used below is its starting
        // distance from the hub.
        Assert.Equal(90, turned, 0.5f);
        float rad = orbiter._Angle * MathF.PI / 180;
        Assert.Equal(new Vector2(150 * MathF.Cos(rad), 100 + 150 * MathF.Sin(rad)), At("O"), new VectorTolerance(0.5f));
        Assert.Equal(new Vector2(-150, 300), At("Lost"), new VectorTolerance(0.01f));
    }

    [Theory]
    [InlineData(false, new[] { 4, 8, 12, 16 })]
    [InlineData(true, new[] { 7, 14, 21 })]
    public void A_wave_moves_every_fourth_step_and_every_seventh_under_the_speed_down(bool speedDown, int[] expected)
    {
        var members = string.Join(",", Enumerable.Range(0, 4).Select(i =>
            $$"""{ "name": "M{{i}}", "template": "hazards/Saw", "position": [{{i * 80}}, 0] }"""));
        using var p = new Play(LevelJson($$"""{ "name": "W", "position": [-120, 150], "components": [ { "type": "Tumble.SinCurve", "values": { "zhenfu": 60, "radius": 0.4, "nextChildFadius": 0.5 } } ], "children": [ {{members}} ] }"""));
        var wave = Box2DEntity.list.OfType<SinCurve>().Single();
        Assert.Equal(4, wave.listTransform.Count);
        // Set before the steps are counted, so the slower rhythm holds from the first change
        // recorded.
        if (speedDown) Game.curLevel!.SpeedDown();
        // Count steps from a wave update, so the steps the level took to start do not matter.
        float phase = wave.curFadius;
        while (wave.curFadius == phase) p.Frames(1);
        var changes = new List<int>();
        // 22 steps are just enough for the third slow change, at step 21. The loop ends early once
        // as many changes are seen as expected.
        for (int step = 1; step <= 22 && changes.Count < expected.Length; step++)
        {
            phase = wave.curFadius;
            p.Frames(1);
            if (wave.curFadius != phase) changes.Add(step);
        }
        Assert.Equal(expected, changes.ToArray());
        // Each member sits on the sine of its own phase, half a radian behind its neighbour.
        p.Frames(1);
        for (int i = 0; i < 4; i++)
            Assert.Equal(60 * MathF.Sin(wave.curFadius + i * 0.5f), wave.listTransform[i].LocalPosition.Y, 0.5f);
    }

    [Fact]
    public void A_snail_at_its_parents_origin_never_leaves_its_circle()
    {
        using var p = new Play(LevelJson("""{ "name": "Home", "position": [0, 150], "children": [ { "name": "Sn", "template": "hazards/Snail", "components": [ { "type": "Tumble.snail", "values": { "radius": 40, "speed": 3, "seed": 7 } } ] } ] }"""));
        // The snail has no position of its own, so it starts on its parent, and this is the centre
        // of its circle.
        var home = new Vector2(0, 150);
        float farthest = 0;
        var seen = new HashSet<(int, int)>();
        for (int i = 0; i < 600; i++)
        {
            p.Frames(1);
            var at = At("Sn");
            farthest = MathF.Max(farthest, Vector2.Distance(at, home));
            // Sorts the places into cells of 10 units, so trembling on the spot does not pass for
            // wandering.
            seen.Add(((int)(at.X / 10), (int)(at.Y / 10)));
        }
        // The lower bound asks it to get at least halfway out; the extra 0.01 is for rounding.
        Assert.InRange(farthest, 20, 40.01f);
        Assert.True(seen.Count > 10, "the snail keeps wandering: " + seen.Count + " places");
    }

    [Fact]
    public void A_ball_bounces_off_the_frame_at_its_speed_scale_and_passes_through_pieces()
    {
        using var p = new Play(LevelJson(
            """{ "name": "B", "template": "hazards/Ball", "position": [0, 100], "components": [ { "type": "Tumble.addforcus", "values": { "SpeedScale": 900, "seed": 3 } } ] }""",
            """{ "name": "Mid", "position": [0, 250], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [500, 16] } } ] }"""));
        p.Player!.canHurt = false; // the ball crosses the avatar's line: a death would reset it
        var ball = Find<addforcus>("B");
        var level = Game.curLevel!;
        // The starting speed may lie below SpeedScale. Only after a bounce is it expected to be
        // the full 900.
        Assert.InRange(ball.m_preVelocity.Length(), 0.01f, 900);
        int bounces = 0, crossings = 0;
        var v = ball.m_preVelocity;
        var was = At("B");
        for (int i = 0; i < 1500; i++)
        {
            p.Frames(1);
            var at = At("B");
            // Through the middle line, not off it: the line is a piece, no wall to the ball.
            if ((was.Y - 250) * (at.Y - 250) < 0 && MathF.Abs(at.X) < 230)
            {
                // The product is negative when the ball was on one side of y = 250 and is now on
                // the other. The line reaches 250 to either side, and the limit of 230 keeps
                // crossings near its ends out. An unchanged velocity shows that the line did not
                // turn the ball.
                crossings++;
                Assert.Equal(v, ball.m_preVelocity);
            }
            was = at;
            // The ball's centre may pass the frame's edge by at most its own radius.
            var half = level.FrameSize / 2 + new Vector2(ball.Radius);
            Assert.InRange(at.X, level.FrameCentre.X - half.X, level.FrameCentre.X + half.X);
            Assert.InRange(at.Y, level.FrameCentre.Y - half.Y, level.FrameCentre.Y + half.Y);
            // Any change of velocity counts as a bounce, and the new velocity becomes the one to
            // compare with.
            if (ball.m_preVelocity != v)
            {
                bounces++;
                Assert.Equal(900, ball.m_preVelocity.Length(), 0.5f);
                v = ball.m_preVelocity;
            }
        }
        Assert.True(bounces >= 4, "bounces: " + bounces);
        Assert.True(crossings >= 1, "the ball never crossed the middle line");
    }

    [Fact]
    public void A_lasers_beam_ends_at_the_first_piece_past_the_avatar_and_keeps_its_length_with_nothing_in_reach()
    {
        using var p = new Play(LevelJson(
            """{ "name": "L", "template": "hazards/Laser", "position": [-350, -480], "components": [ { "type": "Tumble.Laser" } ] }""",
            """{ "name": "Wall", "position": [100, -500], "rotation": 90, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [300, 16] } } ] }""",
            """{ "name": "Lonely", "template": "hazards/Laser", "position": [-300, 300], "rotation": 180, "components": [ { "type": "Tumble.Laser", "values": { "maxDistance": 20 } } ] }"""));
        // The avatar stands on the bottom line in the beam's way, just over the line; the beam goes on to the wall's face at x = 92.
        var laser = Find<Laser>("L");
        p.Frames(2);
        // From x = -350 to the wall's face at 92 is 442. A beam stopped by the avatar at x = 0
        // would be about 350 long.
        Assert.Equal(442, laser.distance, 1);
        Assert.Equal("Wall", laser.lastObject!.Name);
        // With a reach of 20 and nothing that near, the distance stays at 0.
        Assert.Equal(0, Find<Laser>("Lonely").distance);
    }

    [Fact]
    public void A_laser_fires_in_its_cycle_warns_before_it_fires_and_only_a_firing_beam_kills()
    {
        using var p = new Play(LevelJson("""{ "name": "L", "template": "hazards/Laser", "position": [-350, -480], "components": [ { "type": "Tumble.Laser", "values": { "onTime": 0.4, "offTime": 1.0, "warnTime": 0.5, "phase": 0.5 } } ] }"""));
        var laser = Find<Laser>("L");
        Assert.False(laser.Firing);
        var states = new List<string>();
        // With the laser held, the test sets elapsed by hand and reads Firing and Warning for that
        // moment.
        laser.paused = true;
        // Seventy samples of 0.02 s cover one cycle of 1.4 s. The cycle opens with its on time, so
        // a phase of 0.5 begins 0.1 s into the off time, and the beam comes at 1.4 - 0.5 = 0.9 s.
        for (int i = 0; i < 70; i++)
        {
            laser.elapsed = i * 0.02f + 0.01f; // mid-step, clear of the boundaries' rounding
            states.Add(laser.Firing ? "F" : laser.Warning ? "W" : "-");
        }
        laser.paused = false;
        laser.elapsed = 0;
        // Phase 0.5 s into a 1.4 s cycle: 0.4 s off with no warning yet, 0.5 s warning, then 0.4 s on.
        Assert.Equal(new string('-', 20) + new string('W', 25) + new string('F', 20) + new string('-', 5), string.Concat(states));

        // The avatar stands in the beam's path on the bottom line: it lives through the warning and dies as the beam fires.
        int died = -1;
        for (int i = 0; i < 80 && died < 0; i++)
        {
            p.Frames(1);
            if (p.States.CurState is DeathState) died = i;
            // While the avatar lives, the visible beam must agree with the firing state on each
            // frame, warning time included.
            if (died < 0) Assert.Equal(laser.Firing, laser.BeamOut);
        }
        Assert.InRange(died, 45, 52); // it fires at 0.9 s, step 45; the death state takes a few frames to come in
    }

    [Fact]
    public void A_saw_that_reaches_the_standing_avatar_kills_it()
    {
        // 300 units per second are 6 a frame, so the saw covers the 280 to the avatar's x in about
        // 47 frames, within the 60 allowed.
        using var p = new Play(LevelJson(Saw("D", 280, -500, """{ "type": "Tumble.MoveByDir", "values": { "dir": [-300, 0] } }""")));
        for (int i = 0; i < 60 && p.States.CurState is not DeathState; i++) p.Frames(1);
        Assert.IsType<DeathState>(p.States.CurState);
    }

    [Fact]
    public void Pause_holds_every_hazard_and_reset_brings_each_back_to_its_start_and_replays_its_motion()
    {
        var members = string.Join(",", Enumerable.Range(0, 3).Select(i => $$"""{ "name": "M{{i}}", "template": "hazards/Saw", "position": [{{i * 80}}, 0] }"""));
        using var p = new Play(LevelJson(
            Saw("D", -400, 300, """{ "type": "Tumble.MoveByDir", "values": { "dir": [40, 0] } }"""),
            """{ "name": "S", "template": "hazards/Blade", "position": [0, 100], "components": [ { "type": "Tumble.AudoRotation", "values": { "deltaZ": 1.5 } } ] }""",
            """{ "name": "Hub", "position": [0, 300] }""",
            """{ "name": "O", "template": "hazards/Saw", "position": [120, 300], "components": [ { "type": "Tumble.Revolution", "values": { "RevolutionTarget": { "$ref": "Hub" }, "RevolutionSpeed": 60, "XRotateSpeed": 1, "YRotateSpeed": 1 } } ] }""",
            """{ "name": "Home", "position": [-300, 0], "children": [ { "name": "Sn", "template": "hazards/Snail", "components": [ { "type": "Tumble.snail", "values": { "radius": 60, "speed": 2 } } ] } ] }""",
            """{ "name": "B", "template": "hazards/Ball", "position": [200, -100], "components": [ { "type": "Tumble.addforcus", "values": { "SpeedScale": 500, "seed": 5 } } ] }""",
            $$"""{ "name": "W", "position": [-100, -200], "components": [ { "type": "Tumble.CosCurve", "values": { "zhenfu": 40, "radius": 0.3 } } ], "children": [ {{members}} ] }""",
            """{ "name": "L", "template": "hazards/Laser", "position": [-350, 450], "components": [ { "type": "Tumble.Laser", "values": { "onTime": 0.5, "offTime": 0.5 } } ] }"""));
        // The things that move: the wave stands in through its members, and the laser, which stays
        // put, is added to the poses by its firing state.
        string[] names = ["D", "S", "O", "Sn", "B", "M0", "M1", "M2"];
        string Poses() => string.Join(" ", names.Select(n =>
        {
            var t = Box2DEntity.list.First(e => e.GameObject.Name == n).Transform;
            // Rounded to a tenth and written the same in every culture, so whole poses can be
            // compared as text.
            return FormattableString.Invariant($"{n}({t.Position.X:F1},{t.Position.Y:F1},{t.Rotation:F1})");
        })) + " L" + Find<Laser>("L").Firing;

        void ResetHazards()
        {
            // Goes through a copy, since a list changed while it is being enumerated would throw.
            // The avatar and the other entities are left alone.
            foreach (var e in Box2DEntity.list.ToArray())
                if (e is MovingHazard or WaveCurve or Laser) e.Reset();
        }
        // Puts the hazards at their start before recording, so the first run and the replay begin
        // from the same state.
        ResetHazards();
        var atStart = Poses();
        var seen = new List<string>();
        for (int i = 0; i < 40; i++) { p.Frames(1); seen.Add(Poses()); }
        Assert.NotEqual(atStart, seen[^1]);

        // Pauses all entities, not just the hazards.
        foreach (var e in Box2DEntity.list.ToArray()) e.Pause();
        var held = Poses();
        p.Frames(20);
        Assert.Equal(held, Poses());

        // Nothing resumes the hazards in between: the replay below moves only if Reset also ends
        // the pause.
        ResetHazards();
        Assert.Equal(atStart, Poses());
        for (int i = 0; i < 40; i++)
        {
            p.Frames(1);
            // Compared frame by frame, so the snail and the ball must repeat the same path after a
            // reset, not merely return to their start.
            Assert.Equal(seen[i], Poses());
        }
    }

    /// <summary>
    /// Equal means no farther apart than the tolerance, in any direction. The constant hash keeps
    /// such points from being told apart by it.
    /// </summary>
    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}

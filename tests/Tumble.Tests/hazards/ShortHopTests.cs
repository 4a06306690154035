using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>
/// Hops short enough to land within one or two physics steps (a step of flight is 160 units), in the real game:
/// what the flight crosses counts all the way to the point's centre the landing puts the avatar on. The avatar
/// stands on point A at (0, -300) and hops straight up to point B; a beam or a saw lies across the way.
/// </summary>
[Collection("Static")]
public sealed class ShortHopTests
{
    private static string Hop(float gap, string between, string levelType = "Normal") => $$"""
        { "name": "T", "components": [ { "type": "Tumble.Level", "values": { "levelType": "{{levelType}}" } } ], "children": [
          { "name": "Start", "position": [0, -300], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
          { "name": "A", "position": [0, -300], "layer": "Track", "components": [ { "type": "Tumble.GeometricPoint", "values": { "size": [70, 70] } } ] },
          { "name": "B", "position": [0, {{-300 + gap}}], "rotation": 180, "layer": "Track", "components": [ { "type": "Tumble.GeometricPoint", "values": { "size": [70, 70] } } ] },
          { "name": "Wall", "position": [250, 0], "rotation": 90, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [900, 16] } } ] },
          { "name": "Far", "position": [-150, 560], "components": [ { "type": "Tumble.StarConfig" } ] }
          {{between}} ] }
        """;

    /// <summary>A horizontal beam from the left to the wall, <paramref name="rise"/> above A: always lit, or dark for the next 50 s.</summary>
    private static string Beam(float rise, bool lit) =>
        $$""", { "name": "Beam", "template": "hazards/Laser", "position": [-250, {{-300 + rise}}], "components": [ { "type": "Tumble.Laser", "values": { "onTime": {{(lit ? 0 : 0.1)}}, "offTime": 100, "phase": 50 } } ] }""";

    private static string Saw(float rise) =>
        $$""", { "name": "Saw", "template": "hazards/Saw", "position": [0, {{-300 + rise}}] }""";

    /// <summary>Taps once and plays 20 steps: whether the avatar died, how often, and where it landed.</summary>
    private static (bool Died, int Deaths, string? On) HopOnce(Play p)
    {
        p.Frames(2);
        int before = p.Game.CurLevelDeathNumber;
        p.Tap();
        string? on = null;
        for (int i = 0; i < 20 && p.States.CurState is not DeathState; i++)
        {
            p.Frames(1);
            if (p.Player is { jump: false } player && p.States.CurState is DungeoState) on ??= player.curGeometric?.Name;
        }
        return (p.States.CurState is DeathState, p.Game.CurLevelDeathNumber - before, on);
    }

    public static TheoryData<string, float, string, bool> Crossings() => new()
    {
        // what lies across, hop length (A to B, centre to centre), the hazard, dies
        // Landing in the first step: the beam crossed before the landing, and the beam the avatar ends the step in.
        { "crossed in the first step", 200, Beam(70, lit: true), true },
        { "met where the first step lands", 150, Beam(75, lit: true), true },
        { "met where the first step lands, close above A", 130, Beam(45, lit: true), true },
        // Landing in the second step, the beam in its last stretch before the snap to B's centre.
        { "met where the second step lands", 300, Beam(240, lit: true), true },
        { "met where the third step lands", 400, Beam(360, lit: true), true },
        { "saw met where the first step lands", 160, Saw(80), true },
        { "dark beam crossed in the first step", 200, Beam(70, lit: false), false },
        { "dark beam met where the first step lands", 150, Beam(75, lit: false), false },
        { "dark beam met where the second step lands", 300, Beam(240, lit: false), false },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_hazard_anywhere_on_a_short_hop_kills_once_and_a_dark_beam_lets_it_land(string what, float gap, string hazard, bool dies)
    {
        using var p = new Play(Hop(gap, hazard));
        var (died, deaths, on) = HopOnce(p);
        Assert.True(died == dies, what + (dies ? ": lived" : ": died"));
        Assert.Equal(dies ? 1 : 0, deaths);
        if (!dies) Assert.Equal("B", on);
    }

    [Theory]
    [InlineData(150, 75, true)]
    [InlineData(300, 240, true)]
    [InlineData(150, 75, false)]
    public void A_star_on_a_short_hop_is_caught_and_the_last_one_wins_only_when_no_beam_is_crossed(float gap, float rise, bool onlyCatchJump)
    {
        // The star sits where the beam would be; a second run puts a lit beam beside it too.
        string star = $$""", { "name": "S", "position": [0, {{-300 + rise}}], "components": [ { "type": "Tumble.StarConfig", "values": { "bOnlyCatchJump": {{(onlyCatchJump ? "true" : "false")}} } } ] }""";
        using (var p = new Play(Hop(gap, star)))
        {
            Assert.Equal(2, Level.starList.Count);
            var (died, _, on) = HopOnce(p);
            Assert.False(died);
            Assert.Equal("B", on);
            Assert.Single(Level.starList);
            Assert.Equal("Far", Level.starList[0].Name);
        }
        // Without the far star the caught one is the last: the landing wins, unless the hop crossed a lit beam.
        string onlyStar = star.Replace("\"S\"", "\"Last\"");
        foreach (bool beam in new[] { false, true })
        {
            using var p = new Play(Hop(gap, onlyStar + (beam ? Beam(rise + 12, lit: true) : "")).Replace(
                """{ "name": "Far", "position": [-150, 560], "components": [ { "type": "Tumble.StarConfig" } ] }""",
                """{ "name": "Spare", "position": [-150, 560] }"""));
            Assert.Single(Level.starList);
            var (died, _, _) = HopOnce(p);
            p.Frames(5);
            Assert.Equal(beam ? 0 : 1, p.Passes);
            Assert.Equal(beam, died);
        }
    }

    /// <summary>
    /// The avatar on the outer side of a still ring, launched straight down onto a floor line: landing on a line turns
    /// its running direction once, whether the floor is met in the launch's first step or later; leaving the ring
    /// is heard while it still flies, so the ring does not turn it back again.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void A_launch_from_a_ring_turns_once_on_the_line_it_lands_on_however_short(float drop)
    {
        float floorY = -150 - 28 - 8 - drop;
        using var p = new Play($$"""
            { "name": "T", "components": [ { "type": "Tumble.Level" } ], "children": [
              { "name": "Start", "position": [0, -170], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
              { "name": "Ring", "layer": "Track", "components": [ { "type": "Tumble.GeometricCircle", "values": { "radius": 150, "inside": false, "RevolutionSpeed": 0, "GenerateEdge": false } } ] },
              { "name": "Floor", "position": [0, {{floorY}}], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [500, 16] } } ] },
              { "name": "Far", "position": [-150, 560], "components": [ { "type": "Tumble.StarConfig" } ] } ] }
            """);
        var player = p.Player!;
        Assert.Equal("Ring", player.curGeometric!.Name);
        float speed = player.speed;
        var (died, _, on) = HopOnce(p);
        Assert.False(died);
        Assert.Equal("Floor", on);
        Assert.Equal(-speed, player.speed);
        Assert.True(player.Transform.Position.X < -50, "runs the way the landing turned it");
        Assert.False(Box2DEntity.list.OfType<GeometricCircle>().Single().BoxCollider.IsTrigger, "the ring is solid again once left");
    }
    /// <summary>
    /// A slow ring (radius 60) with a point off its rim, aimed back at the ring: the avatar hops out to the point,
    /// back, rides, out and back again. A point close enough that the avatar's box still lies across the ring where
    /// it meets the point is heard leaving the ring only after the point has taken it to its centre and the jump
    /// has ended; the ring must still be solid for the next landing, and must not turn the avatar the point holds.
    /// </summary>
    [Theory]
    [InlineData(80, -90)]   // straight down, the box's edge across the rim at the landing
    [InlineData(100, -135)] // down to the left, the box's corner across the rim
    [InlineData(200, -90)]  // far enough that the landing is clear of the ring
    public void A_ring_left_by_a_short_hop_is_solid_for_the_next_landing(float rimGap, float angle)
    {
        // The ring turns the avatar about 14 degrees on from where it starts before the first tap leaves.
        static float[] At(float degrees, float r) => [r * MathF.Cos(degrees * MathF.PI / 180), r * MathF.Sin(degrees * MathF.PI / 180)];
        var start = At(angle - 14, 62);
        var moon = At(angle, 60 + rimGap);
        using var p = new Play($$"""
            { "name": "T", "components": [ { "type": "Tumble.Level" } ], "children": [
              { "name": "Start", "position": [{{start[0]}}, {{start[1]}}], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
              { "name": "Ring", "layer": "Track", "components": [ { "type": "Tumble.GeometricCircle", "values": { "radius": 60, "inside": false, "RevolutionSpeed": 40, "GenerateEdge": false } } ] },
              { "name": "Moon", "position": [{{moon[0]}}, {{moon[1]}}], "rotation": {{angle + 90}}, "layer": "Track", "components": [ { "type": "Tumble.GeometricPoint", "values": { "size": [70, 70] } } ] },
              { "name": "Far", "position": [-400, 560], "components": [ { "type": "Tumble.StarConfig" } ] } ] }
            """);
        var player = p.Player!;
        var ring = Box2DEntity.list.OfType<GeometricCircle>().Single();
        Assert.Equal("Ring", player.curGeometric!.Name);
        float speed = player.speed;
        void HopTo(string piece, string when)
        {
            p.Frames(2);
            p.Tap();
            for (int i = 0; i < 12 && (player.jump || player.curGeometric!.Name != piece) && p.States.CurState is DungeoState; i++) p.Frames(1);
            Assert.True(player.curGeometric!.Name == piece && !player.jump, $"{when}: on {player.curGeometric.Name}, {(player.jump ? "flying" : "landed")}, {p.States.CurState?.GetType().Name}");
            p.Frames(2);
        }
        for (int round = 1; round <= 2; round++)
        {
            HopTo("Moon", $"out {round}");
            Assert.False(ring.BoxCollider.IsTrigger, $"out {round}: the ring is solid again once left");
            Assert.Equal(speed, player.speed);
            HopTo("Ring", $"back {round}");
            Assert.True(ring.BoxCollider.IsTrigger, $"back {round}: the ring holds the avatar");
            p.Frames(10);
            Assert.Equal(60, System.Numerics.Vector2.Distance(player.Transform.Position, ring.Transform.Position), 1);
        }
    }
}

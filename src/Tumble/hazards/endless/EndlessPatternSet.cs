using System.Globalization;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The endless level's patterns, made in code for each run: the same five kinds every time (a stream of bolts,
/// a rain of mines, a fan of bolts, a carpet of mines, a chasing chain), their sides, sizes and rhythms drawn from
/// the run's seeded sequence, so one seed always gives the same run. Everything is drawn in the game's glowing
/// red of deadly things.
/// </summary>
public sealed class EndlessPatternSet : Behaviour
{
    /// <summary>Half the play area the camera shows (world units).</summary>
    public const float HalfWidth = 360, HalfHeight = 640;

    private static readonly string HazardColor = Json(Palette.Hazard.R, Palette.Hazard.G, Palette.Hazard.B, 1);

    /// <summary>Replaces <paramref name="patterns"/> with this run's set.</summary>
    public void Fill(List<InfiniteEdge> patterns, Random random)
    {
        patterns.Clear();
        float boltSpeed = Pick(random, 380, 460);
        var bolt = Register("bolt", Shot("Bolt", 64, 14, speed: boltSpeed, warn: 0.45f, life: 2.4f));
        var mine = Register("mine", Shot("Mine", 46, 46, speed: 0, warn: 0.75f, life: 0.9f));
        patterns.Add(Entry("Stream", Stream(random, bolt)));
        patterns.Add(Entry("Rain", RainOfMines(random, mine)));
        patterns.Add(Entry("Fan", Fan(random, bolt)));
        patterns.Add(Entry("Carpet", Wrapped("Carpet", Register("carpet-field", CarpetOfMines(random, mine)), 5.5f)));
        patterns.Add(Entry("Chain", Wrapped("Chain", Register("chain", Chain(random)), 7.5f)));
    }

    private static float Pick(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// An interval in whole physics steps: the shared waits are cached by their length, so a new length every run
    /// would grow that cache for as long as the game runs.
    /// </summary>
    private static float Interval(Random random, float min, float max) =>
        MathF.Round(Pick(random, min, max) / Time.FixedDeltaTime) * Time.FixedDeltaTime;

    private static InfiniteEdge Entry(string name, string json) => new() { name = name, itemTemplate = Parse("endless/" + name, json) };

    private static string Register(string name, string json)
    {
        var full = "endless/" + name;
        var t = Parse(full, json);
        if (t is not null) TemplateLibrary.Register(full, t);
        return full;
    }

    private static Template? Parse(string name, string json) => Template.Parse(json, name);

    private static string Shot(string name, float length, float thickness, float speed, float warn, float life) => I($$"""
        { "name": "{{name}}", "layer": "Track", "components": [
          { "type": "Tumble.Engine.BoxCollider", "values": { "Size": [{{length}}, {{thickness}}] } },
          { "type": "Tumble.TouchEntity" },
          { "type": "Tumble.GlowBarLook", "values": { "size": [{{length}}, {{thickness}}], "core": 0.9, "color": {{HazardColor}} } },
          { "type": "Tumble.EndlessShot", "values": { "speed": {{speed}}, "warn": {{warn}}, "life": {{life}} } } ] }
        """);

    // Bolts from one side at one height, one after another: the player times a jump through the gaps.
    private static string Stream(Random random, string bolt)
    {
        bool fromLeft = random.Next(2) == 0;
        float y = Pick(random, -320, 320);
        int count = random.Next(5, 9);
        float gap = Interval(random, 0.4f, 0.6f);
        return I($$"""
            { "name": "Stream", "position": [{{(fromLeft ? -HalfWidth - 40 : HalfWidth + 40)}}, {{y}}], "rotation": {{(fromLeft ? 0 : 180)}},
              "components": [ { "type": "Tumble.BaseInfiniteEdge", "values": { "itemTemplate": "{{bolt}}", "step": {{count}}, "deltaTime": {{gap}} } } ] }
            """);
    }

    // Mines blinking in over a grid that bounces between the walls, clear of the top and bottom lines.
    private static string RainOfMines(Random random, string mine)
    {
        float dx = 140 * (random.Next(2) == 0 ? 1 : -1);
        return I($$"""
            { "name": "Rain", "components": [ { "type": "Tumble.Rain", "values": { "itemTemplate": "{{mine}}", "step": {{random.Next(10, 15)}},
              "deltaTime": {{Interval(random, 0.3f, 0.4f)}}, "deltaX": {{dx}}, "deltaY": 180, "minX": -280, "maxX": 280, "minY": -360, "maxY": 360 } } ] }
            """);
    }

    // Bolts sprayed round the centre like the hand of a clock.
    private static string Fan(Random random, string bolt)
    {
        float turn = Pick(random, 18, 28) * (random.Next(2) == 0 ? 1 : -1);
        return I($$"""
            { "name": "Fan", "components": [ { "type": "Tumble.Rotation", "values": { "itemTemplate": "{{bolt}}", "step": {{random.Next(14, 20)}},
              "delayTime": {{Interval(random, 0.2f, 0.28f)}}, "deltaZ": {{turn}} } } ] }
            """);
    }

    // Mines laid row by row from the bottom up; the carpet itself never hands over, its wrapper does.
    private static string CarpetOfMines(Random random, string mine) => I($$"""
        { "name": "CarpetField", "components": [ { "type": "Tumble.carpet", "values": { "itemTemplate": "{{mine}}", "step": 24,
          "deltaTime": {{Interval(random, 0.16f, 0.22f)}}, "rect": { "x": -280, "y": -360, "width": 560, "height": 720 }, "delta": [140, 180] } } ] }
        """);

    // A chain that snakes down the screen along a smoothed path and coils up at its end.
    private static string Chain(Random random)
    {
        float s = random.Next(2) == 0 ? 1 : -1;
        return I($$"""
            { "name": "ChainTrack", "components": [ { "type": "Tumble.Engine.WaypointPath", "values": { "smooth": true, "waypoints": [
                [{{-420 * s}}, 330], [{{200 * s}}, 260], [{{-200 * s}}, -40], [{{240 * s}}, -300], [{{60 * s}}, -360] ] } } ],
              "children": [ { "name": "Head", "layer": "Track", "position": [{{-420 * s}}, 330], "components": [
                { "type": "Tumble.Engine.SplineMover", "values": { "path": { "$ref": "." }, "speed": {{Pick(random, 240, 300)}} } },
                { "type": "Tumble.Niiu", "values": { "hitLenth": 2, "Lenth": 7, "tallLenth": 3, "sizeDetile": 26 } },
                { "type": "Tumble.Engine.BoxCollider", "values": { "Size": [34, 34] } },
                { "type": "Tumble.TouchEntity" },
                { "type": "Tumble.GlowBarLook", "values": { "size": [34, 34], "core": 1, "color": {{HazardColor}} } } ] } ] }
            """);
    }

    // A pattern whose one piece plays for a while, then hands over like any burst.
    private static string Wrapped(string name, string inner, float seconds) => I($$"""
        { "name": "{{name}}", "components": [ { "type": "Tumble.BaseInfiniteEdge", "values": { "itemTemplate": "{{inner}}", "step": 1, "deltaTime": {{seconds}} } } ] }
        """);

    private static string Json(float r, float g, float b, float a) => I($"[{r}, {g}, {b}, {a}]");

    private static string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

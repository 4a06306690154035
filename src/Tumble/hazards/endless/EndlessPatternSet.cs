using System.Globalization;
using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

/// <summary>
/// The endless level's patterns, made in code once per level: a stream of bolts, a rain of mines, a fan of bolts,
/// a carpet of mines, a chasing chain, beams of lasers across the screen and saws circling the ring. Every
/// pattern carries an <see cref="EndlessVariety"/> that draws its sides, sizes and rhythms from the run's seeded
/// sequence each time the pattern is taken, so one seed always gives the same run while no run rebuilds a
/// template. Bolts, mines and the chain are drawn in the game's glowing red of deadly things; the lasers and
/// saws are the levels' own.
/// </summary>
public sealed class EndlessPatternSet : Behaviour
{
    /// <summary>Half the play area the camera shows (world units).</summary>
    public const float HalfWidth = 360, HalfHeight = 640;

    /// <summary>Units per second of the bolts.</summary>
    public const float BoltSpeed = 420;

    /// <summary>The animation of the chain's animated segments (the first body segment and the end ones).</summary>
    public const string ChainController = "endless/chain";

    private static readonly string HazardColor = Json(Palette.Hazard.R, Palette.Hazard.G, Palette.Hazard.B, 1);

    private List<InfiniteEdge>? _built;

    /// <summary>Replaces <paramref name="patterns"/> with the level's set, made the first time it is asked for.</summary>
    public void Fill(List<InfiniteEdge> patterns)
    {
        _built ??= Build();
        patterns.Clear();
        patterns.AddRange(_built);
    }

    private static List<InfiniteEdge> Build()
    {
        RegisterChainAnimation();
        var bolt = Register("bolt", Shot("Bolt", 64, 14, speed: BoltSpeed, warn: 0.45f, life: 2.4f));
        var mine = Register("mine", Shot("Mine", 46, 46, speed: 0, warn: 0.75f, life: 0.9f));
        Register("carpet-field", CarpetOfMines(mine));
        Register("chain-left", Chain(1));
        Register("chain-right", Chain(-1));
        Register("beams-field", Beams());
        Register("moons-field", Moons());
        return
        [
            Entry("Stream", Stream(bolt)),
            Entry("Rain", RainOfMines(mine)),
            Entry("Fan", Fan(bolt)),
            Entry("Carpet", Wrapped("Carpet", "carpet-field", 5.5f, "")),
            Entry("Chain", Wrapped("Chain", "chain-left", 7.5f, EndlessVariety.Chain)),
            Entry("Beams", Wrapped("Beams", "beams-field", 6.5f, "")),
            Entry("Moons", Wrapped("Moons", "moons-field", 6.5f, "")),
        ];
    }

    internal static float Pick(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// An interval in whole physics steps: the shared waits are cached by their length, so a new length every run
    /// would grow that cache for as long as the game runs.
    /// </summary>
    internal static float Interval(Random random, float min, float max) =>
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
    private static string Stream(string bolt) => I($$"""
        { "name": "Stream", "position": [{{-HalfWidth - 40}}, 0], "components": [
          { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.Stream}}" } },
          { "type": "Tumble.BaseInfiniteEdge", "values": { "itemTemplate": "{{bolt}}", "step": 6, "deltaTime": 0.5 } } ] }
        """);

    // Mines blinking in over a grid that bounces between the walls, clear of the top and bottom lines.
    private static string RainOfMines(string mine) => I($$"""
        { "name": "Rain", "components": [
          { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.Rain}}" } },
          { "type": "Tumble.Rain", "values": { "itemTemplate": "{{mine}}", "step": 12,
            "deltaTime": 0.34, "deltaX": 140, "deltaY": 180, "minX": -280, "maxX": 280, "minY": -360, "maxY": 360 } } ] }
        """);

    // Bolts sprayed round the centre like the hand of a clock.
    private static string Fan(string bolt) => I($$"""
        { "name": "Fan", "components": [
          { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.Fan}}" } },
          { "type": "Tumble.Rotation", "values": { "itemTemplate": "{{bolt}}", "step": 16, "delayTime": 0.24, "deltaZ": 22 } } ] }
        """);

    // Mines laid row by row from the bottom up; the carpet itself never hands over, its wrapper does.
    private static string CarpetOfMines(string mine) => I($$"""
        { "name": "CarpetField", "components": [
          { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.CarpetField}}" } },
          { "type": "Tumble.carpet", "values": { "itemTemplate": "{{mine}}", "step": 24,
          "deltaTime": 0.18, "rect": { "x": -280, "y": -360, "width": 560, "height": 720 }, "delta": [140, 180] } } ] }
        """);

    // A chain that snakes down the screen along a smoothed path and coils up at its end; s mirrors it.
    private static string Chain(float s) => I($$"""
        { "name": "ChainTrack", "components": [ { "type": "Tumble.Engine.WaypointPath", "values": { "smooth": true, "waypoints": [
            [{{-420 * s}}, 330], [{{200 * s}}, 260], [{{-200 * s}}, -40], [{{240 * s}}, -300], [{{60 * s}}, -360] ] } } ],
          "children": [ { "name": "Head", "layer": "Track", "position": [{{-420 * s}}, 330], "components": [
            { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.ChainHead}}" } },
            { "type": "Tumble.Engine.SplineMover", "values": { "path": { "$ref": "." }, "speed": 270 } },
            { "type": "Tumble.Niiu", "values": { "hitLenth": 2, "Lenth": 7, "tallLenth": 3, "sizeDetile": 26 } },
            { "type": "Tumble.Engine.BoxCollider", "values": { "Size": [34, 34] } },
            { "type": "Tumble.TouchEntity" },
            { "type": "Tumble.GlowBarLook", "values": { "size": [34, 34], "core": 1, "color": {{HazardColor}} } } ] } ] }
        """);

    // Two lasers fired across the screen from the side walls, one above the ring and one below, out of step:
    // each warns with its thin line before it fires, and stops at the first piece in its way.
    private static string Beams() => I($$"""
        { "name": "BeamsField", "components": [ { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.BeamsField}}" } } ],
          "children": [
          { "name": "BeamHigh", "template": "hazards/Laser", "position": [{{-HalfWidth}}, 250], "components": [
            { "type": "Tumble.Laser", "values": { "onTime": 1.2, "offTime": 1.6, "warnTime": 0.9, "phase": 1.2 } } ] },
          { "name": "BeamLow", "template": "hazards/Laser", "position": [{{HalfWidth}}, -250], "rotation": 180, "components": [
            { "type": "Tumble.Laser", "values": { "onTime": 1.2, "offTime": 1.6, "warnTime": 0.9, "phase": 2.6 } } ] } ] }
        """);

    // Two saws circling the ring on an orbit clear of it and of both lines: deadly to a jump, never to a run.
    private static string Moons() => I($$"""
        { "name": "MoonsField", "components": [ { "type": "Tumble.EndlessVariety", "values": { "kind": "{{EndlessVariety.MoonsField}}" } } ],
          "children": [
          { "name": "Hub", "position": [0, 0] },
          { "name": "MoonA", "template": "hazards/Saw", "position": [215, 0], "components": [
            { "type": "Tumble.Revolution", "values": { "RevolutionTarget": { "$ref": "Hub" }, "RevolutionSpeed": 40, "XRotateSpeed": 1, "YRotateSpeed": 1 } } ] },
          { "name": "MoonB", "template": "hazards/Saw", "position": [-215, 0], "components": [
            { "type": "Tumble.Revolution", "values": { "RevolutionTarget": { "$ref": "Hub" }, "RevolutionSpeed": 40, "XRotateSpeed": 1, "YRotateSpeed": 1 } } ] } ] }
        """);

    // A pattern whose one piece plays for a while, then hands over like any burst.
    private static string Wrapped(string name, string inner, float seconds, string kind) => I($$"""
        { "name": "{{name}}", "components": [
          { "type": "Tumble.EndlessVariety", "values": { "kind": "{{kind}}" } },
          { "type": "Tumble.BaseInfiniteEdge", "values": { "itemTemplate": "endless/{{inner}}", "step": 1, "deltaTime": {{seconds}} } } ] }
        """);

    /// <summary>
    /// The chain's animated segments: the first body segment beats, the end segments taper off with the beat a
    /// little later each; "Speed" sets the pace.
    /// </summary>
    internal static void RegisterChainAnimation()
    {
        static string Beat(string name, float size, float delay) => I($$"""
            { "name": "{{name}}", "length": 0.8, "loop": true, "curves": [ { "path": "", "property": "scale", "interpolation": "smooth",
              "keys": [[0, {{size}}, {{size}}], [{{0.2f + delay}}, {{size * 1.22f}}, {{size * 1.22f}}], [{{0.45f + delay}}, {{size}}, {{size}}], [0.8, {{size}}, {{size}}]] } ] }
            """);
        var json = I($$"""
            { "name": "chain", "defaultState": "Edge_Body",
              "parameters": [ { "name": "{{Niiu.SpeedParameter}}", "type": "float", "default": 1 } ],
              "clips": [ {{Beat("body_beat", 1, 0)}}, {{Beat("tall_1", 0.82f, 0.06f)}}, {{Beat("tall_2", 0.64f, 0.12f)}}, {{Beat("tall_3", 0.46f, 0.18f)}} ],
              "states": [
                { "name": "Edge_Body", "clip": "body_beat", "speedParameter": "{{Niiu.SpeedParameter}}" },
                { "name": "{{Niiu.TallStatePrefix}}1", "clip": "tall_1", "speedParameter": "{{Niiu.SpeedParameter}}" },
                { "name": "{{Niiu.TallStatePrefix}}2", "clip": "tall_2", "speedParameter": "{{Niiu.SpeedParameter}}" },
                { "name": "{{Niiu.TallStatePrefix}}3", "clip": "tall_3", "speedParameter": "{{Niiu.SpeedParameter}}" } ] }
            """);
        if (AnimatorController.Parse(json, ChainController) is { } controller) AnimationLibrary.Register(ChainController, controller);
    }

    private static string Json(float r, float g, float b, float a) => I($"[{r}, {g}, {b}, {a}]");

    private static string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/*
 * Checks how a Material's colour, floats and effect reach the draw commands of the renderers that
 * use it. The rendering tests build objects through Drawing.Object, run frames on a Drawing and
 * read the commands each frame returns, while the last two work on Material alone. MakeOneOfEach
 * puts one shared material on five kinds of renderer, and Mover keeps the trail's object moving so
 * that the trail has something to draw. The "Static" collection keeps these tests from running in
 * parallel with others of that collection.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class MaterialTests
{
    /// <summary>One renderer of every kind, all sharing <paramref name="shared"/>, each drawing at least one command.</summary>
    private static void MakeOneOfEach(Material shared)
    {
        // Each renderer gets just enough content to draw: a sprite with an area, a line of two
        // points, a trail on a moving object, one triangle and one burst. Without it a renderer
        // could add no command, and the checks over all commands would pass without testing it.
        var sprite = Drawing.Object("sprite").AddComponent<SpriteRenderer>();
        sprite.sprite = new Sprite("dot", 1, new RectF(0, 0, 8, 8));
        sprite.sharedMaterial = shared;

        var line = Drawing.Object("line").AddComponent<LineRenderer>();
        line.SetPositions([Vector2.Zero, new Vector2(10, 0)]);
        line.sharedMaterial = shared;

        var trailObject = Drawing.Object("trail");
        trailObject.AddComponent<Mover>().velocity = new Vector2(400, 0);
        trailObject.AddComponent<TrailRenderer>().sharedMaterial = shared;

        var mesh = new Mesh();
        mesh.SetVertices([Vector2.Zero, new Vector2(10, 0), new Vector2(0, 10)]);
        mesh.SetTriangles([0, 1, 2]);
        var meshRenderer = Drawing.Object("mesh").AddComponent<MeshRenderer>();
        meshRenderer.mesh = mesh;
        meshRenderer.sharedMaterial = shared;

        var particles = Drawing.Object("particles").AddComponent<ParticleSystem>();
        // With the rate at 0, the five particles of the burst at time 0 are the only ones, so the
        // count does not depend on how many frames run.
        particles.bursts.Add(new ParticleBurst(0, 5));
        particles.rateOverTime = 0;
        particles.sharedMaterial = shared;
    }

    [Fact]
    public void Changing_a_shared_material_changes_every_renderer_that_uses_it()
    {
        var drawing = new Drawing();
        var shared = new Material("glow");
        MakeOneOfEach(shared);
        // Several frames run first because the trail needs movement: at 400 units/s and 1/40 s a
        // frame its object goes 10 units each frame. ToArray keeps these commands apart from those
        // of later frames.
        var before = drawing.Frames(3).ToArray();
        // Five renderers give only four kinds of command, hence Distinct. Order sorts by enum
        // value, so the expected list must stand in the order of the DrawKind values.
        Assert.Equal(
            [DrawKind.Sprite, DrawKind.Line, DrawKind.Circle, DrawKind.Triangles],
            before.Select(c => c.Kind).Distinct().Order());
        Assert.All(before, c => Assert.Equal(BlendMode.Alpha, c.Blend));

        // Only the shared material is touched from here on, so any change in the commands must
        // have come through it, with no renderer being assigned again.
        shared.Color = new Color(0, 1, 0);
        shared.SetFloat("_Alpha", 0.25f);
        shared.Effect = MaterialEffect.AdditiveGlow;
        var after = drawing.Frame().ToArray();

        Assert.All(after, c =>
        {
            Assert.Equal(BlendMode.Additive, c.Blend);
            // Triangles carry their colour in the vertices, not in the command, so the first
            // vertex of the command stands for it.
            var color = c.Kind == DrawKind.Triangles ? drawing.List.Vertices[c.VertexStart].Color : c.Color;
            Assert.Equal(0, color.R);
            Assert.Equal(0, color.B);
            // An upper bound rather than an equality, as a renderer may fade its own alpha below
            // the material's 0.25. The small margin allows for float rounding.
            Assert.True(color.A <= 0.25f + 1e-6f, c.Kind + " alpha " + color.A);
        });

        // Going from glow to greyscale must also undo the additive blend: the blend returns to
        // Alpha while the effect code becomes 1.
        shared.Effect = MaterialEffect.Greyscale;
        Assert.All(drawing.Frame().ToArray(), c =>
        {
            Assert.Equal(BlendMode.Alpha, c.Blend);
            Assert.Equal(1f, c.Effect);
        });
    }

    [Fact]
    public void The_renderers_own_material_is_a_copy_that_leaves_the_shared_one_alone()
    {
        var drawing = new Drawing();
        var shared = new Material("star") { Color = Color.Yellow };
        var a = Drawing.Object("a").AddComponent<SpriteRenderer>();
        var b = Drawing.Object("b").AddComponent<SpriteRenderer>();
        a.sprite = b.sprite = new Sprite("s", 1, new RectF(0, 0, 4, 4));
        a.sharedMaterial = b.sharedMaterial = shared;

        // Reading material gives a its own copy and puts that copy in sharedMaterial too, so red
        // reaches a alone; b still holds the yellow original.
        a.material.Color = Color.Red;

        Assert.NotSame(shared, a.sharedMaterial);
        Assert.Same(a.material, a.sharedMaterial);
        Assert.Equal(Color.Yellow, shared.Color);
        var commands = drawing.Frame().ToArray();
        // The commands come in the order the objects were made, a before b.
        Assert.Equal([Color.Red, Color.Yellow], commands.Select(c => c.Color));
    }

    [Theory]
    [InlineData(MaterialEffect.None, BlendMode.Alpha, 0f)]
    [InlineData(MaterialEffect.AdditiveGlow, BlendMode.Additive, 0f)]
    [InlineData(MaterialEffect.Greyscale, BlendMode.Alpha, 1f)]
    public void Effects_map_to_blend_and_effect_code(MaterialEffect effect, BlendMode blend, float code)
    {
        // Blend and effect code are separate outputs: glow changes only the blend and leaves the
        // code at 0, greyscale does the reverse.
        var m = new Material("m", effect);
        Assert.Equal(blend, m.Blend);
        Assert.Equal(code, m.EffectCode);
    }

    [Fact]
    public void Properties_read_back_and_unset_ones_have_their_defaults()
    {
        var m = new Material();
        // An unset property reads as a default that depends on its name: _Color is white and
        // _Alpha 1, which leave a drawing unchanged, while _Size is 0 and _EdgeColor clear.
        // HasProperty tells an unset _Size from one set to 0.
        Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.Equal(1f, m.GetFloat("_Alpha"));
        Assert.Equal(0f, m.GetFloat("_Size"));
        Assert.Equal(Color.Clear, m.GetColor("_EdgeColor"));
        Assert.False(m.HasProperty("_Size"));

        m.SetColor("_Color", Color.Blue);
        m.SetColor("_EdgeColor", Color.Green);
        m.SetFloat("_Size", 3);
        m.SetVector("_Center", new Vector4(1, 2, 3, 0));

        // The Color property and the name "_Color" reach the same value.
        Assert.Equal(Color.Blue, m.Color);
        Assert.Equal(Color.Green, m.GetColor("_EdgeColor"));
        Assert.Equal(3f, m.GetFloat("_Size"));
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_Center"));
        Assert.True(m.HasProperty("_Size") && m.HasProperty("_Center") && m.HasProperty("_EdgeColor"));
        // The copy is made while _Size is 3; setting 9 on the source afterwards must not show in
        // it, so the two cannot share their property storage.
        var copy = new Material(m);
        m.SetFloat("_Size", 9);
        Assert.Equal(3f, copy.GetFloat("_Size"));
        Assert.Equal(Color.Blue, copy.Color);
    }
}

/// <summary>Moves its object at a constant velocity in game time.</summary>
internal sealed class Mover : Behaviour
{
    public Vector2 velocity;

    /// <summary>
    /// A velocity of 400 over a 1/40 s step moves the object 10 units.
    /// </summary>
    protected override void Update() => Transform.Position += velocity * Time.DeltaTime;
}

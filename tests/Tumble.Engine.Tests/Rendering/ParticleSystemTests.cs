/*
 * Checks the life of particles from emission to death and how they are drawn. Burst builds a
 * system with fixed lifetime, speed and size, so that results can be worked out by hand from the
 * 1/40 s step; each test then changes the one or two settings it is about. Settings are made
 * before the first frame, because that is when the burst at time 0 fires. Frame and Frames advance
 * the game and return what is drawn, while Collect reads the drawing without advancing it.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class ParticleSystemTests
{
    /// <summary>A system that emits only its bursts, once: lifetime 1 s, speed 100, size 10.</summary>
    private static ParticleSystem Burst(int count, string name = "fx", Vector2 position = default, float rotation = 0)
    {
        var ps = Drawing.Object(name, position, rotation).AddComponent<ParticleSystem>();
        // The rate is off and looping is off, so particleCount can only fall after the burst.
        // FramesUntilDead relies on that.
        ps.rateOverTime = 0;
        ps.looping = false;
        ps.duration = 0.5f;
        ps.startLifetime = new FloatRange(1);
        ps.startSpeed = new FloatRange(100);
        ps.startSize = new FloatRange(10);
        ps.bursts.Add(new ParticleBurst(0, count));
        return ps;
    }

    private static int FramesUntilDead(Drawing drawing, ParticleSystem ps, int limit = 1000)
    {
        // Counts from 1, so the result is the number of steps run. A system that outlives the
        // limit gives -1, which fails the range checks of the callers.
        for (int frame = 1; frame <= limit; frame++)
        {
            drawing.Host.Step();
            if (ps.particleCount == 0) return frame;
        }
        return -1;
    }

    [Fact]
    public void A_burst_draws_its_particles_as_circles()
    {
        var drawing = new Drawing();
        var ps = Burst(30);
        ps.startColor = Color.Yellow;

        var commands = drawing.Frame().ToArray();

        Assert.Equal(30, ps.particleCount);
        Assert.Equal(30, commands.Length);
        Assert.All(commands, c =>
        {
            Assert.Equal(DrawKind.Circle, c.Kind);
            // Width holds the radius of a circle, half the start size of 10.
            Assert.Equal(5f, c.Width);
            Assert.Equal(Color.Yellow, c.Color);
        });
        Assert.True(ps.isPlaying);
    }

    [Theory]
    [InlineData(1f, 40)]
    [InlineData(0.5f, 80)]
    [InlineData(2f, 20)]
    public void Particles_die_after_their_lifetime_in_simulation_time(float simulationSpeed, int frames)
    {
        var drawing = new Drawing();
        var ps = Burst(30);
        // Speed scales the particles' clock: at 0.5 each 1/40 s frame ages them 1/80 s, so a
        // lifetime of 1 s takes 80 frames.
        ps.simulationSpeed = simulationSpeed;

        int died = FramesUntilDead(drawing, ps);

        // A second of simulation is 40 frames at speed 1; float sums may take one frame more.
        Assert.InRange(died, frames, frames + 1);
        // One more frame lets the system notice that its last particle is gone before isPlaying is
        // read.
        drawing.Frame();
        Assert.False(ps.isPlaying);
        Assert.Equal(0, drawing.Collect().Length);
    }

    [Fact]
    public void A_paused_game_freezes_particles()
    {
        var drawing = new Drawing();
        var ps = Burst(10);
        var before = drawing.Frame().ToArray();

        // A hundred frames would be 2.5 s, well past the 1 s lifetime, so particles that aged at
        // all during the pause would be dead or moved.
        Time.TimeScale = 0;
        var after = drawing.Frames(100).ToArray();

        Assert.Equal(before.Select(c => c.A), after.Select(c => c.A));
        Time.TimeScale = 1;
        // One of the 40 frames of life was used before the pause, leaving 39, with one either way
        // for rounding.
        Assert.InRange(FramesUntilDead(drawing, ps), 38, 40);
    }

    [Fact]
    public void The_pool_never_holds_more_than_max_particles()
    {
        var drawing = new Drawing();
        var ps = Burst(500);
        ps.looping = true;
        // At 1/40 s a frame this asks for 250 particles each frame on top of the burst of 500, so
        // the limit of 50 is under pressure all the time.
        ps.rateOverTime = 10_000;
        ps.maxParticles = 50;

        int most = 0;
        for (int i = 0; i < 100; i++) most = Math.Max(most, drawing.Frame().Length);
        // A direct Emit is held to the same limit as the burst and the rate.
        ps.Emit(1000);

        Assert.Equal(50, most);
        Assert.Equal(50, ps.particleCount);
        // Lowering the limit under a full pool takes effect by the next frame: 50 living particles
        // come down to 20.
        ps.maxParticles = 20;
        Assert.Equal(20, drawing.Frame().Length);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_on_every_play()
    {
        var drawing = new Drawing();
        ParticleSystem Make(string name, int seed)
        {
            var ps = Burst(20, name);
            // Speed, size and start place now vary at random; with the fixed values of Burst, two
            // different seeds could look alike.
            ps.startSpeed = new FloatRange(50, 300);
            ps.startSize = new FloatRange(4, 20);
            ps.shape = ParticleShape.Circle;
            ps.radius = 30;
            ps.seed = seed;
            // The letter converts to its character code, giving each system a layer of its own for
            // Snapshot to filter on.
            ps.sortingLayer = name[0];
            return ps;
        }
        var a = Make("a", 42);
        var b = Make("b", 42);
        var c = Make("c", 7);
        drawing.Frames(5);
        var first = Snapshot(drawing, a);

        // Snapshot does not advance the game, so all three systems are compared at the same age.
        Assert.Equal(first, Snapshot(drawing, b));
        Assert.NotEqual(first, Snapshot(drawing, c));

        // Clearing matters: particles left from the first run would be mixed into the second
        // snapshot. Play then starts the random sequence again from the seed, so five frames give
        // the same places and sizes.
        a.Stop(clear: true);
        a.Play();
        drawing.Frames(5);
        Assert.Equal(first, Snapshot(drawing, a));
    }

    /// <summary>What one system draws; the systems of a test are told apart by their sorting layer.</summary>
    private static List<(Vector2, float)> Snapshot(Drawing drawing, ParticleSystem ps) =>
        [.. drawing.Collect().ToArray().Where(c => c.SortingLayer == ps.sortingLayer).Select(c => (c.A, c.Width))];

    [Fact]
    public void A_circle_sends_particles_every_way_and_a_cone_along_the_up_axis()
    {
        var drawing = new Drawing();
        var ring = Burst(200, "ring");
        ring.shape = ParticleShape.Circle;
        // The jet stands 1000 units away, so an x of 500 separates its particles from those of the
        // ring. Its angle of 0 takes away the spread, so all fly along one line.
        var jet = Burst(50, "jet", new Vector2(1000, 0), rotation: 90);
        jet.angle = 0;

        drawing.Frame();
        var circles = drawing.Of(DrawKind.Circle);

        // 100 units/s for one 1/40 s frame: 2.5 units out.
        var fromRing = circles.Where(c => c.A.X < 500).ToArray();
        Assert.Equal(200, fromRing.Length);
        Assert.All(fromRing, c => Assert.Equal(2.5f, c.A.Length(), 3));
        // A particle passes the 2-unit mark when its direction is within about 37 degrees of the
        // axis (2 / 2.5 = 0.8), roughly a fifth of all directions, so 200 particles leave no real
        // doubt that each side gets some.
        Assert.Contains(fromRing, c => c.A.X > 2);
        Assert.Contains(fromRing, c => c.A.X < -2);
        Assert.Contains(fromRing, c => c.A.Y > 2);
        Assert.Contains(fromRing, c => c.A.Y < -2);
        // The jet's up axis is turned a quarter to face −x.
        Assert.All(circles.Where(c => c.A.X > 500), c => Approx.Equal(new Vector2(997.5f, 0), c.A));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local, 1000f)]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_object_and_world_ones_stay(ParticleSimulationSpace space, float shift)
    {
        var drawing = new Drawing();
        var ps = Burst(10);
        ps.simulationSpace = space;
        ps.startSpeed = new FloatRange(0);
        // The particles must be born at the origin before the object moves, otherwise both spaces
        // would draw them at the new place.
        drawing.Frame();

        ps.Transform.Position = new Vector2(1000, 0);
        var commands = drawing.Frame().ToArray();

        Assert.All(commands, c => Approx.Equal(new Vector2(shift, 0), c.A));
    }

    [Fact]
    public void Gravity_pulls_only_when_its_modifier_is_set()
    {
        var drawing = new Drawing();
        var still = Burst(1, "still");
        still.startSpeed = new FloatRange(0);
        var falling = Burst(1, "falling", new Vector2(100, 0));
        falling.startSpeed = new FloatRange(0);
        falling.gravityModifier = 1;

        var c = drawing.Frame().ToArray();

        // Commands follow the order of creation, so the first is the system without gravity. It
        // stays exactly in place because its speed is 0 too.
        Approx.Equal(Vector2.Zero, c[0].A);
        // One step: velocity −980 × 1/40, then moved by it for 1/40 s.
        Approx.Equal(new Vector2(100, -980f / 1600), c[1].A);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_age()
    {
        var drawing = new Drawing();
        var ps = Burst(1);
        ps.colorOverLifetime = new Gradient(new GradientKey(0, Color.Red), new GradientKey(0.5f, Color.Blue), new GradientKey(1, Color.Clear));
        ps.sizeOverLifetime = new LinearCurve(1, 0);
        ps.startColor = new Color(1, 1, 1, 0.5f);

        // Twenty frames are 0.5 s, half the life: the gradient is at its blue key, multiplied by
        // the start colour's alpha of 0.5, and the size is 10 × 0.5 = 5, a radius of 2.5.
        var half = drawing.Frames(20)[0];
        Approx.Equal(new Color(0, 0, 1, 0.5f), half.Color, 1e-3f);
        Assert.Equal(2.5f, half.Width, 2);

        // At 0.75 of its life the colour is halfway from blue to clear, (0, 0, 0.5, 0.5), and the
        // start alpha halves the last figure to 0.25.
        var late = drawing.Frames(10)[0];
        Approx.Equal(new Color(0, 0, 0.5f, 0.25f), late.Color, 1e-3f);
    }

    [Fact]
    public void Sprites_and_an_additive_material_are_drawn_as_the_material_says()
    {
        var drawing = new Drawing();
        var ps = Burst(3);
        ps.renderMode = ParticleRenderMode.Sprite;
        ps.sprite = new Sprite("spark", 9, new RectF(0, 0, 16, 32));
        ps.sharedMaterial = new Material("glow", MaterialEffect.AdditiveGlow);

        var commands = drawing.Frame().ToArray();

        Assert.All(commands, c =>
        {
            Assert.Equal(DrawKind.Sprite, c.Kind);
            Assert.Equal(9, c.Texture);
            Assert.Equal(BlendMode.Additive, c.Blend);
            // Height is the size (10), width follows the sprite's shape.
            Assert.Equal(5f, Vector2.TransformNormal(Vector2.UnitX, c.Transform).Length(), 3);
            Assert.Equal(10f, Vector2.TransformNormal(Vector2.UnitY, c.Transform).Length(), 3);
        });
    }

    [Fact]
    public void Play_stop_clear_and_emit()
    {
        var drawing = new Drawing();
        var ps = Drawing.Object("fx").AddComponent<ParticleSystem>();
        // This can still be set after AddComponent, as long as no frame has run: the ten frames
        // that follow emit nothing.
        ps.playOnAwake = false;
        ps.rateOverTime = 40;
        drawing.Frames(10);
        Assert.Equal(0, ps.particleCount);

        // Emit works on a system that is not playing and does not start it. IsAlive follows the
        // living particles, isPlaying does not.
        ps.Emit(7);
        Assert.Equal(7, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.IsAlive);

        ps.Play();
        drawing.Frames(10);
        Assert.True(ps.isPlaying && ps.isEmitting);
        // A rate of 40 per second is one per frame, so ten frames add 10 to the 7 emitted by hand.
        Assert.Equal(17, ps.particleCount);

        // Stop ends emission and isPlaying at once but leaves the 17 particles to live on.
        ps.Stop();
        drawing.Frames(5);
        Assert.False(ps.isPlaying);
        Assert.Equal(17, ps.particleCount);

        // Clear removes them without a further step, as the Collect right after it shows.
        ps.Clear();
        Assert.Equal(0, drawing.Collect().Length);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_every_cycle_and_a_finished_one_can_destroy_itself()
    {
        var drawing = new Drawing();
        var loop = Burst(5, "loop");
        loop.looping = true;
        loop.duration = 0.25f;
        // A life of 10 s outlasts the test, so the count is simply 5 for each burst fired.
        loop.startLifetime = new FloatRange(10);
        var once = Burst(5, "once");
        once.stopAction = ParticleStopAction.Destroy;

        drawing.Frames(38);

        // 0.95 s of 0.25 s cycles: bursts at 0, 0.25, 0.5 and 0.75; the one-shot's particles live 1 s.
        Assert.Equal(20, loop.particleCount);
        // Its 0.5 s of emission is over, yet a system that runs out by itself still counts as
        // playing while its particles live.
        Assert.True(once.isPlaying);
        Assert.False(once.IsDestroyed);

        // Frame 45 is 1.125 s: the loop has fired its fifth burst at 1 s, and the one-shot's
        // particles have died, which sets off its stop action.
        drawing.Frames(7);

        Assert.Equal(25, loop.particleCount);
        Assert.True(once.IsDestroyed);
        Assert.False(once.isPlaying);
    }
}

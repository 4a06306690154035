using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

/// <summary>
/// Drawing every frame must not allocate once warm: particle pools, trail rings and the draw list keep their room.
/// (A correctness property; the costs are in the benchmarks.)
/// </summary>
[Collection("Static")]
public sealed class RenderingAllocationTests
{
    /// <summary>Runs round a circle, so its trail keeps adding and dropping points.</summary>
    private sealed class Circler : Behaviour
    {
        public float phase;

        protected override void Update()
        {
            phase += Time.DeltaTime * 3;
            Transform.Position = new Vector2(MathF.Cos(phase), MathF.Sin(phase)) * 200;
        }
    }

    [Fact]
    public void Frames_of_500_particles_and_50_trails_allocate_nothing_once_warm()
    {
        var drawing = new Drawing();
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 5; i++)
        {
            var ps = Drawing.Object("fx" + i, new Vector2(i * 50, 0)).AddComponent<ParticleSystem>();
            ps.maxParticles = 100;
            ps.rateOverTime = 400;
            ps.startLifetime = new FloatRange(0.5f, 1f);
            ps.colorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            ps.sizeOverLifetime = new LinearCurve(1, 0);
            ps.gravityModifier = i % 2;
            ps.simulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            ps.sharedMaterial = new Material("glow", MaterialEffect.AdditiveGlow);
            systems.Add(ps);
        }
        for (int i = 0; i < 50; i++)
        {
            var go = Drawing.Object("trail" + i);
            go.AddComponent<Circler>().phase = i;
            go.AddComponent<TrailRenderer>().time = 0.3f + i % 5 * 0.1f;
        }
        drawing.Frames(100);

        int most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            drawing.Host.Step();
            drawing.Host.World.CollectDrawing(drawing.List);
            most = Math.Max(most, drawing.List.Count);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Pools stay full bar the particles that died this frame.
        Assert.InRange(systems.Sum(s => s.particleCount), 450, 500);
        Assert.True(most > 500 + 50 * 10, "drawn commands " + most);
    }
}

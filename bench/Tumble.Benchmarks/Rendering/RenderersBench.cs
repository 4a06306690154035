using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumble.Engine;

namespace Tumble.Benchmarks.Rendering;

/// <summary>
/// Collecting one frame's drawing from 2000 sprites, 500 looped lines of 8 points and 20 particle systems of 100
/// live particles (8000 commands), against filling a draw list directly with the same commands, in the order the
/// renderers emit them, and sorting it: the cost the renderers add over the list itself. The goal is 0 bytes
/// allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class RenderersBench
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();
    private DrawCommand[] _commands = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var glow = new Material("glow", MaterialEffect.AdditiveGlow);
        var sprite = new Sprite("star", 1, new RectF(0, 0, 128, 128));
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("sprite" + i);
            go.Transform.LocalPosition = new Vector2(i % 50 * 14 - 350, i / 50 * 30 - 600);
            go.Transform.LocalRotation = i * 7;
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.size = new Vector2(24, 24);
            r.color = new Color(1, 0.9f, 0.3f);
            r.sortingLayer = i % 3;
            if (i % 4 == 0) r.sharedMaterial = glow;
        }
        Span<Vector2> ring = stackalloc Vector2[8];
        for (int k = 0; k < 8; k++) ring[k] = new Vector2(MathF.Cos(k * MathF.Tau / 8), MathF.Sin(k * MathF.Tau / 8)) * 40;
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("line" + i);
            go.Transform.LocalPosition = new Vector2(i % 25 * 28 - 350, i / 25 * 60 - 600);
            var line = go.AddComponent<LineRenderer>();
            line.SetPositions(ring);
            line.loop = true;
            line.startWidth = 6;
            line.endWidth = 2;
            line.startColor = Color.White;
            line.endColor = new Color(0.3f, 0.8f, 1f, 0.5f);
            line.sortingLayer = 1;
        }
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("fx" + i);
            go.Transform.LocalPosition = new Vector2(i * 30 - 300, 0);
            var ps = go.AddComponent<ParticleSystem>();
            ps.maxParticles = 100;
            ps.rateOverTime = 0;
            ps.bursts.Add(new ParticleBurst(0, 100));
            ps.startLifetime = new FloatRange(1000);
            ps.startSpeed = new FloatRange(1, 5);
            ps.colorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            ps.sizeOverLifetime = new LinearCurve(1, 0);
            ps.sharedMaterial = glow;
            ps.seed = i + 1;
            ps.sortingLayer = 2;
        }
        _host.StepFrames(3);
        _host.World.CollectDrawing(_list);
        // The list is sorted by now; the baseline gets the commands back in the order they were added (the
        // renderers' order), so its sort does the same work as the renderers' own.
        _commands = [.. _list.Commands.ToArray().OrderBy(c => c.Sequence)];
        if (_commands.Length != 2000 + 500 * 8 + 20 * 100)
            throw new InvalidOperationException("unexpected command count " + _commands.Length);
    }

    [Benchmark(Baseline = true)]
    public int FillDrawListDirectly()
    {
        _list.Clear();
        foreach (var command in _commands)
        {
            ref var c = ref _list.Add(command.Kind);
            c = command;
        }
        _list.Sort();
        return _list.Count;
    }

    /// <summary>The same commands without the sort, to show how the baseline's time divides.</summary>
    [Benchmark]
    public int FillDrawListDirectlyUnsorted()
    {
        _list.Clear();
        foreach (var command in _commands)
        {
            ref var c = ref _list.Add(command.Kind);
            c = command;
        }
        return _list.Count;
    }

    [Benchmark]
    public int CollectDrawingFromRenderers()
    {
        _host.World.CollectDrawing(_list);
        return _list.Count;
    }
}

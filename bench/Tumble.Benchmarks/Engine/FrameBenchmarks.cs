using System.Collections;
using BenchmarkDotNet.Attributes;
using Tumble.Engine;

namespace Tumble.Benchmarks.Engine;

/// <summary>
/// One engine frame of 1000 live behaviours, each with an Update and a routine that yields null and every tenth
/// time a cached timed wait, against the bare work such a frame must do: 1000 virtual calls and 1000 iterator
/// steps in a plain loop. The timed wait is shorter than a frame, so every routine resumes in every frame and both
/// sides do the same number of steps (checked in the setup). The goal is 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Count = 1000;

    private HeadlessHost _host = null!;
    private readonly Plain[] _plain = new Plain[Count];
    private readonly IEnumerator[] _iterators = new IEnumerator[Count];

    private sealed class Ticker : Behaviour
    {
        private static readonly WaitForSeconds Wait = new(0.001f);
        public int Updates;
        public int Resumes;

        protected override void Update() => Updates++;

        public IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                yield return Resumes % 10 == 0 ? Wait : null;
            }
        }
    }

    private class Plain
    {
        public int Updates;
        public int Resumes;

        public virtual void Update() => Updates++;

        public IEnumerator Loop()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }

    private sealed class PlainDerived : Plain
    {
        public override void Update() => Updates += 1;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Count; i++)
        {
            var ticker = new GameObject("Ticker" + i).AddComponent<Ticker>();
            ticker.StartRoutine(ticker.Loop());
            _plain[i] = i % 2 == 0 ? new Plain() : new PlainDerived();
            _iterators[i] = _plain[i].Loop();
        }
        _host.StepFrames(100);
        var tickers = _host.World.FindObjectsOfType<Ticker>();
        var before = tickers.Sum(t => t.Resumes);
        const int frames = 100;
        _host.StepFrames(frames);
        var resumed = tickers.Sum(t => t.Resumes) - before;
        if (tickers.Count != Count || resumed != Count * frames)
            throw new InvalidOperationException($"the engine side resumed {resumed} times in {frames} frames, not {Count * frames}: the two sides no longer do equal work");
    }

    [Benchmark(Baseline = true, Description = "1000 virtual calls + 1000 iterator steps")]
    public void PlainLoop()
    {
        var plain = _plain;
        var iterators = _iterators;
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i].Update();
            iterators[i].MoveNext();
        }
    }

    [Benchmark(Description = "engine frame, 1000 behaviours with routines")]
    public void EngineFrame() => _host.Step();
}

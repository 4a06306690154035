using System.Globalization;
using Brindle;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// A long run of the endless level in the headless host: a bot taps on a fixed schedule (a death starts the next
/// run by itself), and every simulated minute the live scene objects, the managed heap after a full collection
/// and the gen-0 collections that happened during play are written out: the forced ones of the measurement are left
/// out, and so is the full reclaim the state machine makes on purpose at a switch (at most once every 900 s of
/// real time, which the fake clock reaches in the 16th minute), which is counted apart. Usage:
/// <c>dotnet run -c Release --project bench/Tumble.Benchmarks -- soak [minutes] [tap-every-steps]</c>.
/// </summary>
internal static class EndlessSoak
{
    private const double Step = LevelRunner.StepSeconds;
    private const int StepsPerMinute = 3000;

    public static int Run(string[] args)
    {
        int minutes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        int every = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 29;
        var errors = new List<string>();
        void Capture(LogEntry e)
        {
            if (e.Level >= LogLevel.Error) lock (errors) errors.Add(e.Message);
        }
        Log.MessageReceived += Capture;
        using var runner = new LevelRunner();
        runner.BootToMenus();
        Game.Instance.StartEndless();
        var states = GameStateManager.Instance;
        var world = World.Current;
        while (!(states.CurState is DungeoState && !states.IsLoading)) world.RunFrame(Step);

        Console.WriteLine("minute  objects  entities  heap-KB  gen0-in-play  reclaims  deaths-so-far  bytes-per-frame");
        long firstHeap = 0, maxHeap = 0, minHeap = long.MaxValue;
        int gen0InPlay = 0, gen0AfterFirst = 0, maxObjects = 0, reclaimsAll = 0;
        for (int m = 1; m <= minutes; m++)
        {
            int before = GC.CollectionCount(0);
            int reclaims = 0;
            float lastReclaim = states.LastGCTime;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < StepsPerMinute; i++)
            {
                if (i % every == 0) Input.EnqueueKey(KeyEventKind.Down, Key.Space);
                if (i % every == 1) Input.EnqueueKey(KeyEventKind.Up, Key.Space);
                world.RunFrame(Step);
                if (states.LastGCTime != lastReclaim)
                {
                    lastReclaim = states.LastGCTime;
                    reclaims++;
                }
            }
            reclaimsAll += reclaims;
            int played = GC.CollectionCount(0) - before - reclaims;
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / StepsPerMinute;
            gen0InPlay += played;
            if (m > 1) gen0AfterFirst += played;
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            int objects = world.CountObjects();
            maxObjects = Math.Max(maxObjects, objects);
            if (m == 1) firstHeap = heap;
            else
            {
                maxHeap = Math.Max(maxHeap, heap);
                minHeap = Math.Min(minHeap, heap);
            }
            Console.WriteLine(FormattableString.Invariant($"{m,6}  {objects,7}  {Box2DEntity.list.Count,8}  {heap / 1024,7}  {played,12}  {reclaims,8}  {Deaths,13}  {perFrame,15}"));
        }
        Log.MessageReceived -= Capture;
        double drift = minutes > 1 ? (maxHeap - minHeap) / (double)firstHeap : 0;
        Console.WriteLine(FormattableString.Invariant(
            $"errors logged: {errors.Count}; most live objects: {maxObjects}; heap after minute 1: {firstHeap / 1024} KB, spread after it: {drift:P1}; gen-0 collections in play: {gen0InPlay} ({gen0AfterFirst} after minute 1), besides {reclaimsAll} reclaim(s) at a state switch"));
        foreach (var e in errors.Take(10)) Console.WriteLine("  error: " + e);
        bool flat = drift <= 0.05;
        if (!flat) Console.WriteLine("the heap did not stay within 5 % after the first minute");
        if (gen0AfterFirst > 0) Console.WriteLine("play allocated enough for gen-0 collections");
        return errors.Count == 0 && flat && gen0AfterFirst == 0 ? 0 : 1;
    }

    private static int Deaths => infiniteLevel.HasInstance ? infiniteLevel.Instance.RunsEnded : 0;
}

/*
 * Plays one chosen scene for many frames and prints what was allocated meanwhile. A scene method
 * brings the game to its starting point and returns a delegate that advances it by one frame; Run
 * calls that delegate 3000 times unmeasured and then for the measured frames. The exact byte count
 * covers the calling thread only, while Sampler's figures come from the runtime's events for the
 * whole process, so the two need not add up. Frequent log lines are counted as well, as a hint at
 * where strings come from.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// Which types the frames of play allocate: the runtime's allocation samples (one about every 100 KB) counted by
/// type over many frames of one scene, with the bytes per frame measured exactly. The frame benchmarks say how
/// much; this says what. Usage:
/// <c>dotnet run -c Release --project bench/Tumble.Benchmarks -- census endless|endless-play|flying|boss [frames]</c>
/// (endless-play: the avatar cannot be hurt, so every frame is a frame of play).
/// </summary>
internal static class AllocationCensus
{
    private sealed class Sampler : EventListener
    {
        /// <summary>
        /// Field initializers run before the base constructor, which can already call back for
        /// event sources that exist, so the dictionary is ready by then.
        /// </summary>
        public readonly Dictionary<string, long> Bytes = new();
        /// <summary>
        /// Events arrive from construction on; this flag limits the count to the measured frames.
        /// </summary>
        public bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are raised only at the Verbose level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (!Recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            // Fields are looked up by name, not position. A missing type is counted under "?", and
            // a missing amount as 0.
            int nameAt = e.PayloadNames!.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            var name = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
            long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture) : 0;
            // The amount is what was allocated since the previous tick, and all of it is booked to
            // the type that set the tick off. Shares are therefore estimates that improve with
            // more frames. The lock is needed because ticks can come from any allocating thread.
            lock (Bytes) Bytes[name] = Bytes.GetValueOrDefault(name) + amount;
        }
    }

    public static int Run(string[] args)
    {
        var scene = args.Length > 1 ? args[1] : "endless";
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100_000;
        using var runner = new LevelRunner();
        Action frame = scene switch
        {
            "endless" => Endless(runner, hurt: true),
            "endless-play" => Endless(runner, hurt: false),
            "flying" => Flying(runner),
            "boss" => Boss(runner),
            _ when scene.StartsWith("Music", StringComparison.OrdinalIgnoreCase) => Music(runner, scene),
            _ => throw new ArgumentException("scene: endless, endless-play, flying, boss or a music level's name (Music03)"),
        };
        // Keeps one-time costs such as first calls and growing buffers out of the measurement.
        for (int i = 0; i < 3000; i++) frame();
        var lines = new Dictionary<string, int>();
        void Count(LogEntry e)
        {
            // Cutting the key at 40 characters merges messages that differ only further on, for
            // example in a trailing number.
            var key = e.Message.Length > 40 ? e.Message[..40] : e.Message;
            lock (lines) lines[key] = lines.GetValueOrDefault(key) + 1;
        }
        using var sampler = new Sampler();
        sampler.Recording = true;
        Log.MessageReceived += Count;
        // Read after the listener and the log handler are in place, so setting them up is not
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++) frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler.Recording = false;
        Log.MessageReceived -= Count;
        Console.WriteLine(FormattableString.Invariant(
            $"{scene}: {frames} frames, {allocated} B allocated, {(double)allocated / frames:0.00} B per frame, {GC.CollectionCount(0) - gen0} gen-0 collections"));
        foreach (var (line, n) in lines.OrderByDescending(p => p.Value).Take(8))
            Console.WriteLine(FormattableString.Invariant($"  {n,9} log lines  {line}"));
        lock (sampler.Bytes)
            foreach (var (type, bytes) in sampler.Bytes.OrderByDescending(p => p.Value))
                Console.WriteLine(FormattableString.Invariant($"  {bytes / 1024,9} KB sampled  {type}"));
        return 0;
    }

    private static Action Endless(LevelRunner runner, bool hurt)
    {
        runner.BootToMenus();
        EndlessSeeds.Current.Ask(1);
        Game.Instance.StartEndless();
        // Loading advances only as frames run, so they are run until the state is reached and
        // loaded; the player and the level are touched after that.
        var states = GameStateManager.Instance;
        while (!(states.CurState is DungeoState && !states.IsLoading)) World.Current.RunFrame(LevelRunner.StepSeconds);
        if (!hurt) Game.Player!.canHurt = false;
        // When CENSUS_ONLY is set, only edges with exactly that name remain, which narrows the
        // census to one kind.
        if (Environment.GetEnvironmentVariable("CENSUS_ONLY") is { } only) infiniteLevel.Instance.infiniteEdges.RemoveAll(e => e.name != only);
        int n = 0;
        // An unset or unreadable value gives a tap every 29 frames; zero or less turns tapping
        // off.
        int tapEvery = int.TryParse(Environment.GetEnvironmentVariable("CENSUS_TAP_EVERY"), out var t) ? t : 29;
        return () =>
        {
            n++;
            // With 29, the key goes down on frames 29 and 58 and up on frames 30 and 59, so each
            // press lasts one frame.
            if (tapEvery > 0 && n % tapEvery == 0) Input.EnqueueKey(KeyEventKind.Down, Key.Space);
            else if (tapEvery > 0 && n % tapEvery == 1) Input.EnqueueKey(KeyEventKind.Up, Key.Space);
            World.Current.RunFrame(LevelRunner.StepSeconds);
        };
    }

    private static Action Flying(LevelRunner runner)
    {
        runner.Run(runner.IndexOf("Level12"), TapPlan.AtSteps([12]), 14);
        var player = Game.Player!;
        return () =>
        {
            var t = player.Transform;
            // Sends the player back down once above 150, keeping x, so the flight can go on for
            // any number of frames.
            if (t.Position.Y > 150) t.Position = new Vector2(t.Position.X, -360);
            World.Current.RunFrame(LevelRunner.StepSeconds);
        };
    }

    private static Action Music(LevelRunner runner, string level)
    {
        var music = new MusicLevelPlay(runner, level);
        // The returned delegate holds the MusicLevelPlay, which keeps its state from frame to
        // frame.
        return music.Frame;
    }

    private static Action Boss(LevelRunner runner)
    {
        runner.Run(runner.IndexOf("Level40"), TapPlan.None, 5);
        // Set after the level has been started, since the player is taken from the running game.
        Game.Player!.canHurt = false;
        return () => World.Current.RunFrame(LevelRunner.StepSeconds);
    }
}

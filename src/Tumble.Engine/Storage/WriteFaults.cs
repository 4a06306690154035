namespace Tumble.Engine;

/// <summary>A write that failed, as the player is told of it: the folder, the kind of fault, the system's words.</summary>
public sealed record WriteFault(string Folder, StorageFault Fault, string Detail);

/// <summary>
/// The one path for writes that may fail while play goes on (saves, settings, the cloud stand-in): a failure is
/// logged once per folder and kind of fault, with the folder and the cause and no stack trace, and handed once per
/// folder to whoever tells the player (<see cref="TakeNotice"/>); a folder inside one already reported counts as it. A read-only folder thus gives one log line and
/// one message however often the game tries to write. What was said belongs to the run (the world).
/// </summary>
public static class WriteFaults
{
    /// <summary>What this run has said already; a new world starts afresh.</summary>
    private sealed class RunState
    {
        public readonly HashSet<(string, StorageFault)> Logged = [];
        public readonly HashSet<string> Noticed = new(StringComparer.Ordinal);
        public readonly Queue<WriteFault> Pending = new();
    }

    private static RunState State => World.Current.PerRun<RunState>();

    /// <summary>Writes atomically; false when the write failed (reported here).</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, string what)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Report(path, ex, what);
            return false;
        }
    }

    /// <summary>Reports a failed write of <paramref name="path"/> (<paramref name="what"/> names it in the log).</summary>
    public static void Report(string path, Exception ex, string what)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? path;
        Report(new WriteFault(folder, DataFolder.Classify(ex, folder), ex.Message), "writing the " + what + " " + path);
    }

    /// <param name="seenWhile">what the game was doing when it met the fault, for the log</param>
    public static void Report(WriteFault fault, string seenWhile)
    {
        fault = fault with { Folder = Normalise(fault.Folder) };
        var state = State;
        lock (state)
        {
            if (!state.Logged.Any(l => l.Item2 == fault.Fault && Within(fault.Folder, l.Item1)) && state.Logged.Add((fault.Folder, fault.Fault)))
                Log.Error($"nothing can be written to the folder {fault.Folder} ({Describe(fault.Fault)}: {fault.Detail}); " +
                          $"first seen {seenWhile}; play goes on, and later failures there are not logged again");
            if (!IsNoticed(state, fault.Folder) && !state.Pending.Any(p => Within(fault.Folder, p.Folder))) state.Pending.Enqueue(fault);
        }
    }

    /// <summary>The next fault the player has not been told of; each folder is handed out once.</summary>
    public static WriteFault? TakeNotice()
    {
        var state = State;
        lock (state)
        {
            while (state.Pending.TryDequeue(out var fault))
                if (!IsNoticed(state, fault.Folder) && state.Noticed.Add(fault.Folder)) return fault;
            return null;
        }
    }

    /// <summary>The player has been told about this folder another way; no notice for it follows.</summary>
    public static void MarkNoticed(string folder)
    {
        var state = State;
        lock (state) state.Noticed.Add(Normalise(folder));
    }

    /// <summary>Whether a failure was reported for this folder (with any cause).</summary>
    public static bool HasFailed(string folder)
    {
        var full = Normalise(folder);
        var state = State;
        lock (state) return state.Logged.Any(l => l.Item1 == full);
    }

    /// <summary>A folder inside one already reported (the cloud folder inside the data folder) shares its report.</summary>
    private static bool Within(string folder, string root) =>
        folder == root || folder.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static bool IsNoticed(RunState state, string folder) => state.Noticed.Any(n => Within(folder, n));

    private static string Normalise(string folder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));

    public static string Describe(StorageFault fault) => fault switch
    {
        StorageFault.NoPermission => "read-only or not writable",
        StorageFault.NotAFolder => "not a folder",
        StorageFault.DiskFull => "the disk is full",
        StorageFault.None => "no fault",
        _ => "write failed",
    };
}

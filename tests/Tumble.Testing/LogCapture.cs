using System.Collections.Concurrent;
using Tumble.Engine;

namespace Tumble.Testing;

/// <summary>
/// Collects log lines while alive. The log is process-wide: tests that use it belong in the "Static" collection,
/// so no other test writes to the log meanwhile.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    public IReadOnlyList<string> Errors => [.. _entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)];

    public IReadOnlyList<string> Warnings => [.. _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];

    /// <summary>True when some error line contains every one of the given fragments.</summary>
    public bool HasError(params string[] fragments) =>
        Errors.Any(m => fragments.All(f => m.Contains(f, StringComparison.Ordinal)));

    /// <summary>Forgets what was collected so far (many cases in one test).</summary>
    public void Clear() => _entries.Clear();

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogEntry e) => _entries.Enqueue(e);
}

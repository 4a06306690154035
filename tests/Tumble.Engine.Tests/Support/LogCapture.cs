using System.Collections.Concurrent;
using Tumble.Engine;

namespace Tumble.Tests.Support;

/// <summary>Collects log lines while alive. Tests that use it belong in the "Static" collection (the log is process-wide).</summary>
public sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _entries = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<LogEntry> Entries => [.. _entries];

    public IReadOnlyList<string> Errors => [.. _entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message)];

    /// <summary>True when some error line contains every one of the given fragments.</summary>
    public bool HasError(params string[] fragments) =>
        Errors.Any(m => fragments.All(f => m.Contains(f, StringComparison.Ordinal)));

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogEntry e) => _entries.Enqueue(e);
}

using Tumble.Engine;

namespace Tumble.Tests.Tables;

/// <summary>Collects what is written to the engine log while it lives. Tests using it belong to the "Static" collection.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> m_Entries = new();

    public LogCapture() => Log.MessageReceived += OnMessage;

    public IReadOnlyList<LogEntry> Entries => m_Entries;

    public IEnumerable<string> Errors => m_Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => m_Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(LogEntry entry)
    {
        lock (m_Entries) m_Entries.Add(entry);
    }
}

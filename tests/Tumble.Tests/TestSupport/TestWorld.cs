using Tumble.Engine;

namespace Tumble.Tests;

/// <summary>
/// A fresh headless world with its own persistent folder and a captured log, for tests in the "Static"
/// collection. The package folder is the test output's, where the game's shipped files are copied.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly List<LogEntry> _log = [];

    public TestWorld(int screenWidth = 540, int screenHeight = 960)
    {
        Root = Path.Combine(Path.GetTempPath(), "tumble-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.PersistentDataPath = Root;
        AppPaths.PackageDataPath = Path.Combine(AppContext.BaseDirectory, "PackageData");
        Settings.Reload();
        Host = new HeadlessHost(screenWidth, screenHeight);
        Log.MessageReceived += Capture;
    }

    public HeadlessHost Host { get; }
    public string Root { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_log) return _log.ToList(); }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    private void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        World.CreateNew();
        Settings.Reload();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

namespace Tumble.Engine.Tests;

/// <summary>
/// A fresh headless world with its own persistent and package folders (in a temp folder) and a captured log,
/// for tests in the "Static" collection. Disposing puts the process-wide state back.
/// </summary>
internal sealed class EngineWorld : IDisposable
{
    private readonly List<LogEntry> _log = [];
    private readonly Func<string, Template?> _resolver;

    public EngineWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "tumble-engine-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.PersistentDataPath = Path.Combine(Root, "persistent");
        AppPaths.PackageDataPath = Path.Combine(Root, "package");
        Settings.Reload();
        _resolver = TemplateLibrary.Resolver;
        TemplateLibrary.Clear();
        Host = new HeadlessHost();
        Log.MessageReceived += Capture;
    }

    public HeadlessHost Host { get; }
    public string Root { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_log) return _log.ToList(); }
    }

    public List<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    /// <summary>Writes a file under the test's folder and gives its full path.</summary>
    public string WriteFile(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    private void Capture(LogEntry e)
    {
        lock (_log) _log.Add(e);
    }

    public void Dispose()
    {
        Log.MessageReceived -= Capture;
        World.CreateNew();
        Settings.Reload();
        TemplateLibrary.Clear();
        TemplateLibrary.Resolver = _resolver;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

using Tumble.Engine;
using Xunit.Sdk;

namespace Tumble.Testing;

/// <summary>
/// A fresh headless world for one test, with its own data folders in a temp folder and the log captured: creating
/// it is the one reset (the world owns the per-run state). For tests in the "Static" collection.
/// <para>
/// Disposing it fails the test when the game logged an error or an exception the test did not declare with
/// <see cref="ExpectError"/> or <see cref="ExpectErrors"/>: a fault caught and logged inside the frame loop (a
/// physics step that throws, say) cannot pass unseen. A test whose assertion already failed is not also failed
/// for its log, so the first failure stays the one reported.
/// </para>
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly List<LogEntry> _log = [];
    private readonly List<string[]> _expected = [];
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private bool _anyErrorExpected;
    private bool _assertionFailed;
    private bool _disposed;

    /// <summary>
    /// A world whose persistent folder is <see cref="Root"/> and whose package folder is
    /// <paramref name="packageFolder"/> (by default the shipped package copied beside the tests).
    /// </summary>
    public TestWorld(string? packageFolder = null) : this(sandboxed: false, packageFolder) { }

    private TestWorld(bool sandboxed, string? packageFolder)
    {
        Root = Path.Combine(Path.GetTempPath(), "tumble-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.PersistentDataPath = sandboxed ? Path.Combine(Root, "persistent") : Root;
        AppPaths.PackageDataPath = sandboxed ? Path.Combine(Root, "package") : packageFolder ?? ShippedPackage;
        Host = new HeadlessHost();
        Log.MessageReceived += Capture;
        AppDomain.CurrentDomain.FirstChanceException += NoteAssertion;
    }

    /// <summary>A world with both data folders inside <see cref="Root"/> ("persistent" and "package"), empty.</summary>
    public static TestWorld Sandboxed() => new(sandboxed: true, null);

    /// <summary>The package data as built beside the test assembly.</summary>
    public static string ShippedPackage => Path.Combine(AppContext.BaseDirectory, "PackageData");

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string Root { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_log) return [.. _log]; }
    }

    public List<string> Errors => Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();

    public List<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    /// <summary>Declares that error lines containing every one of <paramref name="fragments"/> are expected.</summary>
    public TestWorld ExpectError(params string[] fragments)
    {
        lock (_expected) _expected.Add(fragments);
        return this;
    }

    /// <summary>
    /// Declares that this test expects error lines of any text (it feeds the game broken input on purpose).
    /// Exceptions still need their own <see cref="ExpectError"/>: a throw is never a broken input's answer.
    /// </summary>
    public TestWorld ExpectErrors()
    {
        _anyErrorExpected = true;
        return this;
    }

    /// <summary>The error and exception lines logged so far that no declaration covers.</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors()
    {
        string[][] expected;
        lock (_expected) expected = [.. _expected];
        return Entries.Where(e => e.Level >= LogLevel.Error
                                  && !(e.Level == LogLevel.Error && _anyErrorExpected)
                                  && !expected.Any(f => f.All(x => e.Message.Contains(x, StringComparison.Ordinal))))
                      .ToList();
    }

    /// <summary>Throws when an error or exception was logged that the test did not declare.</summary>
    public void AssertNoUnexpectedErrors()
    {
        var unexpected = UnexpectedErrors();
        if (unexpected.Count == 0) return;
        throw new XunitException("the game logged " + unexpected.Count + " error(s) this test did not expect:\n" +
            string.Join("\n", unexpected.Select(e => "  [" + e.Level + "] " + e.Message +
                (e.Level == LogLevel.Exception && e.StackTrace.Length > 0 ? "\n" + e.StackTrace : ""))));
    }

    /// <summary>Writes a file under <see cref="Root"/> and gives its full path.</summary>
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

    private void NoteAssertion(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
    {
        if (e.Exception is XunitException && Environment.CurrentManagedThreadId == _thread) _assertionFailed = true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AppDomain.CurrentDomain.FirstChanceException -= NoteAssertion;
        // The world goes first, so what its objects log while they are destroyed is still seen.
        World.CreateNew();
        Log.MessageReceived -= Capture;
        AppPaths.PersistentDataPath = null;
        AppPaths.PackageDataPath = null;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!_assertionFailed) AssertNoUnexpectedErrors();
    }
}

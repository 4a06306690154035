/*
 * Checks which addresses UrlOpener passes to an external program and how refusals and failed
 * starts are reported. The constructor builds a temporary folder with an executable shell script
 * in it and points the opener at that script, which writes its arguments to a record file. xUnit
 * makes a new instance for each case, so a case begins without a record, and Dispose removes the
 * folder. Accepted addresses are judged by the record, refused ones by a null result, a logged
 * error and the record's absence.
 */
using Tumble.Engine;
using Tumble.Engine.MonoGame;

namespace Tumble.Desktop.Tests.Backend;

/// <summary>The browser opener with a stand-in opener program that records the arguments it was given.</summary>
[Collection("Static")]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tumble-opener-" + Guid.NewGuid().ToString("N"));
    private readonly string _record;
    private readonly UrlOpener _opener;

    public UrlOpenerTests()
    {
        Directory.CreateDirectory(_folder);
        _record = Path.Combine(_folder, "args");
        var script = Path.Combine(_folder, "opener");
        // The script prints the argument count first, then each argument on its own line. An
        // address split at a space would therefore show as a higher count and extra lines.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > \"" + _record + "\"\n");
        // Without the execute bit the script could not be started as a program. This call works on
        // Unix systems only.
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _opener = new UrlOpener(script);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("https://example.com/Privacy/index-m.html")]
    [InlineData("http://127.0.0.1:8080/a b;touch /tmp/x $(id) `id` | cat")]
    public void A_web_address_reaches_the_opener_as_its_one_argument_untouched(string url)
    {
        using var process = _opener.Open(url);
        Assert.NotNull(process);
        // The script writes the record in its own process, so the file may be read only once that
        // process has ended.
        Assert.True(process!.WaitForExit(10_000));

        Assert.Equal(["1", url], File.ReadAllLines(_record));
    }

    [Theory]
    [InlineData("file:///etc/passwd", "scheme")]
    [InlineData("javascript:alert(1)", "scheme")]
    [InlineData("ftp://example.com/", "scheme")]
    [InlineData("--help", "not an absolute address")]
    [InlineData("example.com", "not an absolute address")]
    [InlineData("", "empty")]
    [InlineData("https://example.com/\nsecond line", "control characters")]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged_without_starting_the_opener(string url, string why)
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level >= LogLevel.Error) errors.Add(e.Message); }
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Null(_opener.Open(url));
        }
        finally { Log.MessageReceived -= OnLog; }

        // One single message must hold both the refusal and its reason; two separate errors with
        // one part each would not pass.
        Assert.Contains(errors, m => m.Contains("open url refused", StringComparison.Ordinal) && m.Contains(why, StringComparison.Ordinal));
        Assert.False(File.Exists(_record));
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level >= LogLevel.Error) errors.Add(e.Message); }
        Log.MessageReceived += OnLog;
        try
        {
            // The address itself is acceptable, so the null result comes from starting a program
            // that does not exist in the folder.
            Assert.Null(new UrlOpener(Path.Combine(_folder, "no-such-opener")).Open("https://example.com/"));
        }
        finally { Log.MessageReceived -= OnLog; }
        Assert.Contains(errors, m => m.Contains("could not be started", StringComparison.Ordinal));
    }
}

/*
 * Starts the trial tool as a child process and judges the game by its exit code, its output lines
 * and the files it leaves. The permission tests fill a data folder, change its Unix modes and call
 * Play, which goes through Run with XDG_DATA_HOME set to that folder. The kill test calls Run
 * directly and reads the tool's result table. The tool must already be built in the same
 * configuration as the tests, because Run looks for its dll under tools and fails if it is
 * missing.
 */
using System.Diagnostics;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>
/// The real game (the trial tool's playing child, headless) in a data folder it may read but not write. Root
/// ignores permissions, so as root the child runs as the unprivileged user "nobody" through setpriv.
/// </summary>
public sealed class SaveTrialTests
{
    /// <summary>
    /// The usual Linux id of "nobody", used for both the user and the group.
    /// </summary>
    private const int Nobody = 65534;

    /// <summary>
    /// Skip is set in the constructor, so xUnit reports the test as skipped with this reason and
    /// does not run it.
    /// </summary>
    public sealed class NonRootFactAttribute : FactAttribute
    {
        public NonRootFactAttribute()
        {
            if (Environment.UserName == "root" && !File.Exists("/usr/bin/setpriv"))
                Skip = "running as root without setpriv (util-linux): a read-only folder cannot be shown to root, and the test cannot drop to another user";
        }
    }

    [NonRootFact]
    public void A_read_only_data_folder_gives_one_log_line_and_one_toast_and_play_goes_on()
    {
        using var temp = new TempFolder();
        var dataHome = Directory.CreateDirectory(Path.Join(temp.Path, "data")).FullName;
        var folder = Directory.CreateDirectory(Path.Join(dataHome, "Tumble")).FullName;
        // A save from an earlier run at level index 5: a new record's 400 bytes with the index in front.
        File.WriteAllBytes(Path.Join(folder, "Tumble.save"), [0x08, 0x05, .. FirstRunBytes()]);
        // The parent folders are included because the child, perhaps another user, must be able to
        // enter each one on the way. This comes after the save is written, so that the file gets
        // its mode too.
        MakeReadOnly(temp.Path, dataHome, folder);

        var (exit, lines) = Play(dataHome, saves: 3);

        Assert.True(exit == 0, "the game did not play on: " + string.Join("\n", lines));
        // The index 5 comes from the save, which shows that it was read. Three saves then take it
        // from 5 to 8, though none can reach the disk.
        Assert.Contains("ready 5", lines);
        Assert.Contains("saved 8", lines);
        // Three saves fail, yet the trouble is told once: one error line and one toast.
        var error = Assert.Single(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
        Assert.Contains(folder, error);
        Assert.Contains("read-only or not writable", error);
        Assert.Single(lines, l => l.StartsWith("toast ", StringComparison.Ordinal));
        // The folder exists, so the player is not asked about it. The question belongs to the case
        // where it is missing.
        Assert.DoesNotContain(lines, l => l.StartsWith("confirm ", StringComparison.Ordinal));
        // No temporary, backup or checksum file may appear beside the save.
        Assert.Equal(["Tumble.save"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [NonRootFact]
    public void A_read_only_data_home_without_the_folder_is_asked_about_once_and_play_goes_on_from_memory()
    {
        using var temp = new TempFolder();
        var dataHome = Directory.CreateDirectory(Path.Join(temp.Path, "data")).FullName;
        // The "Tumble" folder is left out, and the child has no right to create it.
        MakeReadOnly(temp.Path, dataHome);

        var (exit, lines) = Play(dataHome, saves: 2);

        Assert.True(exit == 0, "the game did not play on: " + string.Join("\n", lines));
        // There is no save to start from, so two saves count from 0 to 2, held in memory only.
        Assert.Contains("saved 2", lines);
        var confirm = Assert.Single(lines, l => l.StartsWith("confirm ", StringComparison.Ordinal));
        Assert.Contains(Path.Join(dataHome, "Tumble"), confirm);
        Assert.Single(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("toast ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(dataHome));
    }

    /// <summary>
    /// Two blocks of 100 pairs, 200 bytes each, make up the 400.
    /// </summary>
    private static byte[] FirstRunBytes() =>
        [.. Enumerable.Repeat<byte[]>([0x10, 0x00], 100).SelectMany(b => b), .. Enumerable.Repeat<byte[]>([0x30, 0x00], 100).SelectMany(b => b)];

    /// <summary>The folders readable and enterable by everyone, writable by their owner (root) only.</summary>
    private static void MakeReadOnly(params string[] folders)
    {
        foreach (var f in folders)
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                    UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        // Only files lying directly in a named folder are changed. Files in a subfolder need that
        // folder in the list as well.
        foreach (var file in folders.SelectMany(f => Directory.GetFiles(f)))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    [NonRootFact]
    public void Files_that_cannot_be_read_are_told_and_never_written_over()
    {
        using var temp = new TempFolder();
        var dataHome = Directory.CreateDirectory(Path.Join(temp.Path, "data")).FullName;
        var folder = Directory.CreateDirectory(Path.Join(dataHome, "Tumble")).FullName;
        // What an earlier run kept: settings, counts, runs and a best, each in a file the player cannot read now
        // (another user's, or a permission changed by hand), in a folder the game may write.
        var kept = new Dictionary<string, string>
        {
            ["settings.json"] = "{ \"AudioMute_BGM\": { \"i\": 1 }, \"PrivacyState\": { \"i\": 1 } }",
            ["Tumble.stats"] = "{\"levels\":{\"Level01\":{\"attempts\":40,\"deaths\":30,\"wins\":10,\"bestSteps\":900,\"playedSteps\":50000}}}",
            ["Tumble.replays"] = "{\"best\":{},\"last\":{\"level\":\"Level01\",\"levelVersion\":\"v\",\"taps\":[],\"steps\":900}}",
            ["Tumble.endless"] = "best=321.5\n",
        };
        foreach (var (name, text) in kept) File.WriteAllText(Path.Join(folder, name), text);
        // The bits are grouped as owner, group and others. The two outer folders can be entered
        // but not written by others (755), while the game folder is open to all (777), so only the
        // files themselves are closed.
        File.SetUnixFileMode(temp.Path, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(dataHome, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        // No one but root may read them, and the game never runs as root here.
        foreach (var name in kept.Keys) File.SetUnixFileMode(Path.Join(folder, name), UnixFileMode.None);

        var (exit, lines) = Play(dataHome, saves: 2);

        Assert.True(exit == 0, "the game did not play on: " + string.Join("\n", lines));
        Assert.Contains("saved 2", lines);
        foreach (var (name, text) in kept)
        {
            Assert.Equal(text, File.ReadAllText(Path.Join(folder, name)));
            // One line may name each file, so the second save must not repeat the notice.
            var told = Assert.Single(lines, l => l.Contains(Path.Join(folder, name), StringComparison.Ordinal));
            Assert.Contains("not written this session", told);
        }
        // Only the save (made afresh, since none was there) and its companions were written beside them.
        Assert.Equal(["SoundCache", "Tumble.endless", "Tumble.replays", "Tumble.save", "Tumble.save.bak", "Tumble.save.sum", "Tumble.stats", "cloud", "settings.json"],
            Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The tool prints one row for each kind of file. The first two numbers may be anything, but
    /// the last two must be 0. The same seed is passed on each run of the test.
    /// </summary>
    [Fact]
    public void Killing_the_game_in_the_middle_of_its_writes_leaves_every_file_whole_and_loses_no_step()
    {
        // No data folder is passed, so XDG_DATA_HOME stays as inherited and the tool is not
        // switched to another user.
        var (exit, lines) = Run(null, asNobody: false, TimeSpan.FromSeconds(240), "kill", "--runs", "24", "--parallel", "3", "--seed", "20261225");

        Assert.True(exit == 0, string.Join("\n", lines));
        // Every file after every kill holds the step being written or the one before; the next start loads it.
        foreach (var kind in new[] { "save", "backup", "cloud", "settings", "stats", "replays", "endless" })
            Assert.Matches(@"^" + kind + @"\s+\d+\s+\d+\s+0\s+0$", Assert.Single(lines, l => l.StartsWith(kind + " ", StringComparison.Ordinal)));
        Assert.Matches(@"^next start\s+\d+\s+\d+\s+0\s", Assert.Single(lines, l => l.StartsWith("next start", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.EndsWith("left over after the last start: 0", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }

    /// <summary>
    /// As root the child has to drop to "nobody", or the folder modes would not bind it.
    /// </summary>
    private static (int Exit, string[] Lines) Play(string dataHome, int saves) =>
        Run(dataHome, asNobody: Environment.UserName == "root", TimeSpan.FromSeconds(90), "play", "--saves", saves.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Runs the tool to its end and returns the exit code with the trimmed, non-empty lines.
    /// Standard output comes first and standard error after it, so the order of lines across the
    /// two says nothing about time.
    /// </summary>
    private static (int Exit, string[] Lines) Run(string? dataHome, bool asNobody, TimeSpan limit, params string[] args)
    {
        var trial = Path.Join(ContentBuilderTests.RepoRoot(), "tools", "Tumble.SaveTrial", "bin", Configuration(), "net10.0", "Tumble.SaveTrial.dll");
        Assert.True(File.Exists(trial), "the trial tool is not built at " + trial);
        // With setpriv as the program, "dotnet" becomes the last of its own arguments, so the dll
        // and the tool's arguments can follow in the same way in both cases.
        var psi = new ProcessStartInfo(asNobody ? "/usr/bin/setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (asNobody)
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(trial);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // On Linux this variable decides where .NET puts local application data.
        if (dataHome is not null) psi.Environment["XDG_DATA_HOME"] = dataHome;
        // Somewhere the other user may write, for the runtime's own files.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait begins. A child that filled an unread pipe would
        // block and run into the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // Killing the whole tree closes the output pipe, so stdout.Result can complete and
            // show what was printed so far.
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish: " + stdout.Result);
        }
        var lines = (stdout.Result + stderr.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (p.ExitCode, lines);
    }

    /// <summary>
    /// The tests run from a folder such as bin/Debug/net10.0, so the parent's name is the
    /// configuration, here "Debug".
    /// </summary>
    private static string Configuration() => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
}

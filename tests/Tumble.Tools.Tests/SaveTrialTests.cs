using System.Diagnostics;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>
/// The real game (the trial tool's playing child, headless) in a data folder it may read but not write. Root
/// ignores permissions, so as root the child runs as the unprivileged user "nobody" through setpriv.
/// </summary>
public sealed class SaveTrialTests
{
    private const int Nobody = 65534;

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
        MakeReadOnly(temp.Path, dataHome, folder);

        var (exit, lines) = Play(dataHome, saves: 3);

        Assert.True(exit == 0, "the game did not play on: " + string.Join("\n", lines));
        Assert.Contains("ready 5", lines);
        Assert.Contains("saved 8", lines);
        var error = Assert.Single(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
        Assert.Contains(folder, error);
        Assert.Contains("read-only or not writable", error);
        Assert.Single(lines, l => l.StartsWith("toast ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("confirm ", StringComparison.Ordinal));
        Assert.Equal(["Tumble.save"], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [NonRootFact]
    public void A_read_only_data_home_without_the_folder_is_asked_about_once_and_play_goes_on_from_memory()
    {
        using var temp = new TempFolder();
        var dataHome = Directory.CreateDirectory(Path.Join(temp.Path, "data")).FullName;
        MakeReadOnly(temp.Path, dataHome);

        var (exit, lines) = Play(dataHome, saves: 2);

        Assert.True(exit == 0, "the game did not play on: " + string.Join("\n", lines));
        Assert.Contains("saved 2", lines);
        var confirm = Assert.Single(lines, l => l.StartsWith("confirm ", StringComparison.Ordinal));
        Assert.Contains(Path.Join(dataHome, "Tumble"), confirm);
        Assert.Single(lines, l => l.StartsWith("error ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("toast ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(dataHome));
    }

    private static byte[] FirstRunBytes() =>
        [.. Enumerable.Repeat<byte[]>([0x10, 0x00], 100).SelectMany(b => b), .. Enumerable.Repeat<byte[]>([0x30, 0x00], 100).SelectMany(b => b)];

    /// <summary>The folders readable and enterable by everyone, writable by their owner (root) only.</summary>
    private static void MakeReadOnly(params string[] folders)
    {
        foreach (var f in folders)
            File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                    UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        foreach (var file in folders.SelectMany(f => Directory.GetFiles(f)))
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    private static (int Exit, string[] Lines) Play(string dataHome, int saves)
    {
        var trial = Path.Join(ContentBuilderTests.RepoRoot(), "tools", "Tumble.SaveTrial", "bin", Configuration(), "net10.0", "Tumble.SaveTrial.dll");
        Assert.True(File.Exists(trial), "the trial tool is not built at " + trial);
        bool root = Environment.UserName == "root";
        var psi = new ProcessStartInfo(root ? "/usr/bin/setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        if (root)
            foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in new[] { trial, "play", "--saves", saves.ToString(System.Globalization.CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        // Somewhere the other user may write, for the runtime's own files.
        psi.Environment["HOME"] = Path.GetTempPath();
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish: " + stdout.Result);
        }
        var lines = (stdout.Result + stderr.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (p.ExitCode, lines);
    }

    private static string Configuration() => new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
}

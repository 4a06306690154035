using Xunit;

namespace Tumble.Engine.Tests.Storage;

/// <summary>Temporaries of cut-short writes: ours go at the next start, nothing else in the folder is touched.</summary>
[Collection("Static")]
public sealed class AtomicFileTests
{
    // Far above any process id a system hands out: the writer of such a temporary is surely gone.
    private const int GonePid = 999_999_999;

    [Fact]
    public void Stale_temporaries_of_our_own_files_are_removed_and_nothing_else()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string[] ours =
        [
            AtomicFile.TemporaryName("Tumble.save", GonePid),
            AtomicFile.TemporaryName("settings.json", 12345678),
            AtomicFile.TemporaryName("Tumble.save.bak", GonePid),
        ];
        string[] kept =
        [
            "Tumble.save",
            "settings.json",
            AtomicFile.TemporaryName("Tumble.save", Environment.ProcessId), // a write of this very process
            AtomicFile.TemporaryName("notes.txt", GonePid),                 // a name that is not ours
            "Tumble.save.123.tmp",                                          // no leading dot: not our pattern
            ".Tumble.save.12a.tmp",
            ".Tumble.save.123.tmp.old",
            ".Tumble.save..tmp",
        ];
        foreach (var name in ours.Concat(kept)) File.WriteAllText(folder.Combine(name), name);
        // A temporary of a process id that is alive again (reused) but far older than any write: stale too.
        var old = folder.Combine(AtomicFile.TemporaryName("Tumble.save.sum", 1));
        File.WriteAllText(old, "old");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        Directory.CreateDirectory(folder.Combine("cloud"));
        File.WriteAllText(folder.Combine("cloud", AtomicFile.TemporaryName("Tumble.save", GonePid)), "elsewhere");

        int removed = AtomicFile.RemoveStaleTemporaries(folder.Path, ["Tumble.save", "Tumble.save.bak", "Tumble.save.sum", "settings.json"]);

        Assert.Equal(ours.Length + 1, removed);
        Assert.Equal(kept.Append("cloud/" + AtomicFile.TemporaryName("Tumble.save", GonePid)).Order(StringComparer.Ordinal), folder.AllFiles());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Writes_leave_no_temporary_and_replace_the_file_whole()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("deep", "file.bin");

        AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        AtomicFile.Write(path, s => s.Write([4, 5]));

        Assert.Equal([4, 5], File.ReadAllBytes(path));
        Assert.Equal(["deep/file.bin"], folder.AllFiles());
        Assert.Equal(Path.Join(folder.Path, "deep", AtomicFile.TemporaryName("file.bin", Environment.ProcessId)), AtomicFile.TemporaryPath(path));
    }
}

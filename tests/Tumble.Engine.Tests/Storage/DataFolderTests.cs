/*
 * Puts a folder, a plain file or nothing where the data folder should be, then checks the state
 * that DataFolder.Prepare returns. The second test reaches the same fault through AppPaths, whose
 * getter must still return the path.
 */
using Xunit;

namespace Tumble.Engine.Tests.Storage;

/// <summary>Preparing the data folder tells, without throwing, whether it can be had and why not.</summary>
[Collection("Static")]
public sealed class DataFolderTests
{
    /// <summary>
    /// Each row holds a label, the obstacle to set up and the expected fault; an empty setup leaves
    /// the target missing.
    /// </summary>
    public static TheoryData<string, string, StorageFault> Folders => new()
    {
        { "missing: created", "", StorageFault.None },
        { "already there", "dir", StorageFault.None },
        { "a plain file of that name", "file", StorageFault.NotAFolder },
        { "a plain file on the way to it", "file-parent", StorageFault.NotAFolder },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Prepare_creates_the_folder_or_names_the_fault(string name, string setup, StorageFault expected)
    {
        // The name only labels the case in the test results.
        _ = name;
        using var temp = new TempFolder();
        var target = temp.Combine("Tumble");
        if (setup == "dir") Directory.CreateDirectory(target);
        if (setup == "file") File.WriteAllText(target, "in the way");
        if (setup == "file-parent")
        {
            File.WriteAllText(temp.Combine("data"), "in the way");
            target = temp.Combine("data", "Tumble");
        }

        var state = DataFolder.Prepare(target);

        Assert.Equal(expected, state.Fault);
        Assert.Equal(expected == StorageFault.None, state.Usable);
        Assert.Equal(state.Usable, Directory.Exists(target));
        // Detail holds text exactly when the folder is unusable.
        Assert.Equal(state.Usable, state.Detail.Length == 0);
    }

    [Fact]
    public void The_folder_getter_never_throws_for_an_unusable_folder_and_reports_it()
    {
        using var temp = new TempFolder();
        var target = temp.Combine("Tumble");
        File.WriteAllText(target, "in the way");
        // The path is process-wide, so it is cleared even when an assertion fails; otherwise later
        // tests would inherit the unusable folder.
        try
        {
            AppPaths.PersistentDataPath = target;

            Assert.Equal(target, AppPaths.PersistentDataPath);
            Assert.Equal(StorageFault.NotAFolder, AppPaths.PersistentData.Fault);
        }
        finally { AppPaths.PersistentDataPath = null!; }
    }
}

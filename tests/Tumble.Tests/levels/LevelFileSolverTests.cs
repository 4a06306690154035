using Tumble.Solver.Replay;
using Tumble.Solver.Solutions;
using Tumble.Testing;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>The solver given a level file: that file is what it plays, in place of the packaged level of its name.</summary>
[Collection("Static")]
public sealed class LevelFileSolverTests
{
    [Fact]
    public void An_edited_level_file_is_played_instead_of_the_packaged_level()
    {
        using var folder = new TempFolder();
        var path = StoredSchedules.WriteLevel01WithStarMoved(folder);
        var stored = StoredSchedules.Load("Level01").Taps;
        try
        {
            Assert.Equal(("Level01", folder.Path), LevelArgument.UseFile(path, _ => Assert.Fail("the file was refused")));
            using var runner = new LevelRunner();
            Assert.False(runner.Replay("Level01", stored).Won);
            var moved = runner.Replay("Level01", [23]);
            Assert.True(moved.Won, moved.ToString());
            Assert.Empty(moved.Errors);
        }
        finally
        {
            LevelFiles.Folder = null;
            LevelFiles.Only = null;
        }
        // Without the file the packaged level is played again.
        using var packaged = new LevelRunner();
        Assert.True(packaged.Replay("Level01", stored).Won);
    }

    [Fact]
    public void A_missing_level_file_is_refused_and_changes_nothing()
    {
        string? error = null;
        Assert.Null(LevelArgument.UseFile("/nowhere/Level01.json", e => error = e));
        Assert.Equal("no level file /nowhere/Level01.json", error);
        Assert.Null(LevelFiles.Folder);
    }
}

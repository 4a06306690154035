namespace Tumble.Desktop.Tests;

/// <summary>
/// Live level editing in the real window: the game is started with --live-levels on a folder holding a copy of
/// the first level, the level is entered, then the file is overwritten with the upper line lowered (the level
/// starts again with it), with a broken copy (the old level plays on under the fault's text), and with the
/// lowered line again (the text goes). The game's own pictures are kept in tests/Tumble.Desktop.Tests/Shots/ as
/// live-*.png for a person to look at.
/// </summary>
public sealed class LiveLevelWindowTests : WindowHarness
{
    private const string LiveLevelScript = WindowScript.Helpers + "\n" + """
        levels="$out/levels"
        dotnet "$game" --live-levels "$levels" > "$log" 2>&1 &
        pid=$!
        wait_for "title interactive"; sleep 0.7
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        wait_for "live levels: watching"
        tap 377 640; sleep 0.5
        tap 270 570; wait_for "level select shown"; sleep 0.6
        tap 120 805; wait_for "level shown: 1"; sleep 0.8
        shot live-before
        cp "$out/moved.json" "$levels/Level01.json"
        wait_for "live levels: Level01 reloaded"; wait_count "level shown: 1" 2; sleep 0.8
        shot live-moved
        cp "$out/broken.json" "$levels/Level01.json"
        wait_for "live levels: Level01.json line"; sleep 0.5
        shot live-error
        cp "$out/moved.json" "$levels/Level01.json"
        wait_for "Level01.json is sound again"; sleep 0.5
        shot live-mended
        xdotool key --window "$wid" Escape; sleep 0.5
        tap 270 603; sleep 0.8
        xdotool key --window "$wid" Escape; sleep 0.6
        xdotool key --window "$wid" Escape; sleep 0.5
        xdotool key --window "$wid" Return
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void A_saved_level_file_is_played_at_once_and_a_broken_one_shows_its_fault()
    {
        var original = File.ReadAllText(Path.Combine(RepoRoot(), "content", "levels", "Level01.json"));
        var moved = original.Replace("\"position\": [0, 400]", "\"position\": [0, 150]", StringComparison.Ordinal);
        var broken = moved.Replace("\"Tumble.StarConfig\"", "\"Tumble.StarConfg\"", StringComparison.Ordinal);
        Assert.NotEqual(original, moved);
        Assert.NotEqual(moved, broken);
        // The data folder is <run>/data/Tumble: the level folder and the copies to write go beside it, in the run's folder.
        using var run = new WindowRun("tumble-live-", LiveLevelScript, "540x960x24", data =>
        {
            var root = Path.GetFullPath(Path.Combine(data, "..", ".."));
            Directory.CreateDirectory(Path.Combine(root, "levels"));
            File.WriteAllText(Path.Combine(root, "levels", "Level01.json"), original);
            File.WriteAllText(Path.Combine(root, "moved.json"), moved);
            File.WriteAllText(Path.Combine(root, "broken.json"), broken);
        });
        Assert.False(run.Steps.Contains("timeout:", StringComparison.Ordinal), "a step timed out" + run.Context);
        Assert.Contains("exit 0", run.Steps);
        Assert.DoesNotContain("[exception]", run.Log);
        // The only errors are the broken file's, each naming it.
        var errors = run.Log.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("Level01.json", e));
        Assert.Contains("live levels: Level01.json line 10, position 60: Level01/Star1 component 0: unknown component type \"Tumble.StarConfg\"", run.Log);
        foreach (var name in new[] { "live-before", "live-moved", "live-error", "live-mended" })
        {
            var shot = Path.Combine(run.Work.FullName, name + ".png");
            Assert.True(File.Exists(shot), "no picture " + name + run.Context);
            File.Copy(shot, Path.Combine(ShotsFolder(), name + ".png"), overwrite: true);
        }
    }
}

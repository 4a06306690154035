namespace Tumble.Desktop.Tests;

/// <summary>
/// Levels as the player sees them in the window: the level select opens at the level a save points to, Enter starts it, and after its
/// first second and a half of play (pieces have moved, hiding lines have hidden) the game's own screenshot is
/// kept in tests/Tumble.Desktop.Tests/Shots/ as level-NN.png for a person to look at.
/// </summary>
public sealed class LevelShotWindowTests : WindowHarness
{
    internal const string LevelShotScript = """
        #!/bin/bash
        out="$1"; game="$2"; level="$3"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_current_level
        wait_for "level shown: $level"
        sleep 2.2
        xdotool key --window "$wid" F12
        wait_for "screenshot saved:"
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    /// <summary>Levels that bring in the special pieces, the items and the moving hazards, the busiest of them, and the last four before the boss.</summary>
    public static TheoryData<int> ShotLevels => new() { 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 30, 31, 32, 33, 35, 36, 37, 38, 39 };

    [WindowTheory]
    [MemberData(nameof(ShotLevels))]
    public void Level_is_drawn_in_the_window_as_the_player_sees_it(int level)
    {
        string script = LevelShotScript.Replace("level=\"$3\"", "level=\"" + level + "\"");
        using var run = new WindowRun("tumble-level-", script, "540x960x24", data =>
            File.WriteAllBytes(Path.Combine(data, Game_Data.SaveFileName), new Game_Data { ChapterIndex = level - 1 }.Encode()));
        run.AssertCleanRun();
        var shot = Assert.Single(run.Screenshots);
        var kept = Path.Combine(ShotsFolder(), $"level-{level:00}.png");
        File.Copy(shot, kept, overwrite: true);
        Assert.True(CountColours(kept) > 50, "the level's picture looks blank");
    }
}

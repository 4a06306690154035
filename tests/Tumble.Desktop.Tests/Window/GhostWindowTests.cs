using System.Text.Json;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The best run's ghost in the window: a kept best run of the first level (its path a slow circle about the
/// middle of the screen, so the ghost stands clear of the pieces) is followed while the level is played, and the
/// game's own screenshot is kept in tests/Tumble.Desktop.Tests/Shots/ as ghost.png for a person to look at.
/// </summary>
public sealed class GhostWindowTests : WindowHarness
{
    private const string GhostShotScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_current_level
        wait_for "ghost of the best run of Level01"
        sleep 1.5
        xdotool key --window "$wid" F12
        wait_for "screenshot saved:"
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void The_best_runs_ghost_is_drawn_over_the_level()
    {
        var level = Engine.Template.Load(Path.Combine(Path.GetDirectoryName(GameAssembly())!, "PackageData", "templates", "levels", "Level01.json"));
        Assert.NotNull(level);
        var best = new RunRecord { Level = "Level01", LevelVersion = RunRecord.VersionOf(level!), Steps = 3000, Won = true };
        for (int k = 0; k <= best.Steps; k++)
            best.AddPosition(new System.Numerics.Vector2(220 * MathF.Cos(k / 40f), 220 * MathF.Sin(k / 40f)));
        var file = new ReplayStore.Stored { Last = best };
        file.Best["Level01"] = best;
        // No save: a new player, whose level select opens at the first level.
        using var run = new WindowRun("tumble-ghost-", GhostShotScript, "540x960x24", data =>
        {
            File.WriteAllBytes(Path.Combine(data, ReplayStore.FileName), JsonSerializer.SerializeToUtf8Bytes(file, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase }));
        });
        run.AssertCleanRun();
        var shot = Assert.Single(run.Screenshots);
        var kept = Path.Combine(ShotsFolder(), "ghost.png");
        File.Copy(shot, kept, overwrite: true);
        Assert.True(CountColours(kept) > 50, "the level's picture looks blank");
    }
}

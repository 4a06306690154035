namespace Tumble.Desktop.Tests;

/// <summary>
/// The endless level as the player meets it: its tile above the last level opens once the last level is reached,
/// Enter on it starts the run, and the game's own screenshots after 10 s (the avatar left on its line) and 60 s of
/// play (a bot tapping, dismissing the result window when a run ends), and just after R has restarted it, are kept
/// in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed class EndlessWindowTests : WindowHarness
{
    private const string EndlessScript = WindowScript.Helpers + "\n" + """
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_current_level_select() {
          wait_for "title interactive"; sleep 0.7
          wid=$(xdotool search --onlyvisible --name Tumble | head -1)
          tap 377 640; sleep 0.5
          tap 270 570; wait_for "level select shown"; sleep 0.6
        }
        enter_current_level_select
        # With every level passed the keyboard's focus opens on the endless tile.
        xdotool key --window "$wid" Return
        wait_for "endless level chosen"
        wait_for "endless run seed:"
        # For the first 10 s the avatar stays on its line; then a bot taps every 0.6 s. A run's end shows its
        # result, which Return dismisses.
        wait_idle() { for _ in $(seq 1 $1); do sleep 0.3; xdotool key --window "$wid" Return; sleep 0.3; done; }
        play() { for _ in $(seq 1 $1); do tap 270 700; sleep 0.3; xdotool key --window "$wid" Return; sleep 0.3; done; }
        wait_idle 16
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        play 83
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 2
        # The bot stops; left on its line the avatar waits while the last result (if any) is dismissed.
        wait_idle 2
        # R plays the endless level again from a new run (a result still up, or a run still counting in, takes the
        # key first: dismiss, again; a machine busy with other work may need several rounds).
        for _ in $(seq 1 8); do
          n=$(grep -cF "play starts after" "$log")
          quiet=1 until_logged "level restarted from the keyboard" xdotool key --window "$wid" r && break
          xdotool key --window "$wid" Return; sleep 0.5
        done
        wait_count "play starts after" $((n+1))
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 3
        quiet=1 quit_from_level
        # A run that ended during the way out leaves its result on top: dismiss it and leave again.
        for _ in $(seq 1 30); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
        if kill -0 $pid 2>/dev/null; then xdotool key --window "$wid" Return; sleep 0.5; quit_from_level; fi
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void The_endless_level_opens_from_its_tile_and_plays_on_for_a_minute()
    {
        using var run = new WindowRun("tumble-endless-", EndlessScript, "540x960x24", data =>
            File.WriteAllBytes(Path.Combine(data, Game_Data.SaveFileName), new Game_Data { ChapterIndex = 200 }.Encode()));
        var names = new[] { "endless-10s.png", "endless-60s.png", "endless-restarted.png" };
        var kept = run.Screenshots.Take(3).Select((shot, i) =>
        {
            var path = Path.Combine(ShotsFolder(), names[i]);
            File.Copy(shot, path, overwrite: true);
            return path;
        }).ToList();
        run.AssertCleanRun();
        Assert.Equal(3, kept.Count);
        Assert.Contains("endless level chosen", run.Log);
        // The restart stays in the endless level, and its pill reads as the run's clock, never the level's name.
        int restart = run.Log.LastIndexOf("level restarted from the keyboard", StringComparison.Ordinal);
        Assert.True(restart >= 0, "R never restarted the endless level:\n" + run.Log[Math.Max(0, run.Log.Length - 4000)..]);
        var restarted = run.Log[restart..];
        Assert.Matches(@"level shown: 0:00\r?\n", restarted);
        Assert.DoesNotContain("level shown: Endless", run.Log);
        Assert.All(kept, path => Assert.True(CountColours(path) > 50, "the endless level's picture looks blank: " + path));
    }
}

namespace Tumble.Desktop.Tests;

/// <summary>
/// The real game in the window with a data folder it cannot have (a plain file named like it): start-up ends, and
/// over the title a question names the folder and the cause; the cancel button quits, Enter plays on.
/// The game's own screenshots would go to that folder, so the X screen is captured instead; the pictures are kept
/// in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed class DataFolderWindowTests : WindowHarness
{
    private const string FolderQuestionScript = """
        #!/bin/bash
        out="$1"; game="$2"; answer="$3"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        wait_for "first frame"
        wait_for "start-up: tables loaded"
        # The question's 0.3 s opening, and the first level's frames under it.
        sleep 1.2
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        /usr/bin/import -window root "$out/question.png"
        if [ "$answer" = quit ]; then
          xdotool mousemove --window "$wid" 170 569
          xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        else
          xdotool key --window "$wid" Return
          wait_for "playing on from memory"
          sleep 0.6
          /usr/bin/import -window root "$out/after.png"
          # Esc on the menus asks before quitting; Enter answers yes.
          xdotool key --window "$wid" Escape; sleep 0.5
          xdotool key --window "$wid" Return
        fi
        """ + "\n" + WindowScript.AwaitExit;

    private static readonly Sample[] QuestionSamples =
    [
        new(66, 470, 20, 33, 57, "question panel near its left edge"),
        new(420, 569, 37, 194, 214, "OK button"),
    ];

    [WindowFact]
    public void An_unusable_data_folder_is_asked_about_over_play_and_the_cancel_button_quits()
    {
        using var run = RunWithBlockedFolder("quit");
        Assert.Contains("quitting at the player's answer", run.Log);
        Assert.Contains("nothing can be written to the folder", run.Log);
        var shot = Path.Combine(ShotsFolder(), "data-folder-question.png");
        File.Copy(Path.Combine(run.Work.FullName, "question.png"), shot, overwrite: true);
        AssertSamples(shot, QuestionSamples);
    }

    [WindowFact]
    public void After_play_on_is_chosen_the_level_is_played_without_the_question()
    {
        using var run = RunWithBlockedFolder("play");
        var shot = Path.Combine(ShotsFolder(), "data-folder-play-on.png");
        File.Copy(Path.Combine(run.Work.FullName, "after.png"), shot, overwrite: true);
        // The OK button is gone: the dark menus are where it stood.
        var (r, g, b) = Pixel(shot, 420, 569);
        Assert.True(r + g + b < 120, $"the question is still up: ({r}, {g}, {b}) where its OK button was");
    }

    /// <summary>A run with the data folder blocked, answered with <paramref name="answer"/>, that ended cleanly.</summary>
    private static WindowRun RunWithBlockedFolder(string answer)
    {
        var run = new WindowRun("tumble-folder-" + answer + "-", FolderQuestionScript.Replace("answer=\"$3\"", "answer=" + answer), "540x960x24", BlockDataFolder);
        Assert.False(run.Steps.Contains("timeout:", StringComparison.Ordinal), "a step timed out" + run.Context);
        Assert.Contains("exit 0", run.Steps);
        Assert.DoesNotContain("[exception]", run.Log);
        return run;
    }

    /// <summary>A plain file where the game's data folder would be.</summary>
    private static void BlockDataFolder(string folder)
    {
        Directory.Delete(folder);
        File.WriteAllText(folder, "not a folder");
    }
}

namespace Tumble.Desktop.Tests;

/// <summary>The start of a driving script: its arguments, and the steps that wait on the game's log, tap and take the game's own pictures.</summary>
internal static class WindowScript
{
    /// <summary>
    /// $out is the run's folder, $game the game; wait_for TEXT and wait_count TEXT N wait on the log; tap X Y presses
    /// and releases; shot NAME takes the game's picture (F12) and copies it to $out/NAME.png. $wid must be set first.
    /// </summary>
    public const string Helpers = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 400); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 400); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        shots=0
        shot() { shots=$((shots+1)); xdotool key --window "$wid" F12; wait_count "screenshot saved:" $shots; cp "$(grep -F 'screenshot saved:' "$log" | tail -1 | sed 's/.*screenshot saved: //')" "$out/$1.png"; }
        tap() { xdotool mousemove --window "$wid" $1 $2; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
        """;

    /// <summary>Waits for the game to end by itself (it was asked to quit), then records its exit code.</summary>
    public const string AwaitExit = """
        for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
        if kill -0 $pid 2>/dev/null; then echo "did not quit" >> "$out/steps.txt"; kill $pid; fi
        wait $pid
        echo "exit $?" >> "$out/steps.txt"
        """;
}

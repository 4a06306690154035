namespace Tumble.Solver.Replay;

public enum RunOutcome
{
    /// <summary>The level-passed window was requested.</summary>
    Won,
    /// <summary>The avatar died (the game left the playing state).</summary>
    Died,
    /// <summary>Every tap was used and the avatar stands ready again (only when the run was asked to stop there).</summary>
    Landed,
    /// <summary>The step limit passed with the level neither won nor lost.</summary>
    TimedOut,
}

/// <summary>How a run ended and where the avatar was; steps are counted as in <see cref="TapPlan"/>.</summary>
public sealed record RunResult(
    RunOutcome Outcome,
    int EndStep,
    IReadOnlyList<int> TapSteps,
    IReadOnlyList<int> ReadySteps,
    int StarsTotal,
    IReadOnlyList<string> StarsCaught,
    string? Piece,
    string? PieceKind,
    bool RunningForward,
    IReadOnlyList<string> Route,
    IReadOnlyList<string> Errors)
{
    public bool Won => Outcome == RunOutcome.Won;

    /// <summary>The level has hazards that move: where the avatar is says nothing without when.</summary>
    public bool HasMovingHazards { get; init; }

    /// <summary>The level plays to a music timeline: its runs last as long as its track, so they cost the most.</summary>
    public bool IsTimed { get; init; }

    /// <summary>Where the level's timed pieces stand in their cycles when the run ends (empty in a level without them).</summary>
    public string Phase { get; init; } = "";

    /// <summary>Each tap's delay after its ready step.</summary>
    public IReadOnlyList<int> Delays => TapSteps.Select((t, i) => t - ReadySteps[i]).ToArray();

    public override string ToString() =>
        $"{Outcome} at step {EndStep}, stars {StarsCaught.Count}/{StarsTotal}, taps [{string.Join(", ", TapSteps)}], route {string.Join(" > ", Route)}";
}

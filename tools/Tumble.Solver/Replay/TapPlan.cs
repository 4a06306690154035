namespace Tumble.Solver.Replay;

/// <summary>
/// When each tap of a run is pressed. Step indices count fixed steps from the moment the level enters the playing
/// state: a tap at step t is pressed before frame t and handled in that frame, so the launch is in step t + 1.
/// A tap's ready step is the first step from which a tap is accepted (the avatar attached and not flying), counted
/// after the previous tap.
/// </summary>
public abstract class TapPlan
{
    public abstract int Count { get; }

    /// <summary>The step of tap <paramref name="index"/>, given its ready step (-1 while the avatar is not ready).</summary>
    public abstract int StepOf(int index, int readyStep);

    /// <summary>Taps at fixed steps, as stored; a tap that comes while the avatar flies is lost, as in play.</summary>
    public static TapPlan AtSteps(IReadOnlyList<int> steps) => new Absolute(steps);

    /// <summary>Each tap a number of steps after its ready step.</summary>
    public static TapPlan AfterReady(IReadOnlyList<int> delays) => new Relative(delays);

    public static readonly TapPlan None = new Absolute([]);

    private sealed class Absolute(IReadOnlyList<int> steps) : TapPlan
    {
        public override int Count => steps.Count;
        public override int StepOf(int index, int readyStep) => steps[index];
    }

    private sealed class Relative(IReadOnlyList<int> delays) : TapPlan
    {
        public override int Count => delays.Count;
        public override int StepOf(int index, int readyStep) => readyStep < 0 ? int.MaxValue : readyStep + delays[index];
    }
}

namespace Tumble;

/// <summary>
/// The randomness gameplay may use: one sequence per world, always from the same seed, so a replayed run (the
/// stored level schedules, the solver) sees the same numbers as the run it replays. The process-wide
/// <c>Random.Shared</c> is banned in gameplay for that reason.
/// </summary>
public sealed class GameRandom
{
    public const int Seed = 20_261_225;

    private readonly Random _random = new(Seed);

    /// <summary>The sequence itself, for code that takes a <see cref="System.Random"/>.</summary>
    public Random Source => _random;

    /// <summary>The running world's sequence.</summary>
    public static GameRandom Current => Tumble.Engine.World.Current.PerRun<GameRandom>();

    /// <summary>A number in [0, 1).</summary>
    public float Next01() => (float)_random.NextDouble();

    /// <summary>A number in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();
}

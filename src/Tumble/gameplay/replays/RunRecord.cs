using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// One run of a level, enough to play it again: the simulation is deterministic on its fixed step, so the level,
/// the version of its content and the steps of the taps are the whole run. Steps count from the moment play
/// starts, like the stored tap schedules beside the levels; the avatar's position after each step is kept too,
/// so a ghost can follow the run without a second simulation.
/// </summary>
public sealed class RunRecord
{
    /// <summary>The level's template name ("Level07").</summary>
    public string Level { get; set; } = "";

    /// <summary>The content hash of the level the run was played on (<see cref="VersionOf"/>).</summary>
    public string LevelVersion { get; set; } = "";

    /// <summary>The fixed step of each tap, counted from the start of play.</summary>
    public List<int> Taps { get; set; } = [];

    /// <summary>The steps the run lasted.</summary>
    public int Steps { get; set; }

    public bool Won { get; set; }

    /// <summary>Played with the slow-time assist at some point: kept as the last run, never as a best run.</summary>
    public bool Assisted { get; set; }

    /// <summary>The avatar's position after each step, x then y, in whole units.</summary>
    public List<int> Path { get; set; } = [];

    public int PathLength => Path.Count / 2;

    public Vector2 PositionAt(int step)
    {
        if (PathLength == 0) return Vector2.Zero;
        int i = Math.Clamp(step, 0, PathLength - 1) * 2;
        return new Vector2(Path[i], Path[i + 1]);
    }

    public void AddPosition(Vector2 p)
    {
        Path.Add((int)MathF.Round(p.X));
        Path.Add((int)MathF.Round(p.Y));
    }

    /// <summary>What keeps a record from being played: null when it is well formed.</summary>
    public string? Fault()
    {
        if (string.IsNullOrEmpty(Level) || Level.Length > 64) return "no level name";
        if (string.IsNullOrEmpty(LevelVersion) || LevelVersion.Length > 64) return "no level version";
        if (Steps < 0 || Steps > MaxSteps) return "a length of " + Steps + " steps";
        if (Taps is null || Taps.Count > Steps + 1) return "more taps than steps";
        for (int i = 0; i < Taps.Count; i++)
            if (Taps[i] < 0 || Taps[i] > Steps || (i > 0 && Taps[i] <= Taps[i - 1])) return "taps out of order";
        if (Path is null || Path.Count % 2 != 0 || Path.Count > 2 * (MaxSteps + 1)) return "a broken path";
        return null;
    }

    /// <summary>An hour of play: longer runs are not kept.</summary>
    public const int MaxSteps = 180_000;

    /// <summary>A short content hash of a level template: a replay of another version is refused, never mis-played.</summary>
    public static string VersionOf(Template level)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(level.Root.GetRawText()));
        return Convert.ToHexStringLower(hash, 0, 12);
    }
}

using System.Globalization;
using System.Text.Json;

namespace Tumble.Solver.Search;

/// <summary>
/// The search options a level needs beyond its profile's defaults, as given on the command line
/// (<c>--step 3 --beam 16</c>) and recorded with the schedule they found, so that the next search of that level
/// starts from what worked. Unset options are the profile's; none set is the plain search.
/// </summary>
public sealed record SearchOverrides
{
    public int? Step { get; init; }
    public int? Beam { get; init; }
    public int? MaxDelay { get; init; }
    public int? MaxTaps { get; init; }
    public int? Finalists { get; init; }
    public int? MaxShift { get; init; }
    public int? MinSteps { get; init; }

    public static readonly SearchOverrides None = new();

    public bool IsEmpty => this == None;

    /// <summary>The command-line names, in the order they are written, with the file's names beside them.</summary>
    private static readonly (string Flag, string Json)[] Names =
    [
        ("--step", "step"), ("--beam", "beam"), ("--max-delay", "maxDelay"), ("--max-taps", "maxTaps"),
        ("--finalists", "finalists"), ("--max-shift", "maxShift"), ("--min-steps", "minSteps"),
    ];

    public static bool IsFlag(string arg) => Names.Any(n => n.Flag == arg);

    private int? Get(int i) => i switch
    {
        0 => Step,
        1 => Beam,
        2 => MaxDelay,
        3 => MaxTaps,
        4 => Finalists,
        5 => MaxShift,
        _ => MinSteps,
    };

    private SearchOverrides With(int i, int v) => i switch
    {
        // At least one step between delays, one place kept, one finalist, one tap; windows are looked at three
        // steps each way at least (the narrowest a schedule may have).
        0 => this with { Step = Math.Max(1, v) },
        1 => this with { Beam = Math.Max(1, v) },
        2 => this with { MaxDelay = Math.Max(0, v) },
        3 => this with { MaxTaps = Math.Max(1, v) },
        4 => this with { Finalists = Math.Max(1, v) },
        5 => this with { MaxShift = Math.Max(3, v) },
        _ => this with { MinSteps = Math.Max(0, v) },
    };

    /// <summary>This with the option of command-line name <paramref name="flag"/> set.</summary>
    public SearchOverrides WithFlag(string flag, int value) => With(Array.FindIndex(Names, n => n.Flag == flag), value);

    /// <summary>The options as command-line arguments, for a child process.</summary>
    public IEnumerable<string> ToArgs()
    {
        for (int i = 0; i < Names.Length; i++)
            if (Get(i) is int v)
            {
                yield return Names[i].Flag;
                yield return v.ToString(CultureInfo.InvariantCulture);
            }
    }

    public override string ToString() => IsEmpty ? "defaults" : string.Join(" ", ToArgs());

    /// <summary>The search's options with these in place of the profiles' own.</summary>
    public SearchOptions ApplyTo(SearchOptions o) => o with
    {
        DelayStep = Step ?? o.DelayStep,
        Beam = Beam ?? o.Beam,
        MaxDelay = MaxDelay ?? o.MaxDelay,
        MaxTaps = MaxTaps ?? o.MaxTaps,
        Finalists = Finalists ?? o.Finalists,
        MaxShift = MaxShift ?? o.MaxShift,
        MinEndStep = MinSteps ?? o.MinEndStep,
    };

    /// <summary>One JSON object on one line, the options set only.</summary>
    public string ToJson() =>
        "{" + string.Join(", ", Enumerable.Range(0, Names.Length).Where(i => Get(i) is not null)
            .Select(i => JsonSerializer.Serialize(Names[i].Json) + ": " + Get(i)!.Value.ToString(CultureInfo.InvariantCulture))) + "}";

    /// <summary>The options of a JSON object; the fault (a name it does not know, a value that is no whole number) otherwise.</summary>
    public static SearchOverrides? FromJson(JsonElement e, out string? fault)
    {
        fault = null;
        if (e.ValueKind != JsonValueKind.Object)
        {
            fault = "is not an object";
            return null;
        }
        var o = None;
        foreach (var p in e.EnumerateObject())
        {
            int i = Array.FindIndex(Names, n => n.Json == p.Name);
            if (i < 0)
            {
                fault = "holds \"" + p.Name + "\", which is no search option";
                return null;
            }
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v) || v < 0)
            {
                fault = "\"" + p.Name + "\" is not a whole number from 0";
                return null;
            }
            o = o.With(i, v);
        }
        return o;
    }
}

using System.Globalization;

namespace Tumble.SaveTrial;

/// <summary>
/// Kills the real game while it saves and checks what a player would find afterwards.
///   play [--saves N]                        the game itself, headless, saving in a loop (N saves, or until killed)
///   kill [--runs N] [--parallel P] [--seed S] [--keep]
///                                           N kills of "play" at random moments around its writes, then the count
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 0) return Usage();
        var options = Options.Parse(args.Skip(1));
        if (options is null) return Usage();
        return args[0] switch
        {
            "play" => PlayingChild.Run(options.Int("saves", -1)),
            "kill" => KillTrial.Run(options.Int("runs", 500), options.Int("parallel", 4), options.Int("seed", Environment.TickCount), options.Has("keep")),
            _ => Usage(),
        };
    }

    private static int Usage()
    {
        Console.Error.WriteLine("""
            usage: Tumble.SaveTrial play [--saves N]
                   Tumble.SaveTrial kill [--runs N] [--parallel P] [--seed S] [--keep]
              play   the real game, headless, in $XDG_DATA_HOME/Tumble: loads the save, then saves again and again
                     (N times, or until killed), printing each step; write faults and messages are printed too
              kill   starts "play" N times in private data folders, kills it (SIGKILL) at a random moment around
                     a write, checks the save, its backup, the cloud copy and the settings after each kill and after
                     the next start, and prints old/new/corrupt/missing and the temporaries left over
            """);
        return 2;
    }
}

internal sealed class Options
{
    private readonly Dictionary<string, string?> _values = new(StringComparer.Ordinal);

    public static Options? Parse(IEnumerable<string> args)
    {
        var o = new Options();
        string? pending = null;
        foreach (var a in args)
        {
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (pending is not null) o._values[pending] = null;
                pending = a[2..];
            }
            else if (pending is not null)
            {
                o._values[pending] = a;
                pending = null;
            }
            else return null;
        }
        if (pending is not null) o._values[pending] = null;
        return o;
    }

    public bool Has(string name) => _values.ContainsKey(name);

    public int Int(string name, int fallback) =>
        _values.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i) ? i : fallback;
}

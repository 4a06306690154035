/*
 * Runs one edit or query on the ticket list of a level's music timeline per call. The second
 * argument is resolved to a path and opened as a TimeLineFile, the words after it are gathered
 * into an option table, and the first argument picks the command. Queries print and return at
 * once, while edits change the tree in memory and fall through to a shared save and ticket count.
 * Exit codes are 0 for success, 1 for a reported error and 2 for wrong usage.
 */
using System.Globalization;
using System.Numerics;
using Tumble;
using Tumble.TimeLineTool;

const string Usage = """
    Edits the music timeline of a level file (a path, or a level name under content/levels).
      list LEVEL                         the tickets, in file order
      add LEVEL FRAME [--obj T] [--at X,Y] [--destroy S] [--name N]
      beats LEVEL TRACK FROM TO [--every K] [--obj T] [--at X,Y[;X,Y...]] [--destroy-beats D] [--name N]
                                         one ticket on every K-th beat of TRACK from beat FROM to TO (inclusive),
                                         cycling through the positions
      copy LEVEL INDEX [--end]           copy a ticket before itself (or to the end)
      delete LEVEL INDEX
      frames LEVEL                       frames from times, tickets sorted by time
      last-frame LEVEL
    """;

if (args.Length < 2)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
try
{
    // The level opens before the command is looked at, so an unknown command on an unreadable
    // level ends with 1, not 2.
    var file = TimeLineFile.Open(LevelPath(args[1]));
    var opts = Options(args.Skip(2));
    switch (args[0])
    {
        case "list":
            foreach (var line in file.Describe()) Console.WriteLine(line);
            return 0;
        case "last-frame":
            Console.WriteLine(file.GetLastFrame());
            return 0;
        case "add":
            file.AddTicket(Int(args, 2), opts.GetValueOrDefault("obj"), Positions(opts).FirstOrDefault(),
                Float(opts, "destroy", -1), opts.GetValueOrDefault("name"));
            break;
        case "beats":
        {
            if (!LevelMusic.Tracks.TryGetValue(Arg(args, 2), out var track)) throw new ArgumentException("no track named " + args[2]);
            // The cast drops the fraction: 2.5 becomes 2, and 0.5 becomes 0, which the next check
            // refuses because the loop would never advance.
            int from = Int(args, 3), to = Int(args, 4), every = (int)Float(opts, "every", 1);
            if (every <= 0) throw new ArgumentException("--every must be positive");
            var at = Positions(opts).ToList();
            float destroyBeats = Float(opts, "destroy-beats", -1);
            int k = 0;
            // With FROM 0, TO 8, K 4 and two positions, beats 0, 4 and 8 take the first, second
            // and first position.
            for (int b = from; b <= to; b += every, k++)
                file.AddAt(track.BeatTime(b), opts.GetValueOrDefault("obj"), at.Count == 0 ? null : at[k % at.Count],
                    destroyBeats > 0 ? destroyBeats * track.BeatSeconds : -1, opts.GetValueOrDefault("name") ?? "beat " + b);
            break;
        }
        case "copy":
            file.Copy(Int(args, 2), opts.ContainsKey("end"));
            break;
        case "delete":
            file.Delete(Int(args, 2));
            break;
        case "frames":
            file.GenerateFrameInfo();
            break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
    // Reached only when an edit finished without throwing, so a failed command leaves the level
    // file as it was.
    file.Save();
    Console.WriteLine($"{file.Path}: {file.Tickets.Count} tickets");
    return 0;
}
catch (Exception ex) when (ex is IOException or InvalidDataException or ArgumentException or FormatException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine("error: " + ex.Message);
    return 1;
}

static string LevelPath(string level) =>
    File.Exists(level) ? level : Path.Combine("content", "levels", level.EndsWith(".json", StringComparison.Ordinal) ? level : level + ".json");

// The index counts from 0 but the message from 1: a missing args[2] is reported as argument 3.
static string Arg(string[] a, int i) => i < a.Length ? a[i] : throw new ArgumentException("missing argument " + (i + 1));

static int Int(string[] a, int i) => int.Parse(Arg(a, i), CultureInfo.InvariantCulture);

static float Float(Dictionary<string, string> o, string key, float fallback) =>
    o.TryGetValue(key, out var v) ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;

// Being lazy, it raises a malformed position only when the caller's enumeration gets there.
static IEnumerable<Vector2> Positions(Dictionary<string, string> o)
{
    if (!o.TryGetValue("at", out var v)) yield break;
    foreach (var p in v.Split(';', StringSplitOptions.RemoveEmptyEntries))
    {
        var xy = p.Split(',');
        if (xy.Length != 2) throw new FormatException("a position is X,Y: " + p);
        yield return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }
}

static Dictionary<string, string> Options(IEnumerable<string> rest)
{
    var o = new Dictionary<string, string>();
    var list = rest.ToList();
    for (int i = 0; i < list.Count; i++)
    {
        if (!list[i].StartsWith("--", StringComparison.Ordinal)) continue;
        // Only a double dash marks an option, so a negative value such as -3,2 is still taken as a
        // value.
        bool hasValue = i + 1 < list.Count && !list[i + 1].StartsWith("--", StringComparison.Ordinal);
        o[list[i][2..]] = hasValue ? list[++i] : "";
    }
    return o;
}

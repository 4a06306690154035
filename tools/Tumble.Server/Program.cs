/*
 * Runs the resource server from the command line. The argument loop fills a few locals and one
 * FaultPlan, and the first argument it cannot use ends the program with code 2 before anything
 * listens. Once the root folder is known to exist, ResServer.StartAsync gets the settings, the
 * address it reports goes to stdout, and the program waits for shutdown.
 */
using System.Globalization;
using Tumble.Server;

const string Usage = """
    usage: Tumble.Server --root DIR [--port N] [--fault KIND[:TARGET]]... [--stall-seconds S] [--throttle BYTES_PER_SECOND] [--no-ranges] [--inbox DIR] [--clearance TOKEN]
      serves DIR/VERSION/PLATFORM/FILE at http://127.0.0.1:N/ResServer/VERSION/PLATFORM/FILE and the UTC time at /time (JSON) and /time/ms ("T:" + milliseconds).
      --port 0 (the default) picks a free port; the first line printed is "listening http://127.0.0.1:PORT".
      faults, for testing: drop, cut, truncate, stall, 500, corrupt; TARGET is a file name, "*" (every bundle,
      the default), "all" (every file, the version file too) or "time/ms" (the time service). --throttle sends bundles at that rate (the version
      file at full speed), so an update stays on screen. --no-ranges answers range requests with the whole file.
      the debug services: log lines at /pebbleapp/pebbleapp/Log/log.php go to INBOX/logs/APP.log, records posted to
      /OtterTool/Save/save.php to INBOX/saves/; INBOX is DIR-inbox beside the root unless --inbox is given; both ask
      for the header CLEARANCE with TOKEN (the game's default unless --clearance is given).
    """;

string? root = null;
var port = 0;
string? inboxFolder = null;
string? clearance = null;
var faults = new FaultPlan();
for (var i = 0; i < args.Length; i++)
{
    // Null after the last argument, so an option that needs a value fails its guard there and
    // reaches default. Cases that use the value also advance i, or it would be read as the next
    // option.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--root" when value is not null: root = value; i++; break;
        case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535: i++; break;
        // Rules are kept per target, so a later one for the same target replaces the earlier;
        // "cut" alone is stored under "*".
        case "--fault" when value is not null && FaultPlan.TryParseRule(value, out var kind, out var target): faults.Set(kind, target); i++; break;
        case "--stall-seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0:
            faults.StallTime = TimeSpan.FromSeconds(s);
            i++;
            break;
        // Zero is refused; leaving the option out keeps the rate at 0, which means full speed.
        case "--throttle" when long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) && rate > 0:
            faults.ThrottleBytesPerSecond = rate;
            i++;
            break;
        case "--no-ranges": faults.IgnoreRanges = true; break;
        case "--inbox" when value is not null: inboxFolder = value; i++; break;
        case "--clearance" when value is not null: clearance = value; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"\n{Usage}");
            return 2;
    }
}
if (root is null || !Directory.Exists(root))
{
    Console.Error.WriteLine(root is null ? Usage : $"folder {root} does not exist");
    return 2;
}

await using var server = await ResServer.StartAsync(root, port, faults, new Inbox(inboxFolder ?? Inbox.DefaultFolderFor(root), clearance));
// Read from the started server because port is still 0 when a free one was picked.
var host = server.Address.GetLeftPart(UriPartial.Authority);
Console.WriteLine("listening " + host);
Console.WriteLine($"serving {server.Root} at {server.ResServerUrl}/VERSION/PLATFORM/ (time at {host}/time and {host}/time/ms); Ctrl+C stops");
Console.WriteLine($"debug services write into {server.Inbox.Folder}");
Console.Out.Flush();
// Returning after this disposes the server, which allows two seconds for a graceful stop.
await server.WaitForShutdownAsync();
return 0;

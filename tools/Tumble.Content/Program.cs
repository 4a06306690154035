/*
 * Command line of the content tool, with two modes. With "png" first it writes one solid picture
 * and stops; otherwise it parses the options, works out the output folder and hands everything to
 * ContentBuilder.Build. The exit code is 0 on success, 1 when the build failed and 2 when the
 * arguments are wrong.
 */
using System.Globalization;
using Tumble;
using Tumble.Content;
using Tumble.Engine;

// Build-machine culture must not change the order of the version file.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
// Subscribed before any work starts, because the builder reports its faults only through Log and
// returns just a failed result. Levels below warning are dropped.
Log.MessageReceived += e =>
{
    if (e.Level >= LogLevel.Error) Console.Error.WriteLine("error: " + e.Message);
    else if (e.Level == LogLevel.Warning) Console.Error.WriteLine("warning: " + e.Message);
};

const string Usage = """
    usage:
      Tumble.Content --content DIR (--out DIR | --server-root DIR) [--platform Android] [--revision N]
          builds every top-level folder of DIR into a bundle; writes OUT/PLATFORM/ResVer.json and the bundles.
          --server-root R writes into R/APPVERSION, the layout the resource server serves.
      Tumble.Content png FILE WIDTH HEIGHT RRGGBBAA
          writes a solid-colour placeholder picture.
    """;

if (args.Length >= 1 && args[0] == "png")
{
    if (args.Length != 5 || !int.TryParse(args[2], out var w) || !int.TryParse(args[3], out var h) || w <= 0 || h <= 0
        || !uint.TryParse(args[4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    File.WriteAllBytes(args[1], PlaceholderPng.Solid(w, h, rgba));
    return 0;
}

string? content = null, output = null, serverRoot = null, platform = PlatformUtil.PlatformName;
var revision = 0;
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument. A "--content" without a value thus leaves content
    // null and ends in the usage text below.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--content": content = value; i++; break;
        case "--out": output = value; i++; break;
        case "--server-root": serverRoot = value; i++; break;
        case "--platform": platform = value ?? ""; i++; break;
        // NumberStyles.None accepts digits only, so "-1", "+1" or a missing value fails the
        // condition and falls through to the default case.
        case "--revision" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out revision): i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"\n{Usage}");
            return 2;
    }
}
// Exactly one of "--out" and "--server-root" must be given: both or neither makes the two null
// tests equal.
if (content is null || (output is null) == (serverRoot is null))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
output ??= Path.Combine(serverRoot!, AppVersion.Text);

var result = ContentBuilder.Build(new ContentBuilder.Options(content, output, platform, ResVersion.Make(AppVersion.Text, revision)));
if (!result.Ok) return 1;
Console.WriteLine($"content: {result.Bundles.Count} bundles in {Path.Combine(output, platform)} ({result.Written} files written), version {ResVersion.Make(AppVersion.Text, revision)}");
return 0;

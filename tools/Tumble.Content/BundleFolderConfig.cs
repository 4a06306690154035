/*
 * Reads a bundle folder's optional settings into a record that ContentBuilder copies into the
 * bundle's description. Read walks the top-level keys of the JSON object and returns the finished
 * record, or logs the first fault through Fail and returns null. ContentBuilder takes that null as
 * a failed bundle, so a mistake in the settings stops the build and isn't papered over with
 * defaults.
 */
using System.Text.Json;
using Tumble.Engine;

namespace Tumble.Content;

/// <summary>
/// The optional "bundle.json" of a bundle folder: {"dependencies":["table"],"packageLev":0,"netState":1}.
/// Every key may be left out; a bundle with no file depends on nothing, ships with level 0 and is fetched from the
/// resource server when the server lists it.
/// </summary>
public sealed record BundleFolderConfig(IReadOnlyList<string> Dependencies, int PackageLev, int NetState)
{
    public const string FileName = "bundle.json";

    public static readonly BundleFolderConfig Default = new([], 0, 1);

    /// <summary>
    /// A missing file gives Default; null means the file exists but has a fault, which is already
    /// logged. If a number key is repeated the last value wins, while repeated "dependencies"
    /// arrays add up.
    /// </summary>
    public static BundleFolderConfig? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return Default;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail(path, "$", "expected a JSON object");
            var deps = new List<string>();
            int lev = Default.PackageLev, net = Default.NetState;
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "dependencies":
                        if (p.Value.ValueKind != JsonValueKind.Array) return Fail(path, "dependencies", "expected an array of bundle names");
                        foreach (var d in p.Value.EnumerateArray())
                        {
                            if (d.ValueKind != JsonValueKind.String) return Fail(path, "dependencies", "expected bundle names as texts");
                            // Lower-cased because ContentBuilder lower-cases folder names and then
                            // compares names exactly: "Table" must become "table" to be found.
                            deps.Add(d.GetString()!.ToLowerInvariant());
                        }
                        break;
                    case "packageLev":
                        if (!p.Value.TryGetInt32(out lev) || lev < 0) return Fail(path, "packageLev", "expected a whole number of 0 or more");
                        break;
                    case "netState":
                        if (!p.Value.TryGetInt32(out net)) return Fail(path, "netState", "expected a whole number");
                        break;
                    default:
                        return Fail(path, p.Name, "unknown key (known: dependencies, packageLev, netState)");
                }
            }
            return new BundleFolderConfig(deps, lev, net);
        }
        catch (JsonException ex)
        {
            // JsonException counts lines and bytes from zero, so one is added to match what an
            // editor shows.
            return Fail(path, $"line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}", "not valid JSON");
        }
        catch (InvalidOperationException ex)
        {
            // TryGetInt32 throws this when the value is no number at all, such as
            // "packageLev":"1"; it returns false only for numbers like 1.5 that don't fit an int.
            return Fail(path, "$", ex.Message);
        }
    }

    private static BundleFolderConfig? Fail(string path, string place, string what)
    {
        Log.Error($"{path}: {place}: {what}");
        return null;
    }
}

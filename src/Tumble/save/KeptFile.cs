using System.Text.Json;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Reads one of the small files the game keeps beside the save: a missing file is simply none yet; one that is
/// too big or does not parse is logged and kept aside (so a later write cannot lose what it held); one that cannot
/// be read at all is left where it is and logged as a warning.
/// </summary>
public static class KeptFile
{
    /// <param name="parse">the file's value, or not ok (with the reason when known) when it is not a file we wrote</param>
    /// <param name="whenUnreadable">what the game goes on with when the file is put aside ("no best yet")</param>
    /// <param name="whenUnavailable">what it goes on with when the file cannot be read ("no best this run")</param>
    public static bool TryRead<T>(string path, long maxBytes, string what, Func<byte[], (bool Ok, T Value, string? Fault)> parse,
        string whenUnreadable, string whenUnavailable, out T value)
    {
        value = default!;
        try
        {
            if (!File.Exists(path)) return false;
            var length = new FileInfo(path).Length;
            var (ok, parsed, fault) = length <= maxBytes ? parse(File.ReadAllBytes(path)) : (false, default!, length + " bytes, more than any file of ours");
            if (ok)
            {
                value = parsed;
                return true;
            }
            var aside = AtomicFile.MoveAside(path);
            Log.Error(what + " file " + path + " is unreadable" + (fault is null ? "" : " (" + fault + ")") + "; kept aside as " +
                (aside ?? "(could not move it)") + ", " + whenUnreadable);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(what + " file " + path + " cannot be read (" + ex.Message + "); " + whenUnavailable);
        }
        return false;
    }

    /// <summary>Decodes a kept JSON file; null with the reason when it is not JSON of that shape.</summary>
    public static T? ParseJson<T>(ReadOnlySpan<byte> utf8, JsonSerializerOptions options, out string? fault) where T : class
    {
        fault = null;
        try { return JsonSerializer.Deserialize<T>(utf8, options); }
        catch (JsonException ex)
        {
            fault = "not valid JSON (" + ex.Message + ")";
            return null;
        }
    }
}

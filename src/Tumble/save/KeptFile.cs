using System.Text.Json;
using Tumble.Engine;

namespace Tumble;

/// <summary>What reading a kept file came to.</summary>
public enum KeptFileRead
{
    /// <summary>No file yet.</summary>
    Missing,
    Read,
    /// <summary>Not a file we wrote: moved aside, the game starts that record afresh and writes as usual.</summary>
    KeptAside,
    /// <summary>
    /// The file is there but what it holds could not be had (it could not be read, or a bad one could not be moved
    /// aside): the game goes on from memory and never writes over it this session, so nothing it holds is lost.
    /// </summary>
    Unavailable,
}

/// <summary>
/// Reads one of the small files the game keeps beside the save: a missing file is simply none yet; one that is
/// too big or does not parse is logged and kept aside (so a later write cannot lose what it held); one that cannot
/// be read at all is left where it is, logged as a warning, and not written over for the rest of the session.
/// </summary>
public static class KeptFile
{
    /// <param name="parse">the file's value, or not ok (with the reason when known) when it is not a file we wrote</param>
    /// <param name="whenUnreadable">what the game goes on with when the file is put aside ("no best yet")</param>
    /// <param name="whenUnavailable">what it goes on with when the file cannot be read ("no best this run")</param>
    public static KeptFileRead Read<T>(string path, long maxBytes, string what, Func<byte[], (bool Ok, T Value, string? Fault)> parse,
        string whenUnreadable, string whenUnavailable, out T value)
    {
        value = default!;
        const string Kept = "; it is left as it is and not written this session";
        try
        {
            if (!File.Exists(path)) return KeptFileRead.Missing;
            var bytes = BoundedRead.ReadAllBytes(path, maxBytes, out var length);
            var (ok, parsed, fault) = bytes is not null ? parse(bytes) : (false, default!, length + " bytes or more, more than any file of ours");
            if (ok)
            {
                value = parsed;
                return KeptFileRead.Read;
            }
            var aside = AtomicFile.MoveAside(path);
            Log.Error(what + " file " + path + " is unreadable" + (fault is null ? "" : " (" + fault + ")") + "; " +
                (aside is null ? "it could not be moved aside, " + whenUnavailable + Kept : "kept aside as " + aside + ", " + whenUnreadable));
            return aside is null ? KeptFileRead.Unavailable : KeptFileRead.KeptAside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(what + " file " + path + " cannot be read (" + ex.Message + "); " + whenUnavailable + Kept);
            return KeptFileRead.Unavailable;
        }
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

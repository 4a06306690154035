using System.Security.Cryptography;
using System.Text;

namespace Tumble.Server;

/// <summary>
/// Where the debug services keep what the game sends (log lines, uploaded records), and the access token they
/// ask for in the "CLEARANCE" header. The folder is apart from the served resource folder, so nothing received is
/// ever served back.
/// </summary>
public sealed class Inbox
{
    public const string ClearanceHeader = "CLEARANCE";
    /// <summary>The game's shipped token, so a development server and a fresh game agree out of the box.</summary>
    public const string DefaultClearance = "QZ_XV_KPLR";

    public Inbox(string folder, string? clearance = null)
    {
        Folder = Path.GetFullPath(folder);
        Clearance = string.IsNullOrEmpty(clearance) ? DefaultClearance : clearance;
    }

    public string Folder { get; }
    public string Clearance { get; }

    public string LogFolder => Path.Combine(Folder, "logs");
    public string SaveFolder => Path.Combine(Folder, "saves");

    /// <summary>The default inbox of a resource folder: a sibling folder named after it.</summary>
    public static string DefaultFolderFor(string root)
    {
        var full = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        return full + "-inbox";
    }

    /// <summary>Whether the request carries the token; compared in constant time.</summary>
    public bool IsCleared(HttpContext ctx)
    {
        var given = ctx.Request.Headers[ClearanceHeader].ToString();
        if (given.Length == 0) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(Clearance));
    }

    /// <summary>A piece of a file name made of letters, digits, '-' and '_' only, at most <paramref name="max"/> long.</summary>
    public static string SafeNamePart(string? text, int max = 40)
    {
        if (string.IsNullOrEmpty(text)) return "NULL";
        var sb = new StringBuilder(Math.Min(text.Length, max));
        foreach (var c in text)
        {
            if (sb.Length == max) break;
            sb.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        }
        return sb.ToString();
    }
}

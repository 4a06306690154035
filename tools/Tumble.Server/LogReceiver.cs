using System.Globalization;
using System.Text;

namespace Tumble.Server;

/// <summary>
/// The log service of the debug console: GET Path?log=TEXT&amp;app_id=APP&amp;tag=TAG&amp;type=1&amp;idx=N appends one
/// line "UTC-TIME\tTAG\tIDX\tTEXT" to logs/APP.log in the inbox and answers 200. A line stays one line (line
/// breaks and tabs are written as \n, \r, \t) and is cut at <see cref="MaxLogChars"/> characters; an application
/// name that is not a plain file name, or a missing text or index, is refused with 400; no token, 401.
/// </summary>
public static class LogReceiver
{
    public const string Path = "/pebbleapp/pebbleapp/Log/log.php";
    public const int MaxLogChars = 4000;
    public const int MaxTagChars = 200;
    public const int MaxAppIdChars = 64;

    private static readonly SemaphoreSlim Gate = new(1, 1);

    public static async Task<IResult> ReceiveAsync(HttpContext ctx, Inbox inbox)
    {
        if (!inbox.IsCleared(ctx)) return Results.StatusCode(StatusCodes.Status401Unauthorized);
        var q = ctx.Request.Query;
        string? log = q["log"];
        string appId = q["app_id"].ToString();
        string tag = q["tag"].ToString();
        if (log is null || !long.TryParse(q["idx"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var idx))
            return Results.BadRequest("log and idx are required");
        if (!IsPlainName(appId)) return Results.BadRequest("app_id must be a plain name");

        var line = new StringBuilder(64 + Math.Min(log.Length, MaxLogChars));
        line.Append(DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\t');
        AppendOneLine(line, tag, MaxTagChars);
        line.Append('\t').Append(idx.ToString(CultureInfo.InvariantCulture)).Append('\t');
        AppendOneLine(line, log, MaxLogChars);
        line.Append('\n');

        Directory.CreateDirectory(inbox.LogFolder);
        var file = System.IO.Path.Combine(inbox.LogFolder, appId + ".log");
        await Gate.WaitAsync(ctx.RequestAborted).ConfigureAwait(false);
        try { await File.AppendAllTextAsync(file, line.ToString(), Encoding.UTF8).ConfigureAwait(false); }
        finally { Gate.Release(); }
        return Results.Text("ok");
    }

    /// <summary>Letters, digits, '-', '_' and inner dots: never a path, never a hidden file.</summary>
    public static bool IsPlainName(string name) =>
        name.Length is > 0 and <= MaxAppIdChars && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');

    /// <summary>Appends at most <paramref name="max"/> characters of the text with its line breaks and tabs escaped.</summary>
    private static void AppendOneLine(StringBuilder into, string text, int max)
    {
        int n = Math.Min(text.Length, max);
        for (int i = 0; i < n; i++)
        {
            switch (text[i])
            {
                case '\n': into.Append("\\n"); break;
                case '\r': into.Append("\\r"); break;
                case '\t': into.Append("\\t"); break;
                case var c when char.IsControl(c): into.Append(' '); break;
                case var c: into.Append(c); break;
            }
        }
        if (text.Length > max) into.Append("…(+").Append((text.Length - max).ToString(CultureInfo.InvariantCulture)).Append(')');
    }
}

using System.Globalization;

namespace Tumble.Server;

/// <summary>
/// The time service the game's network clock asks: a plain-text reply of two characters ("T:") followed by the
/// current UTC time in milliseconds since 1970. A fault rule for the target "time/ms" makes it misbehave: drop or
/// cut closes the connection, 500 answers an error, stall waits before answering, corrupt and truncate answer 200
/// with text that is not a time.
/// </summary>
public static class TimeService
{
    public const string Path = "/time/ms";
    public const string FaultTarget = "time/ms";
    public const string Prefix = "T:";

    public static string Body(DateTimeOffset now) => Prefix + now.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);

    public static async Task ReplyAsync(HttpContext ctx, FaultPlan faults)
    {
        switch (faults.OwnRule(FaultTarget))
        {
            case FaultKind.Drop or FaultKind.Cut:
                ctx.Abort();
                return;
            case FaultKind.Error500:
                ctx.Response.StatusCode = StatusCodes.Status500InternalServerError;
                return;
            case FaultKind.Stall:
                try { await Task.Delay(faults.StallTime, ctx.RequestAborted).ConfigureAwait(false); }
                catch (OperationCanceledException) { return; }
                break;
            case FaultKind.Corrupt or FaultKind.Truncate:
                await Write(ctx, "<html>busy</html>").ConfigureAwait(false);
                return;
        }
        await Write(ctx, Body(DateTimeOffset.UtcNow)).ConfigureAwait(false);
    }

    private static Task Write(HttpContext ctx, string text)
    {
        ctx.Response.ContentType = "text/plain; charset=utf-8";
        return ctx.Response.WriteAsync(text, ctx.RequestAborted);
    }
}

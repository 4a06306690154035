using System.Globalization;
using Microsoft.Extensions.Primitives;

namespace Tumble.Server;

/// <summary>
/// The one byte range a GET asks for ("bytes=FROM-", "bytes=FROM-TO", "bytes=-LAST"). Several ranges, another
/// unit or a malformed header are answered with the whole file, which a client must accept from any server.
/// </summary>
public static class ByteRange
{
    public enum Answer
    {
        Whole,
        Partial,
        Unsatisfiable,
    }

    public static Answer Select(StringValues header, int length, out int from, out int count)
    {
        from = 0;
        count = length;
        if (header.Count != 1 || header[0] is not { } text || !text.StartsWith("bytes=", StringComparison.OrdinalIgnoreCase)) return Answer.Whole;
        var ranges = text["bytes=".Length..].Trim();
        var dash = ranges.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0 || ranges.Contains(',', StringComparison.Ordinal)) return Answer.Whole;
        var first = ranges[..dash].Trim();
        var last = ranges[(dash + 1)..].Trim();
        if (first.Length == 0)
        {
            // The last N bytes.
            if (!TryParse(last, out var suffix)) return Answer.Whole;
            if (suffix == 0) return Answer.Unsatisfiable;
            count = (int)Math.Min(suffix, length);
            from = length - count;
            return Answer.Partial;
        }
        if (!TryParse(first, out var start)) return Answer.Whole;
        long end = length - 1;
        if (last.Length > 0)
        {
            if (!TryParse(last, out end) || end < start) return Answer.Whole;
            end = Math.Min(end, length - 1);
        }
        if (start >= length) return Answer.Unsatisfiable;
        from = (int)start;
        count = (int)(end - start + 1);
        return Answer.Partial;
    }

    private static bool TryParse(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}

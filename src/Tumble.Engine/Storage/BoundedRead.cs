namespace Tumble.Engine;

/// <summary>
/// Reads a whole file of ours that has a size it cannot pass. The length the file system states is not trusted
/// alone: a link to a device or a file still growing states one length and gives more, so the reading itself
/// stops one byte past the bound.
/// </summary>
public static class BoundedRead
{
    /// <summary>The file's bytes; null when it holds more than <paramref name="maxBytes"/> (its stated length in <paramref name="length"/>).</summary>
    public static byte[]? ReadAllBytes(string path, long maxBytes, out long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        length = stream.CanSeek ? stream.Length : -1;
        if (length > maxBytes) return null;
        var buffer = new byte[(int)Math.Min(maxBytes + 1, Math.Max(length, 0) + 1)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    length = Math.Max(length, total);
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes)
        {
            length = Math.Max(length, total);
            return null;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }
}

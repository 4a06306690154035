using ProtoBuf;

namespace Tumble;

/// <summary>
/// Finds where a table file that failed to decode goes wrong, for the error report: walks the top-level fields of
/// the message and decodes each row on its own. Runs only after a failure, so it favours clarity over speed.
/// </summary>
internal static class TableFaultLocator
{
    private const int RowsTag = 1;

    /// <summary>A description naming the byte offset (in the whole file) or the row at fault; null when not found.</summary>
    public static string? Locate<TRow>(ReadOnlyMemory<byte> file) where TRow : class
    {
        var bytes = file.Span;
        var pos = TableFile.HeaderLength;
        var row = 0;
        while (pos < bytes.Length)
        {
            var start = pos;
            if (!TryReadVarint(bytes, ref pos, out var key)) return $"a field key at byte {start} is cut off or too long";
            var tag = key >> 3;
            var wireType = (int)(key & 7);
            if (tag == 0) return $"a field numbered 0 at byte {start}";
            switch (wireType)
            {
                case 0:
                    if (!TryReadVarint(bytes, ref pos, out _)) return $"field {tag} at byte {start}: its number is cut off or too long";
                    break;
                case 1:
                case 5:
                    var size = wireType == 1 ? 8 : 4;
                    if (bytes.Length - pos < size) return $"field {tag} at byte {start}: its {size}-byte value is cut off";
                    pos += size;
                    break;
                case 2:
                    if (!TryReadVarint(bytes, ref pos, out var length)) return $"field {tag} at byte {start}: its length is cut off or too long";
                    var remaining = bytes.Length - pos;
                    if (length > (ulong)remaining) return $"field {tag} at byte {start} claims {length} bytes where {remaining} remain";
                    if (tag == RowsTag)
                    {
                        if (DescribeRowFault<TRow>(file.Slice(pos, (int)length)) is { } rowFault)
                            return $"row {row} (bytes {start}-{pos + (int)length - 1}) {rowFault}";
                        row++;
                    }
                    pos += (int)length;
                    break;
                case 3:
                case 4:
                    // Groups nest; the decoder's own report is as precise as a walk would be.
                    return null;
                default:
                    return $"field {tag} at byte {start} has the invalid wire type {wireType}";
            }
        }
        return null;
    }

    private static string? DescribeRowFault<TRow>(ReadOnlyMemory<byte> row) where TRow : class
    {
        try
        {
            Serializer.Deserialize<TRow>(row);
            return null;
        }
        catch (Exception ex)
        {
            return $"does not decode as {typeof(TRow).Name}: {ex.Message}";
        }
    }

    private static bool TryReadVarint(ReadOnlySpan<byte> bytes, ref int pos, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64 && pos < bytes.Length; shift += 7)
        {
            var b = bytes[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }
}

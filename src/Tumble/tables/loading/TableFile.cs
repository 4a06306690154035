using System.Diagnostics.CodeAnalysis;
using ProtoBuf;

namespace Tumble;

/// <summary>
/// The layout of a table file: a 3-byte header whose content readers ignore, then one Protocol Buffers message
/// holding the repeated field <c>rows</c>. Decoding never throws: a broken file comes back as a fault text.
/// </summary>
public static class TableFile
{
    public const int HeaderLength = 3;

    /// <summary>The bundle every table file is stored in.</summary>
    public const string BundleName = "table";

    public const string AssetPrefix = "c_table_";

    /// <summary>What the table build writes in front of the message; any three bytes are accepted on reading.</summary>
    private static readonly byte[] Header = [0, 0, 0];

    /// <summary>The asset name of the table whose rows are of type <typeparamref name="TRow"/>.</summary>
    public static string AssetName<TRow>() => AssetPrefix + typeof(TRow).Name;

    public static string AssetName(Type rowType) => AssetPrefix + rowType.Name;

    public static bool TryDecode<TArray>(ReadOnlyMemory<byte> file, [NotNullWhen(true)] out TArray? message, out string fault)
        where TArray : class => TryDecode<TArray, object>(file, out message, out fault);

    /// <summary>
    /// Decodes a table file. On failure <paramref name="fault"/> says what is wrong and, where the wire format
    /// allows, at which byte of the file (counting the header) or in which row of type <typeparamref name="TRow"/>.
    /// </summary>
    public static bool TryDecode<TArray, TRow>(ReadOnlyMemory<byte> file, [NotNullWhen(true)] out TArray? message, out string fault)
        where TArray : class where TRow : class
    {
        message = null;
        if (file.Length < HeaderLength)
        {
            fault = file.Length == 0
                ? "the file is empty"
                : $"the file has {file.Length} byte(s), shorter than its {HeaderLength}-byte header";
            return false;
        }
        try
        {
            message = Serializer.Deserialize<TArray>(file[HeaderLength..]);
            if (message is null)
            {
                fault = "the message decoded to nothing";
                return false;
            }
            fault = "";
            return true;
        }
        catch (Exception ex)
        {
            message = null;
            var place = typeof(TRow) == typeof(object) ? null : TableFaultLocator.Locate<TRow>(file);
            fault = place is null
                ? $"the message does not decode ({ex.GetType().Name}: {ex.Message})"
                : $"the message does not decode: {place} ({ex.GetType().Name})";
            return false;
        }
    }

    public static byte[] Encode<TArray>(TArray message) where TArray : class
    {
        using var stream = new MemoryStream();
        stream.Write(Header);
        Serializer.Serialize(stream, message);
        return stream.ToArray();
    }
}

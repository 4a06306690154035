using ProtoBuf;
using ProtoBuf.Meta;

namespace Tumble;

public sealed partial class Game_Data
{
    /// <summary>The record as the bytes of the save file (and of the cloud copy).</summary>
    public byte[] Encode()
    {
        using var buffer = new MemoryStream();
        Serializer.Serialize(buffer, this);
        return buffer.ToArray();
    }

    /// <summary>
    /// Decodes a record. Unknown fields are skipped and packed lists are read as well as unpacked ones. Bytes
    /// beyond <see cref="MaxSaveBytes"/> or lists beyond <see cref="MaxListEntries"/> are refused, so that no file
    /// can make the game slow or large. On failure <paramref name="error"/> tells what went wrong (and at which
    /// byte); nothing is thrown.
    /// </summary>
    public static bool TryDecode(ReadOnlyMemory<byte> bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Game_Data? record, out string error)
    {
        record = null;
        if (bytes.Length > MaxSaveBytes)
        {
            error = $"{bytes.Length} bytes, more than the {MaxSaveBytes} a save may hold";
            return false;
        }
        if (!TryDecodeUnbounded(bytes, out var decoded, out error)) return false;
        if (decoded.chapterBestTime.Count > MaxListEntries || decoded.pickUpItem.Count > MaxListEntries)
        {
            error = $"the lists hold {decoded.chapterBestTime.Count} and {decoded.pickUpItem.Count} entries, more than the {MaxListEntries} a save may hold";
            return false;
        }
        record = decoded;
        return true;
    }

    private static bool TryDecodeUnbounded(ReadOnlyMemory<byte> bytes, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Game_Data? record, out string error)
    {
        using var reader = ProtoReader.State.Create(bytes, RuntimeTypeModel.Default);
        try
        {
            record = reader.DeserializeRoot<Game_Data>();
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            record = null;
            error = $"{ex.Message} (near byte {reader.GetPosition()} of {bytes.Length})";
            return false;
        }
    }
}

using System.Buffers;

namespace Tumble;

/// <summary>
/// Bytes as hexadecimal text, the form in which the native cloud store keeps binary values: two upper-case digits
/// per byte, no separators.
/// </summary>
public static class HexText
{
    public static string Bytes2String(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// The bytes of a hexadecimal text (white space around it is ignored, either case of digit is read). Yields no
    /// bytes (null) for an empty text, a text of odd length or one holding anything but hexadecimal digits, so that
    /// the caller can tell a broken text from an empty value.
    /// </summary>
    public static byte[]? String2Bytes(string? text)
    {
        if (text is null) return null;
        var digits = text.AsSpan().Trim();
        if (digits.Length == 0 || digits.Length % 2 != 0) return null;
        var bytes = new byte[digits.Length / 2];
        return Convert.FromHexString(digits, bytes, out _, out _) == OperationStatus.Done ? bytes : null;
    }
}

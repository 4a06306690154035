using System.Security.Cryptography;

namespace Tumble.Engine;

/// <summary>
/// The content hash that names one version of a bundle: MD5 of the whole file, as 32 lower-case hex digits.
/// MD5 is used as a content identity (the version file says which bytes are expected, the cache keys files by it),
/// not as a security check: anyone who can change the version file can change the hash with it.
/// </summary>
public static class BundleHash
{
    public const int HexLength = 32;

    public static string Compute(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>Incremental form for streamed downloads; <see cref="Finish"/> gives the same text as <see cref="Compute"/>.</summary>
    public static IncrementalHash CreateIncremental() => IncrementalHash.CreateHash(HashAlgorithmName.MD5);

    public static string Finish(IncrementalHash hash) => Convert.ToHexStringLower(hash.GetHashAndReset());

    /// <summary>True for exactly 32 hex digits of either case.</summary>
    public static bool IsValid(string? text)
    {
        if (text is null || text.Length != HexLength) return false;
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>The canonical (lower-case) text, or null when the text is not a hash.</summary>
    public static string? Normalize(string? text) => IsValid(text) ? text!.ToLowerInvariant() : null;

    /// <summary>The hash as a 128-bit value (first hex digit most significant).</summary>
    public static bool TryParse(string? text, out UInt128 value)
    {
        value = default;
        return IsValid(text) && UInt128.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier,
            System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}

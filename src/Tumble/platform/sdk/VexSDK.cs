using System.Text;
using Tumble;
using Tumble.Engine;

namespace Brindle;

/// <summary>
/// The facade of the maker's native SDK, holding its platform implementation (none unless one is installed), and
/// the text helpers used with it.
/// </summary>
public sealed class VexSDK
{
    public const int LogPieceLength = 5000;

    /// <summary>
    /// Makes the platform implementation when the SDK manager creates the facade; the desktop program installs
    /// its own, a build without a native SDK leaves none.
    /// </summary>
    public static Func<VexSDKImpl?> CreateImpl { get => Hooks.Current.CreateVexSDK; set => Hooks.Current.CreateVexSDK = value; }

    public VexSDKImpl? sdk;

    /// <summary>Upper-case hexadecimal, two digits per byte, no separators.</summary>
    public static string Bytes2String(byte[]? msg) => msg is null ? "" : HexText.Bytes2String(msg);

    /// <summary>
    /// The lenient reading of hexadecimal text: trimmed; empty or odd length gives null; every pair of characters
    /// becomes one byte through <see cref="CharToHex"/>, so characters that are not upper-case digits still give
    /// a byte (lower-case letters count as 0). Data that must not be misread (the save's cloud copy) is read with
    /// <see cref="HexText.String2Bytes"/>, which refuses such text instead.
    /// </summary>
    public static byte[]? String2Bytes(string? msg)
    {
        if (msg is null) return null;
        var text = msg.Trim();
        if (text.Length == 0 || text.Length % 2 != 0) return null;
        var bytes = new byte[text.Length / 2];
        for (int i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(CharToHex(text[2 * i]) * 16 + CharToHex(text[2 * i + 1]));
        return bytes;
    }

    /// <summary>'0'–'9' give 0–9, 'A'–'Z' give 10–35, anything else 0 (lower-case letters included).</summary>
    public static int CharToHex(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'A' and <= 'Z' => ch - 'A' + 10,
        _ => 0,
    };

    public static string Base64Encode(string? message) => Convert.ToBase64String(Encoding.UTF8.GetBytes(message ?? ""));

    /// <summary>
    /// Logs the size of a long text and of its pieces of at most <see cref="LogPieceLength"/> characters. The
    /// texts that pass through here are stored data (the save's cloud copy among them), so their content never
    /// reaches the log: only how much there is.
    /// </summary>
    public static void LogStr(string? str)
    {
        if (string.IsNullOrEmpty(str))
        {
            Log.Info("LogStr:Empty");
            return;
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Length:{0}", str.Length));
        for (int at = 0, piece = 0; at < str.Length; at += LogPieceLength, piece++)
        {
            int length = Math.Min(LogPieceLength, str.Length - at);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SubStr:{0} ({1} characters)", piece, length));
        }
    }
}

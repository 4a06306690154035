using System.Globalization;
using Tumble.Engine;

public static partial class GameUtil
{
    /// <summary>
    /// Splits <paramref name="str"/> at <paramref name="separator"/> and converts each piece; a piece that does not
    /// convert becomes the default of <typeparamref name="T"/>, so positions in the list are kept. Empty text gives
    /// an empty array.
    /// </summary>
    public static T[] String2TArray<T>(string? str, char separator = ',', bool log = false) => String2TArray(str, default(T)!, separator, log);

    /// <param name="defaultValue">what a piece that does not convert becomes</param>
    /// <param name="log">kept for callers that pass it; a bad piece is never logged here</param>
    public static T[] String2TArray<T>(string? str, T defaultValue, char separator = ',', bool log = false)
    {
        _ = log;
        if (string.IsNullOrEmpty(str)) return [];
        var pieces = str.Split(separator);
        var result = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
            result[i] = TryConvert<T>(pieces[i], out var value, out _) ? value : defaultValue;
        return result;
    }

    /// <summary>The elements' invariant texts joined with <paramref name="separator"/>; empty for none.</summary>
    public static string TArray2String<T>(IEnumerable<T>? data, char separator = ',') =>
        data is null ? "" : string.Join(separator, data.Select(d => Convert.ToString(d, CultureInfo.InvariantCulture)));

    /// <summary>One piece of text as <typeparamref name="T"/> (numbers in the invariant culture, enumerations by name or number).</summary>
    internal static bool TryConvert<T>(string piece, out T value, out string error)
    {
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            object converted = target.IsEnum ? Enum.Parse(target, piece) : Convert.ChangeType(piece, target, CultureInfo.InvariantCulture);
            value = (T)converted;
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            value = default!;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>"#RRGGBB" in upper-case hexadecimal; alpha is dropped.</summary>
    public static string ColorToHex(Color color) =>
        string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", ToByte(color.R), ToByte(color.G), ToByte(color.B));

    /// <summary>
    /// Reads "#RRGGBB", "RRGGBBAA", "0xRRGGBB" and the like: red, green and blue from the first three pairs of
    /// digits, alpha from the fourth when there are exactly eight digits, else opaque. Text that is not such a
    /// colour never throws: what cannot be read counts as 0, and a warning names the text.
    /// </summary>
    public static Color HexToColor(string? hex)
    {
        var digits = (hex ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        bool ok = digits.Length is 6 or 8;
        byte Pair(int i)
        {
            if (i + 2 <= digits.Length && byte.TryParse(digits.AsSpan(i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)) return b;
            ok = false;
            return 0;
        }
        byte r = Pair(0), g = Pair(2), b = Pair(4);
        byte a = digits.Length == 8 ? Pair(6) : (byte)255;
        if (!ok) Tumble.Engine.Log.Warning($"HexToColor: \"{hex}\" is not a colour of 6 or 8 hexadecimal digits; unreadable parts read as 0");
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    private static int ToByte(float channel) => (int)Math.Round(Math.Clamp(channel, 0, 1) * 255);
}

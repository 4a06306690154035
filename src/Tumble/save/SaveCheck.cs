using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tumble;

/// <summary>
/// The save's check file, kept beside it because the save's own format has no length or checksum: the length and
/// SHA-256 of the last few saves written whole, newest first. A save or backup that matches none of them was cut
/// short or changed outside the game, even when it still decodes. A game that knows no check file never reads it,
/// and the save itself stays exactly as it always was.
/// </summary>
public sealed class SaveCheck
{
    public const string Header = "Tumble save check 1";

    /// <summary>Enough to cover the save and its backup through any interrupted write, a few writes back.</summary>
    public const int MaxEntries = 4;

    /// <summary>Far above any real check file; a larger one is not ours to read.</summary>
    public const int MaxFileBytes = 4096;

    public readonly record struct Entry(long Length, string Sha256)
    {
        public static Entry Of(ReadOnlySpan<byte> bytes) => new(bytes.Length, Convert.ToHexString(SHA256.HashData(bytes)));

        public override string ToString() => Length.ToString(CultureInfo.InvariantCulture) + " " + Sha256;
    }

    private readonly List<Entry> _entries;

    private SaveCheck(List<Entry> entries) => _entries = entries;

    public static SaveCheck Empty => new([]);

    public IReadOnlyList<Entry> Entries => _entries;

    public bool Matches(ReadOnlySpan<byte> bytes) => _entries.Contains(Entry.Of(bytes));

    /// <summary>This list with <paramref name="newest"/> in front, the oldest dropped beyond <see cref="MaxEntries"/>.</summary>
    public SaveCheck With(Entry newest)
    {
        var list = new List<Entry>(MaxEntries) { newest };
        foreach (var e in _entries)
            if (list.Count < MaxEntries && e != newest) list.Add(e);
        return new SaveCheck(list);
    }

    public byte[] ToBytes()
    {
        var text = new StringBuilder(Header).Append('\n');
        foreach (var e in _entries) text.Append(e.ToString()).Append('\n');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>Parses a check file; null with <paramref name="error"/> when it is not one.</summary>
    public static SaveCheck? Parse(ReadOnlySpan<byte> bytes, out string error)
    {
        error = "";
        if (bytes.Length > MaxFileBytes)
        {
            error = $"{bytes.Length} bytes, more than a check file ever holds";
            return null;
        }
        var lines = Encoding.ASCII.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != Header)
        {
            error = "no \"" + Header + "\" header";
            return null;
        }
        var entries = new List<Entry>();
        for (int i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].Split(' ');
            if (parts.Length != 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var length)
                || parts[1].Length != 64 || !parts[1].All(char.IsAsciiHexDigitUpper) || entries.Count == MaxEntries)
            {
                error = $"line {i + 1} is not \"length SHA-256\"";
                return null;
            }
            entries.Add(new Entry(length, parts[1]));
        }
        return new SaveCheck(entries);
    }
}

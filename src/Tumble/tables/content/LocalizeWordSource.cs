using System.Text.Encodings.Web;
using System.Text.Json;
using Table;
using Tumble.Engine;

namespace Tumble;

/// <summary>One row of the hand-edited word list source.</summary>
public sealed class LocalizeWordSourceRow
{
    public string? key { get; set; }
    public string? zh_TW { get; set; }
    public string? en { get; set; }

    /// <summary>Also shipped in the built-in word list, for texts shown before the table is loaded.</summary>
    public bool inPack { get; set; }

    /// <summary>Where the text appears, for translators; not shipped.</summary>
    public string? note { get; set; }
}

public sealed class LocalizeWordSourceFile
{
    public List<LocalizeWordSourceRow?>? rows { get; set; }
}

/// <summary>
/// Turns the hand-edited word list (content/table/LOCALIZE_WORD.json) into what the game ships: the table file
/// c_table_LOCALIZE_WORD and the built-in word list "Localize/InPackLocalizeWords". A source with a fault (bad
/// JSON, a row without key, a key given twice) is refused as a whole, logged with the file and the place, so that
/// a broken list never replaces a good table; a missing translation is only a warning (the game then shows the
/// source text).
/// </summary>
public static class LocalizeWordSource
{
    public const string FileName = "LOCALIZE_WORD.json";

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The rows of the source, checked; null when the source is refused.</summary>
    public static List<LocalizeWordSourceRow>? ReadRows(string json, string sourceName)
    {
        LocalizeWordSourceFile? file;
        try
        {
            file = JsonSerializer.Deserialize<LocalizeWordSourceFile>(json.TrimStart('\uFEFF'), WordListJson.Options);
        }
        catch (JsonException ex)
        {
            Log.Error($"{sourceName}: not valid JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1} ({ex.Message})");
            return null;
        }
        if (file?.rows is not { } sourceRows)
        {
            Log.Error($"{sourceName}: no \"rows\" list");
            return null;
        }

        var rows = new List<LocalizeWordSourceRow>(sourceRows.Count);
        var firstIndexByKey = new Dictionary<string, int>(StringComparer.Ordinal);
        var ok = true;
        for (var i = 0; i < sourceRows.Count; i++)
        {
            var row = sourceRows[i];
            if (row is null || string.IsNullOrEmpty(row.key))
            {
                Log.Error($"{sourceName}: rows[{i}] has no key");
                ok = false;
                continue;
            }
            if (!firstIndexByKey.TryAdd(row.key, i))
            {
                Log.Error($"{sourceName}: rows[{i}] repeats the key \"{row.key}\" of rows[{firstIndexByKey[row.key]}]");
                ok = false;
                continue;
            }
            if (string.IsNullOrEmpty(row.zh_TW)) Log.Warning($"{sourceName}: rows[{i}] \"{row.key}\" has no zh_TW translation");
            if (string.IsNullOrEmpty(row.en)) Log.Warning($"{sourceName}: rows[{i}] \"{row.key}\" has no en translation");
            rows.Add(row);
        }
        return ok ? rows : null;
    }

    public static LOCALIZE_WORD_ARRAY ToTable(IEnumerable<LocalizeWordSourceRow> rows)
    {
        var table = new LOCALIZE_WORD_ARRAY();
        foreach (var row in rows)
        {
            var word = new LOCALIZE_WORD { key = row.key ?? "" };
            if (!string.IsNullOrEmpty(row.zh_TW)) word.zh_TW = row.zh_TW;
            if (!string.IsNullOrEmpty(row.en)) word.en = row.en;
            table.rows.Add(word);
        }
        return table;
    }

    public static InPackLocalizeWordGroup ToInPackWords(IEnumerable<LocalizeWordSourceRow> rows) => new()
    {
        words = rows.Where(r => r.inPack)
            .Select(r => new InPackLocalizeWord { key = r.key ?? "", zh_TW = r.zh_TW ?? "", en = r.en ?? "" })
            .ToList(),
    };

    /// <summary>The table file's bytes, or null when the source is refused.</summary>
    public static byte[]? ConvertToTableFile(string json, string sourceName) =>
        ReadRows(json, sourceName) is { } rows ? TableFile.Encode(ToTable(rows)) : null;

    /// <summary>The built-in word list's text, or null when the source is refused.</summary>
    public static string? ConvertToInPackWords(string json, string sourceName) =>
        ReadRows(json, sourceName) is { } rows ? JsonSerializer.Serialize(ToInPackWords(rows), WriteOptions) + "\n" : null;

    /// <summary>
    /// Builds both outputs from the source file: the table file into <paramref name="tableFolder"/> (named as
    /// the bundle asset, with ".bytes") and the built-in word list to <paramref name="inPackWordsFile"/>.
    /// Nothing is written when the source is refused.
    /// </summary>
    public static bool Build(string sourceFile, string tableFolder, string inPackWordsFile)
    {
        string json;
        try
        {
            json = File.ReadAllText(sourceFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{sourceFile}: cannot be read ({ex.Message})");
            return false;
        }
        if (ReadRows(json, sourceFile) is not { } rows) return false;
        AtomicFile.WriteAllBytes(
            Path.Combine(tableFolder, TableFile.AssetName<LOCALIZE_WORD>() + FolderTableSource.FileExtension),
            TableFile.Encode(ToTable(rows)));
        AtomicFile.WriteAllText(inPackWordsFile, JsonSerializer.Serialize(ToInPackWords(rows), WriteOptions) + "\n");
        return true;
    }
}

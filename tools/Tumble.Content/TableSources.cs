using Table;
using Tumble.Engine;

namespace Tumble.Content;

/// <summary>
/// Hand-edited table sources of the bundle "table" and the table files they become: the word list
/// "LOCALIZE_WORD.json" turns into the asset "c_table_LOCALIZE_WORD.bytes". A source with a fault fails the build
/// (the converter logs the file and the place), so a broken list never replaces a good table.
/// </summary>
public static class TableSources
{
    public sealed record Converted(string AssetPath, byte[]? Bytes);

    /// <summary>The table file made from a source file of the table folder; null when the file is no table source.</summary>
    public static Converted? Convert(string relativePath, string file)
    {
        if (relativePath != LocalizeWordSource.FileName) return null;
        var asset = TableFile.AssetName<LOCALIZE_WORD>() + FolderTableSource.FileExtension;
        string json;
        try
        {
            json = File.ReadAllText(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{file}: cannot be read ({ex.Message})");
            return new Converted(asset, null);
        }
        return new Converted(asset, LocalizeWordSource.ConvertToTableFile(json, file));
    }
}

using System.Globalization;
using Table;
using Tumble;

namespace Tumble.Tests.Tables;

/// <summary>
/// A localisation set-up on real files: a words table loaded through the loader from a temp folder and an
/// in-package word file in a built-in resources folder.
/// </summary>
public sealed class LocalisationFixture : IDisposable
{
    private readonly TempFolder m_Folder = new();

    public LocalisationFixture()
    {
        // Loader already exists here because property initializers run before the constructor
        // body. Building the manager on it makes later LoadTables calls fill this table.
        Table = new LocalizeWordTableManager(Loader);
        Loader.Source = new FolderTableSource(Path.Combine(m_Folder.Path, "table"));
        Resources = new FolderBuiltinResources(Path.Combine(m_Folder.Path, "builtin"));
    }

    public TblLoader Loader { get; } = new();

    public LocalizeWordTableManager Table { get; }

    public FolderBuiltinResources Resources { get; }

    /// <summary>
    /// Writes the file and loads it to the end before returning. A second call replaces the earlier
    /// words, also for localizers already created, since they share this Table.
    /// </summary>
    public void WriteTable(params (string Key, string ZhTw, string En)[] words)
    {
        var table = new LOCALIZE_WORD_ARRAY();
        foreach (var (key, zhTw, en) in words) table.rows.Add(new LOCALIZE_WORD { key = key, zh_TW = zhTw, en = en });
        m_Folder.Write(Path.Combine("table", TableFile.AssetName<LOCALIZE_WORD>()), TableFile.Encode(table));
        Loader.LoadTables(null, null, 0);
        while (Loader.Step()) { }
    }

    public void WriteInPackWords(string json) =>
        m_Folder.WriteText(Path.Combine("builtin", VexLocalize.InPackWordsPath + ".json"), json);

    public VexLocalize Create(string culture) => new(CultureInfo.GetCultureInfo(culture), Resources, Table);

    public void Dispose() => m_Folder.Dispose();
}

/// <summary>An image widget that knows a set of built-in pictures.</summary>
public sealed class TestImage(string? spriteName, params string[] existingPictures) : IImageWidget
{
    public string? SpriteName { get; private set; } = spriteName;

    public List<string> Requested { get; } = new();

    public bool TrySetSprite(string resourcePath)
    {
        // Noted before the check, so tests also see requests for pictures that do not exist.
        Requested.Add(resourcePath);
        if (!existingPictures.Contains(resourcePath)) return false;
        // Keeps the part after the last slash: "Localize/Textures/title^en" becomes "title^en".
        // Without a slash the index is -1 + 1 = 0 and the whole path is kept.
        SpriteName = resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
        return true;
    }
}

public sealed class TestText(string text) : ITextWidget
{
    public string text { get; set; } = text;
}

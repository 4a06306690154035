namespace Tumble;

/// <summary>A text waiting for translation, as collected by content tools, with a note for the translators.</summary>
public sealed class LocalizeWord
{
    public string key { get; set; } = "";
    public string tip { get; set; } = "";
}

public sealed class LocalizeWordGroup
{
    public List<LocalizeWord> words { get; set; } = new();

    /// <summary>Adds the text unless a word with the same key is already collected.</summary>
    public void AddWord(string key, string tip)
    {
        foreach (var word in words)
            if (string.Equals(word.key, key, StringComparison.Ordinal)) return;
        words.Add(new LocalizeWord { key = key ?? "", tip = tip ?? "" });
    }
}

namespace Tumble;

/// <summary>One word of the word list packed into the application, for texts shown before the table is loaded.</summary>
public sealed class InPackLocalizeWord
{
    /// <summary>The simplified Chinese source text.</summary>
    public string key { get; set; } = "";
    public string zh_TW { get; set; } = "";
    public string en { get; set; } = "";
}

/// <summary>The in-package word file: {"words": [ … ]}.</summary>
public sealed class InPackLocalizeWordGroup
{
    public List<InPackLocalizeWord>? words { get; set; }
}

using Table;

namespace Tumble;

/// <summary>The localisation words, by their simplified Chinese source text.</summary>
public sealed class LocalizeWordTableManager : BaseTblMgr<LOCALIZE_WORD_ARRAY, LOCALIZE_WORD, string, LocalizeWordTableManager>
{
    private LocalizeWordTableManager() { }

    /// <summary>A words table outside the game's loader set-up (tests, tools).</summary>
    public LocalizeWordTableManager(TblLoader? loader) : base(loader) { }

    public override string GetKey(LOCALIZE_WORD row) => row.key;
}

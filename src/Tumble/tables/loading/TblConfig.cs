namespace Tumble;

/// <summary>Names the game's tables and loads them.</summary>
public sealed class TblConfig : Singleton<TblConfig>, IStartupTables
{
    private TblConfig() { }

    /// <summary>Row types of the game's tables; the content build writes one file for each ("c_table_" + name).</summary>
    public static IReadOnlyList<Type> TableRowTypes { get; } = [typeof(Table.LOCALIZE_WORD)];

    public static void LoadTables(Action? allTblComplete, Action<float>? proCallback, int oneFrameWorkCnt) =>
        Instance._LoadTables(allTblComplete, proCallback, oneFrameWorkCnt);

    public void _LoadTables(Action? allTblComplete, Action<float>? proCallback, int oneFrameWorkCnt)
    {
        // Taking a manager's instance registers it with the loader.
        LocalizeWordTableManager.Instance.Init();
        TblLoader.Instance.LoadTables(allTblComplete, proCallback, oneFrameWorkCnt);
    }

    void IStartupTables.LoadTables(Action onDone, Action<float> onProgress, int tablesPerFrame) =>
        _LoadTables(onDone, onProgress, tablesPerFrame);
}

using System.Collections;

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

    /// <summary>
    /// Start-up's load: the loader's routine is driven by a task of the routine manager, one step per frame at the
    /// end of the frame, so table files that arrive from the bundle manager on later frames are waited for.
    /// </summary>
    void IStartupTables.LoadTables(Action onDone, Action<float> onProgress, int tablesPerFrame)
    {
        _LoadTables(onDone, onProgress, tablesPerFrame);
        if (TblLoader.Instance.IsLoading) _ = new RoutineManager.CorTask(IE_DriveLoader(TblLoader.Instance));
    }

    private static IEnumerator IE_DriveLoader(TblLoader loader)
    {
        while (loader.Step()) yield return Yielders.EndOfFrame;
    }
}

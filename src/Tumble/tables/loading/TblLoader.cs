using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Loads every registered table, reports a progress fraction and calls back once when all tables are in memory.
/// The work is the routine <see cref="IE_LoadTables"/>; <see cref="LoadTables"/> runs its first step at once and
/// leaves the rest to a task of the routine manager, one step at the end of each frame, so every caller (start-up,
/// a reload from the debug tools) gets its progress and completion. Code that runs no frames (tools, unit tests)
/// calls <see cref="Step"/> itself until it returns false.
/// </summary>
public class TblLoader : Singleton<TblLoader>
{
    protected readonly List<ITblMgr> m_TblMgrs = new();
    protected Action? m_AllTblComplete;
    protected int m_TblHandlingCnt;
    protected int m_OneFrameWorkCnt;
    protected Action<float>? m_TblLoadingProCallback;

    private IEnumerator? m_Routine;

    /// <summary>Where the table managers read their files; start-up points it at the bundle "table".</summary>
    public ITableSource? Source { get; set; }

    /// <summary>Managers registered and not yet ended.</summary>
    public int HandlingCount => m_TblHandlingCnt;

    public IReadOnlyList<ITblMgr> Managers => m_TblMgrs;

    public bool IsLoading => m_Routine is not null;

    public void AddTblMgr(ITblMgr? mgr)
    {
        if (mgr is null) return;
        m_TblHandlingCnt++;
        mgr.SetHandledCallback(OnTblHandled);
        m_TblMgrs.Add(mgr);
    }

    /// <param name="allTblComplete">called once, after every table has ended loading</param>
    /// <param name="proCallback">progress, a fraction from 0 to 1</param>
    /// <param name="oneFrameWorkCnt">tables started per frame; 0 starts them all at once</param>
    public virtual void LoadTables(Action? allTblComplete, Action<float>? proCallback, int oneFrameWorkCnt)
    {
        if (IsLoading)
        {
            Log.Warning("tables are already loading; the second request is ignored");
            return;
        }
        m_AllTblComplete = allTblComplete;
        m_TblLoadingProCallback = proCallback;
        m_OneFrameWorkCnt = oneFrameWorkCnt;
        // Counted afresh for each load: a manager ends each load once, so a reload would otherwise count below zero.
        m_TblHandlingCnt = m_TblMgrs.Count;
        m_Routine = IE_LoadTables();
        if (Step()) _ = new RoutineManager.CorTask(IE_Drive());
    }

    private IEnumerator IE_Drive()
    {
        while (Step()) yield return Yielders.EndOfFrame;
    }

    /// <summary>Runs the loading routine up to its next wait; false once it has finished (or when none runs).</summary>
    public bool Step()
    {
        if (m_Routine is null) return false;
        if (m_Routine.MoveNext()) return true;
        m_Routine = null;
        return false;
    }

    /// <summary>The loading routine; each <c>yield return null</c> waits for the end of the frame.</summary>
    public IEnumerator IE_LoadTables()
    {
        var n = m_TblMgrs.Count;
        for (var i = 0; i < n; i++)
        {
            if (m_OneFrameWorkCnt != 0 && i % m_OneFrameWorkCnt == 0)
            {
                ReportProgress();
                yield return null;
            }
            m_TblMgrs[i].LoadRes();
        }
        if (m_AllTblComplete is null) yield break;
        while (m_TblHandlingCnt > 0) yield return null;
        ReportProgress();
        var complete = m_AllTblComplete;
        m_AllTblComplete = null;
        complete();
    }

    private void OnTblHandled()
    {
        if (m_TblHandlingCnt > 0) m_TblHandlingCnt--;
        if (m_OneFrameWorkCnt == 0) ReportProgress();
    }

    private void ReportProgress()
    {
        if (m_TblLoadingProCallback is null) return;
        var registered = m_TblMgrs.Count;
        // With no table at all the load is complete, not 0/0.
        var progress = registered == 0 ? 1f : (float)(registered - m_TblHandlingCnt) / registered;
        m_TblLoadingProCallback(progress);
    }
}

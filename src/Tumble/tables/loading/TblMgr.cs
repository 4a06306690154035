using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Base of table managers: the rows of one table by key. Creating a manager registers it with its loader, so
/// taking a manager's <c>Instance</c> is enough for the next load to include it.
/// </summary>
/// <typeparam name="TableArrayT">the file's message type</typeparam>
/// <typeparam name="T">the row type</typeparam>
/// <typeparam name="K">the key type</typeparam>
/// <typeparam name="T_1">the concrete manager class</typeparam>
public abstract class TblMgr<TableArrayT, T, K, T_1> : Singleton<T_1>, ITblMgr, IEnumerable<KeyValuePair<K, T>>
    where TableArrayT : class
    where T : class
    where K : notnull
    where T_1 : class
{
    protected readonly TableRowIndex<K, T> m_DicData = new();
    protected readonly List<Action> m_OnTblHandled = new();
    protected readonly TblLoader? m_Loader;

    /// <summary>A game table, registered with the game's loader.</summary>
    protected TblMgr() : this(TblLoader.Instance) { }

    /// <summary>A table registered with <paramref name="loader"/> (none: loaded only by calling <see cref="LoadRes"/>).</summary>
    protected TblMgr(TblLoader? loader)
    {
        m_Loader = loader;
        loader?.AddTblMgr(this);
    }

    public virtual void SetHandledCallback(Action callback)
    {
        if (callback is not null) m_OnTblHandled.Add(callback);
    }

    public abstract K GetKey(T row);

    public virtual string AnalysisKey(K key) => key?.ToString() ?? "";

    /// <summary>Hook: a row has been added.</summary>
    public virtual void OneTblHandled(T row) { }

    /// <summary>Hook: every row of the file has been added.</summary>
    public virtual void AllTblHandled() { }

    public abstract void LoadRes();

    public void Init() { }

    /// <summary>The row under <paramref name="key"/>, or none. A miss is not logged (the flag is kept for callers).</summary>
    public T? TryGetValue(K key, bool printNoDataLog = false) => TryGetValue(key, out var row, printNoDataLog) ? row : null;

    public bool TryGetValue(K key, out T? row, bool printNoDataLog = false)
    {
        _ = printNoDataLog;
        if (key is null)
        {
            row = null;
            return false;
        }
        return m_DicData.TryGetValue(key, out row);
    }

    public bool HasKey(K key) => key is not null && m_DicData.ContainsKey(key);

    public IReadOnlyDictionary<K, T> GetDictionary() => m_DicData;

    public IEnumerator<KeyValuePair<K, T>> GetEnumerator() => m_DicData.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => m_DicData.GetEnumerator();

    /// <summary>Adds one row under its key; a repeated key is reported and the first row kept.</summary>
    protected void AddTable(T row)
    {
        var key = GetKey(row);
        if (key is null)
        {
            Log.Error($"{row.GetType().Name}: a row has no key and is left out");
            return;
        }
        if (!m_DicData.TryAdd(key, row))
            Log.Error(string.Format("{0}键值重复:{1}", row.GetType().Name, AnalysisKey(key)));
        OneTblHandled(row);
    }

    protected void SignalHandled()
    {
        foreach (var callback in m_OnTblHandled) callback();
    }
}

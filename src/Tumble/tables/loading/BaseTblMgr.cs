using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A table read from its file in the bundle "table" (asset "c_table_" + row class name). A concrete table only
/// says how a row gives its key. Whatever goes wrong with the file, the load ends (the handled callbacks run once)
/// and the table is left as it was before, so loading of the other tables goes on.
/// </summary>
public abstract class BaseTblMgr<TableArrayT, T, K, T_1> : TblMgr<TableArrayT, T, K, T_1>
    where TableArrayT : class
    where T : class
    where K : notnull
    where T_1 : class
{
    private bool m_Loading;

    protected BaseTblMgr() { }

    protected BaseTblMgr(TblLoader? loader) : base(loader) { }

    /// <summary>The asset name of this table's file.</summary>
    public static string AssetName { get; } = TableFile.AssetName<T>();

    public override K GetKey(T row) => default!;

    public override void LoadRes()
    {
        m_Loading = true;
        var source = m_Loader?.Source;
        if (source is null)
        {
            Log.Error($"table {AssetName}: no table source is set; the table stays empty");
            EndLoading();
            return;
        }
        try
        {
            source.LoadAsset(AssetName, OnResLoaded);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"table {AssetName}: the table source failed");
            EndLoading();
        }
    }

    /// <summary>Takes the table file (none when the asset is missing or its bundle failed) and fills the rows.</summary>
    public void OnResLoaded(byte[]? asset)
    {
        if (!m_Loading) return; // a second answer to one request
        try
        {
            Fill(asset);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"table {AssetName}: filling the rows failed");
        }
        finally
        {
            EndLoading();
        }
    }

    private void Fill(byte[]? asset)
    {
        if (asset is null)
        {
            Log.Warning($"table {AssetName}: no such asset in the bundle \"{TableFile.BundleName}\"; the table stays empty");
            return;
        }
        if (!TableFile.TryDecode<TableArrayT, T>(asset, out var message, out var fault))
        {
            Log.Error($"table {AssetName}: {fault}; the table stays empty");
            return;
        }
        if (TableRows<TableArrayT>.Property is not { } rowsProperty)
        {
            Log.Error(string.Format("{0} does not has rows{1} exist!", typeof(TableArrayT).FullName, typeof(K).FullName));
            return;
        }
        var rows = rowsProperty.GetValue(message);
        if (rows is not IEnumerable<T> list) return;

        // A reload replaces the rows; until the new file has decoded, the old rows stay usable.
        if (list is List<T> asList)
        {
            m_DicData.Reset(asList.Count);
            for (var i = 0; i < asList.Count; i++) AddTable(asList[i]);
        }
        else
        {
            m_DicData.Clear();
            foreach (var row in list) AddTable(row);
        }
        AllTblHandled();
    }

    private void EndLoading()
    {
        if (!m_Loading) return;
        m_Loading = false;
        SignalHandled();
    }
}

/// <summary>The public "rows" property of a table message type, looked up once per type.</summary>
internal static class TableRows<TableArrayT>
{
    public static readonly System.Reflection.PropertyInfo? Property =
        typeof(TableArrayT).GetProperty("rows", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
}

using System.Collections;
using System.Globalization;
using Tumble;

namespace Pebble;

/// <summary>
/// The maintenance panel's look-up of one table record by key. Only the table managers the game's loader has
/// registered are searched, by their class name (the table name followed by "TableManager"); nothing else is
/// ever looked up by a typed-in name.
/// </summary>
public static class GmTableLookup
{
    public const string ManagerSuffix = "TableManager";
    public const string NoTable = "表格不存在";
    public const string BadTable = "表格异常";
    public const string NoRecord = "数据不存在";

    /// <summary>The record printed field by field, or the reason there is none.</summary>
    public static string Find(string tableName, string key, IEnumerable<ITblMgr>? managers = null)
    {
        var typeName = tableName + ManagerSuffix;
        var manager = (managers ?? TblLoader.Instance.Managers).FirstOrDefault(m => m.GetType().Name == typeName);
        if (manager is null) return NoTable;
        if (manager is not IEnumerable rows) return BadTable;
        try
        {
            foreach (var row in rows)
            {
                if (row is null) continue;
                var rowKey = ReflectionHelper.GetNonStaticMemberValue(row, "Key");
                if (Convert.ToString(rowKey, CultureInfo.InvariantCulture) != key) continue;
                return ProtoUtil.HandleProtoMsg(ReflectionHelper.GetNonStaticMemberValue(row, "Value"));
            }
            return NoRecord;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or System.Reflection.TargetInvocationException or NullReferenceException)
        {
            return ex.Message;
        }
    }
}

using ProtoBuf;
using Tumble;

namespace Tumble.Tests.Tables;

/// <summary>A second table kind with integer keys, so that one load can hold a broken table next to a good one.</summary>
[ProtoContract]
public sealed class TEST_ROW
{
    [ProtoMember(1)] public int id { get; set; }
    [ProtoMember(2)] public string name { get; set; } = "";
}

[ProtoContract]
public sealed class TEST_ROW_ARRAY
{
    [ProtoMember(1)] public List<TEST_ROW> rows { get; } = new();
}

/// <summary>A table message without the "rows" property.</summary>
[ProtoContract]
public sealed class NO_ROWS_ARRAY
{
    [ProtoMember(1)] public List<TEST_ROW> items { get; } = new();
}

public sealed class TestRowTableManager : BaseTblMgr<TEST_ROW_ARRAY, TEST_ROW, int, TestRowTableManager>
{
    public TestRowTableManager(TblLoader? loader) : base(loader) { }

    public override int GetKey(TEST_ROW row) => row.id;
}

public sealed class NoRowsTableManager : BaseTblMgr<NO_ROWS_ARRAY, TEST_ROW, int, NoRowsTableManager>
{
    public NoRowsTableManager(TblLoader? loader) : base(loader) { }

    public override int GetKey(TEST_ROW row) => row.id;
}

/// <summary>Table files held in memory; answers at once, or, when <see cref="Deferred"/>, when told to.</summary>
public sealed class MemoryTableSource : ITableSource
{
    private readonly Dictionary<string, byte[]?> m_Files = new();
    private readonly List<(string Name, Action<byte[]?> Callback)> m_Pending = new();

    public bool Deferred { get; set; }

    public byte[]? this[string assetName]
    {
        set => m_Files[assetName] = value;
    }

    public int PendingCount => m_Pending.Count;

    public void LoadAsset(string assetName, Action<byte[]?> onLoaded)
    {
        if (Deferred) m_Pending.Add((assetName, onLoaded));
        else onLoaded(m_Files.GetValueOrDefault(assetName));
    }

    public void AnswerPending()
    {
        var pending = m_Pending.ToArray();
        m_Pending.Clear();
        foreach (var (name, callback) in pending) callback(m_Files.GetValueOrDefault(name));
    }
}

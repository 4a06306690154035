using BenchmarkDotNet.Attributes;
using ProtoBuf;
using Table;

namespace Tumble.Benchmarks.Tables;

/// <summary>
/// Loading the words table through the loader (manager registration, the loading routine, the table source,
/// decoding and the rows-by-key dictionary) against protobuf-net decoding the same bytes alone.
/// </summary>
[MemoryDiagnoser]
public class TableLoadBenchmarks
{
    private byte[] m_File = [];
    private MemorySource m_Source = null!;

    /// <summary>About the size of the shipped word list, and a large table.</summary>
    [Params(40, 5000)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var table = new LOCALIZE_WORD_ARRAY();
        for (var i = 0; i < Rows; i++)
        {
            table.rows.Add(new LOCALIZE_WORD
            {
                key = $"播放广告\n跳过第{i}关",
                zh_TW = $"播放廣告\n跳過第{i}關",
                en = $"Watch an ad\nto skip level {i}",
            });
        }
        m_File = TableFile.Encode(table);
        m_Source = new MemorySource(TableFile.AssetName<LOCALIZE_WORD>(), m_File);
    }

    [Benchmark(Baseline = true)]
    public int RawDecode() =>
        Serializer.Deserialize<LOCALIZE_WORD_ARRAY>(new ReadOnlyMemory<byte>(m_File, TableFile.HeaderLength, m_File.Length - TableFile.HeaderLength)).rows.Count;

    [Benchmark]
    public int LoadThroughLoader()
    {
        var loader = new TblLoader { Source = m_Source };
        var words = new LocalizeWordTableManager(loader);
        var completed = false;
        loader.LoadTables(() => completed = true, null, 0);
        while (loader.Step()) { }
        return completed ? words.GetDictionary().Count : -1;
    }

    private sealed class MemorySource(string assetName, byte[] file) : ITableSource
    {
        public void LoadAsset(string name, Action<byte[]?> onLoaded) => onLoaded(name == assetName ? file : null);
    }
}

using System.Text;
using BenchmarkDotNet.Attributes;
using Tumble.Engine;

namespace Tumble.Benchmarks.resources;

/// <summary>
/// What the bundle manager pays per frame for an asset of an open bundle, against opening (decoding) the bundle,
/// and what reading a version file of 50 bundles costs.
/// </summary>
[MemoryDiagnoser]
public class BundleReadBenchmarks
{
    private byte[] _bundleBytes = [];
    private AssetBundle _bundle = null!;
    private byte[] _versionFile = [];

    [GlobalSetup]
    public void Setup()
    {
        var w = new BundleWriter("table");
        var random = new Random(1);
        for (var i = 0; i < 20; i++)
        {
            var data = new byte[16 * 1024];
            random.NextBytes(data.AsSpan(0, 4096)); // part noise, part runs: roughly what table records compress like
            w.AddAsset($"c_table_{i}.bytes", data);
        }
        _bundleBytes = w.ToBytes()!;
        _bundle = AssetBundle.LoadFromBytes(_bundleBytes, "bench")!;

        var mgr = new BundleInfoMgr { m_Version = "1.0.0.1" };
        for (var i = 0; i < 50; i++)
            mgr.m_InfoList.Add(new BundleInfo { name = "bundle" + i, size = 1000 + i, hash = BundleHash.Compute([(byte)i]), netState = 1, dependencies = ["table"] });
        _versionFile = Encoding.UTF8.GetBytes(mgr.ToJson());
    }

    [Benchmark(Baseline = true)]
    public AssetBundle? OpenBundle() => AssetBundle.LoadFromBytes(_bundleBytes, "bench");

    [Benchmark]
    public int LookUpAssetByName() => _bundle.TryGetAsset("c_table_7", out var a) ? a.Bytes.Length : 0;

    [Benchmark]
    public BundleInfoMgr? ParseVersionFile() => BundleInfoMgr.Parse(_versionFile, "bench", out _);

    [Benchmark]
    public string HashBundle() => BundleHash.Compute(_bundleBytes);
}

using BenchmarkDotNet.Attributes;
using Tumble.Engine;

namespace Tumble.Benchmarks.save;

/// <summary>
/// What a save costs on the disk now that a check file and a backup stand beside it: one atomic write of the
/// record's bytes (what a save once was, the baseline) against the whole save (check file, save, read back,
/// backup). Both flush to the disk, so the ratio is the price of the two extra files.
/// </summary>
public class SaveWriteBenchmarks
{
    private string _folder = null!;
    private Game_Data _record = null!;
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tumble-bench-save-").FullName;
        AppPaths.PersistentDataPath = _folder;
        Game_Data.CloudStore = UnavailableCloudStore.Instance;
        _record = new Game_Data
        {
            ChapterIndex = 57,
            TryCount = 12,
            ChapterBestTime = [.. Enumerable.Repeat(0, 100)],
            PickUpItem = [.. Enumerable.Range(0, 100).Select(i => i < 57 ? 3 : 0)],
        };
        _bytes = _record.Encode();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AppPaths.PersistentDataPath = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void OneAtomicWrite() => AtomicFile.WriteAllBytes(Path.Join(_folder, "plain.save"), _bytes);

    [Benchmark]
    public void SaveWithCheckAndBackup() => _record.DoSave("");
}

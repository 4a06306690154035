/*
 * Times the conversions between a save record, its encoded bytes and their hex text. Setup makes
 * all three forms once, each from the one before, so a benchmark pays only for its own conversion.
 */
using BenchmarkDotNet.Attributes;

namespace Tumble.Benchmarks.save;

/// <summary>What one save costs besides the disk: encoding (the baseline), decoding, and the cloud copy's hex text.</summary>
[MemoryDiagnoser]
public class SaveCodecBenchmarks
{
    private Game_Data _record = null!;
    private byte[] _bytes = null!;
    private string _hex = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Both lists have 100 entries. Times wrap below 900: entry 24 is 888, entry 25 is 925 %
        // 900 = 25. The first 57 pick-up entries are 3 and the rest 0, in step with ChapterIndex.
        _record = new Game_Data
        {
            ChapterIndex = 57,
            TryCount = 12,
            SpeedDownItemCount = 3,
            PassLevelItemCount = 1,
            ChapterBestTime = [.. Enumerable.Range(0, 100).Select(i => i * 37 % 900)],
            PickUpItem = [.. Enumerable.Range(0, 100).Select(i => i < 57 ? 3 : 0)],
        };
        _bytes = _record.Encode();
        _hex = HexText.Bytes2String(_bytes);
    }

    [Benchmark(Baseline = true)]
    public byte[] Encode() => _record.Encode();

    [Benchmark]
    public Game_Data? Decode() => Game_Data.TryDecode(_bytes, out var record, out _) ? record : null;

    [Benchmark]
    public string ToHex() => HexText.Bytes2String(_bytes);

    [Benchmark]
    public byte[]? FromHex() => HexText.String2Bytes(_hex);

    /// <summary>
    /// The slice leaves off the last byte without copying the array, so the figures are the
    /// decoder's own on a truncated record.
    /// </summary>
    [Benchmark]
    public bool DecodeBroken() => Game_Data.TryDecode(_bytes.AsMemory(0, _bytes.Length - 1), out _, out _);
}

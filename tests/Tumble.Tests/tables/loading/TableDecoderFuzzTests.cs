/*
 * Feeds random, truncated and mutated table files to two table managers and fails on the first
 * exception that gets out. Both managers share one in-memory source and are loaded directly
 * through LoadRes, so no frame stepping is involved. NextInput derives each input from a
 * fixed-seed generator, and a count of handled callbacks shows at the end that the loads were
 * reported as finished.
 */
using Table;
using Tumble;
using Xunit;

namespace Tumble.Tests.Tables;

/// <summary>
/// Hostile table files through the whole load path (decode, fault location, row adding): nothing may escape and
/// every load must end. Seeded, so a failure repeats.
/// </summary>
[Collection("Static")]
public class TableDecoderFuzzTests
{
    private const int Inputs = 100_000;

    [Fact]
    public void No_exception_escapes_the_table_decoder()
    {
        var random = new Random(20240611);
        var seeds = new[]
        {
            TableFile.Encode(new LOCALIZE_WORD_ARRAY
            {
                rows =
                {
                    new LOCALIZE_WORD { key = "更新中...", zh_TW = "更新中...", en = "Updating..." },
                    new LOCALIZE_WORD { key = "播放广告\n跳过本关", en = "Watch an ad\nto skip this level" },
                    new LOCALIZE_WORD { key = "" },
                },
            }),
            TableFile.Encode(new TEST_ROW_ARRAY { rows = { new TEST_ROW { id = -5, name = "x" }, new TEST_ROW { id = 9 } } }),
        };
        // Both managers read through this one source, so replacing its entries before each pass is
        // enough to change what they load.
        var source = new MemoryTableSource();
        var loader = new TblLoader { Source = source };
        var words = new LocalizeWordTableManager(loader);
        var testRows = new TestRowTableManager(loader);
        var handled = 0;
        words.SetHandledCallback(() => handled++);
        testRows.SetHandledCallback(() => handled++);

        for (var i = 0; i < Inputs; i++)
        {
            var file = NextInput(random, seeds);
            // One input serves both tables, so each manager also meets well-formed files whose
            // rows belong to the other table's type.
            source[TableFile.AssetName<LOCALIZE_WORD>()] = file;
            source[TableFile.AssetName<TEST_ROW>()] = file;
            try
            {
                words.LoadRes();
                testRows.LoadRes();
                // A lookup after the load checks that whatever rows survived a damaged file can
                // still be searched.
                _ = words.TryGetValue("更新中...");
            }
            catch (Exception ex)
            {
                // The hex dump lets a failing input be replayed alone, without running the
                // generator up to that index.
                Assert.Fail($"input {i} ({Convert.ToHexString(file)}): {ex}");
            }
        }

        // A load that fails must still report itself handled: 2 tables times 100,000 inputs gives
        // 200,000 calls.
        Assert.Equal(2 * Inputs, handled);
    }

    private static byte[] NextInput(Random random, byte[][] seeds)
    {
        // Four equally likely draws with two named cases: a quarter noise, a quarter cut files,
        // and half edited files through the default branch.
        switch (random.Next(4))
        {
            case 0:
            {
                var bytes = new byte[random.Next(0, 48)];
                random.NextBytes(bytes);
                return bytes;
            }
            case 1:
            {
                // a good file cut short
                var seed = seeds[random.Next(seeds.Length)];
                // The upper bound is exclusive, so at least the last byte is missing, and the
                // result may be empty.
                return seed[..random.Next(0, seed.Length)];
            }
            default:
            {
                // a good file with a few bytes changed, dropped or inserted
                var bytes = new List<byte>(seeds[random.Next(seeds.Length)]);
                var edits = random.Next(1, 4);
                // Removals can empty the list, and an empty list has no index to edit, hence the
                // count check before each edit.
                for (var e = 0; e < edits && bytes.Count > 0; e++)
                {
                    var at = random.Next(bytes.Count);
                    switch (random.Next(3))
                    {
                        case 0: bytes[at] = (byte)random.Next(256); break;
                        case 1: bytes.RemoveAt(at); break;
                        default: bytes.Insert(at, (byte)random.Next(256)); break;
                    }
                }
                return bytes.ToArray();
            }
        }
    }
}

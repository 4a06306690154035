/*
 * Feeds the version-file parser 100,000 generated byte arrays in one test and fails on the first
 * exception. Each round takes its input from TokenSoup or Mutate, and both draw from one shared
 * Random, so adding or removing a single draw changes the inputs that follow. An input that parses
 * is also written back as JSON, so the writer is covered too. The number of parsed inputs is
 * checked at the end.
 */
using System.Text;
using Xunit;

namespace Tumble.Tests.resources;

/// <summary>
/// Seeded random inputs for the version-file reader: a real file with bytes flipped, cut or spliced with JSON
/// tokens, and strings of JSON tokens put together at random. No input may make the reader throw.
/// </summary>
[Collection("Static")]
public class VersionFileFuzzTests
{
    private const int Inputs = 100_000;

    /// <summary>
    /// The escapes in the last rows stay escaped in the bytes, so it is the reader that has to turn
    /// them into characters.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"m_Version\"", "\"m_CurPackageLev\"", "\"m_InfoList\"", "\"name\"", "\"size\"",
        "\"hash\"", "\"packageLev\"", "\"netState\"", "\"dependencies\"", "\"x\"", "\"../a\"", "0", "-1", "1e400", "2147483648",
        "9223372036854775808", "1.5", "true", "null", "\"\\u0000\"", "\"\\ud800\"", " ", "\n", "\uFEFF", "\"0123456789abcdef0123456789abcdef\"",
    ];

    [Fact]
    public void No_input_makes_the_reader_throw()
    {
        // The fixed seed repeats the same inputs on each run, so the index in a failure message
        // can be reproduced.
        var random = new Random(777);
        var seed = Encoding.UTF8.GetBytes(
            "{\"m_Version\":\"1.0.0.3\",\"m_CurPackageLev\":1,\"m_InfoList\":[{\"name\":\"table\",\"size\":120,\"hash\":\"0123456789abcdef0123456789abcdef\"," +
            "\"packageLev\":0,\"netState\":1,\"dependencies\":[]},{\"name\":\"ui\",\"size\":99,\"hash\":\"fedcba9876543210fedcba9876543210\",\"packageLev\":1,\"netState\":0,\"dependencies\":[\"table\"]}]}");
        var parsed = 0;
        for (var i = 0; i < Inputs; i++)
        {
            var input = random.Next(3) == 0 ? TokenSoup(random) : Mutate(random, seed);
            try
            {
                // A null result means the input was rejected, which is a valid outcome here.
                if (BundleInfoMgr.Parse(input, "fuzz", out _) is { } mgr)
                {
                    parsed++;
                    _ = mgr.ToJson();
                }
            }
            catch (Exception ex)
            {
                Assert.Fail($"input {i} ({Convert.ToBase64String(input)}) threw {ex}");
            }
        }
        // At least one input must parse and at least one must be rejected, otherwise the loop
        // tested only one path.
        Assert.InRange(parsed, 1, Inputs - 1);
    }

    private static byte[] TokenSoup(Random random)
    {
        var sb = new StringBuilder();
        for (var n = random.Next(1, 40); n > 0; n--) sb.Append(Tokens[random.Next(Tokens.Length)]);
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    private static byte[] Mutate(Random random, byte[] seed)
    {
        var copy = seed.ToList();
        // One to three edits. A cut can empty the list, and then copy[at] would be out of range,
        // so the loop stops.
        for (var edits = random.Next(1, 4); edits > 0 && copy.Count > 0; edits--)
        {
            var at = random.Next(copy.Count);
            switch (random.Next(4))
            {
                case 0: copy[at] = (byte)random.Next(256); break;
                // Removes 1 to 19 bytes, limited to what is left: a draw of 12 made 5 bytes before
                // the end removes 5.
                case 1: copy.RemoveRange(at, Math.Min(copy.Count - at, random.Next(1, 20))); break;
                case 2: copy.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                default: copy.RemoveRange(at, copy.Count - at); break;
            }
        }
        return [.. copy];
    }
}

/*
 * Checks that BoundedRead returns a whole file up to its bound and null beyond it, reporting a
 * length through the out parameter in both cases.
 */
using Tumble.Testing;
using Xunit;

namespace Tumble.Engine.Tests.Storage;

/// <summary>Reading a file of ours whole, never more than its bound, whatever length the file system states.</summary>
public sealed class BoundedReadTests
{
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(5000, 10_000, true)]
    [InlineData(300_000_000, 1024, false)]
    public void A_file_within_its_bound_is_read_whole_and_a_larger_one_is_refused(long size, long bound, bool read)
    {
        using var temp = new TempFolder();
        var path = Path.Join(temp.Path, "f");
        using (var f = new FileStream(path, FileMode.CreateNew))
        {
            // Small files get a byte pattern to compare; the huge one only has its length set, so
            // no content is built in memory.
            if (size <= 10_000) f.Write([.. Enumerable.Range(0, (int)size).Select(i => (byte)i)]);
            else f.SetLength(size);
        }

        var bytes = BoundedRead.ReadAllBytes(path, bound, out var length);

        Assert.Equal(size, length);
        if (read) Assert.Equal(File.ReadAllBytes(path), bytes);
        else Assert.Null(bytes);
    }

    [Fact]
    public void A_link_to_a_stream_that_never_ends_stops_one_byte_past_the_bound()
    {
        using var temp = new TempFolder();
        var path = Path.Join(temp.Path, "zero");
        File.CreateSymbolicLink(path, "/dev/zero");

        Assert.Null(BoundedRead.ReadAllBytes(path, 4096, out var length));
        // An endless stream has no usable length, so the count read is reported: 4096 + 1 bytes
        // are enough to prove it too large.
        Assert.Equal(4097, length);
    }
}

/*
 * Pins the save record's binary form, which follows the protobuf wire format: a tag holding field
 * number and wire type, then the value. One test encodes records to exact hex and decodes them
 * again. The others feed TryDecode hand-written bytes, valid ones the encoder would not write
 * itself and broken ones it must refuse with an error. AssertFields compares the decoded fields
 * for both kinds of successful decode.
 */
using Xunit;

namespace Tumble.Tests.save;

public class Game_DataEncodingTests
{
    // Scalars that are 0 are left out, every list element is its own tagged field, fields come in tag order,
    // negative int32 take ten bytes.
    [Theory]
    [InlineData("blank record", 0, new int[0], 0, 0, 0, new int[0], "")]
    [InlineData("level index", 5, new int[0], 0, 0, 0, new int[0], "0805")]
    [InlineData("two-byte varint", 0, new int[0], 300, 0, 0, new int[0], "18AC02")]
    [InlineData("negative count", 0, new int[0], 0, -1, 0, new int[0], "20FFFFFFFFFFFFFFFFFF01")]
    [InlineData("largest count", 0, new int[0], 0, 0, int.MaxValue, new int[0], "28FFFFFFFF07")]
    [InlineData("list keeps zeros and order", 0, new[] { 1, 0, 2 }, 0, 0, 0, new int[0], "100110001002")]
    [InlineData("smallest list value", 0, new[] { int.MinValue }, 0, 0, 0, new int[0], "1080808080F8FFFFFFFF01")]
    [InlineData("pick-up bits", 0, new int[0], 0, 0, 0, new[] { 0, 128 }, "3000308001")]
    [InlineData("every field", 3, new[] { 7 }, 2, 1, 4, new[] { 5 }, "080310071802200128043005")]
    public void Record_encodes_to_the_exact_bytes_and_back(string name, int chapter, int[] best, int tries, int speedDown, int passLevel, int[] pickUp, string hex)
    {
        // The name only labels the row in the test report; the discard marks it as used.
        _ = name;
        var record = SaveBytes.Record(chapter, best, tries, speedDown, passLevel, pickUp);

        var bytes = record.Encode();

        // In "18AC02", 0x18 is field 3 with wire type 0. 300 is split into groups of seven bits,
        // lowest first: 0x2C with the continuation bit gives AC, then 02.
        Assert.Equal(hex, Convert.ToHexString(bytes));
        Assert.True(Game_Data.TryDecode(bytes, out var back, out var error), error);
        AssertFields(back, chapter, best, tries, speedDown, passLevel, pickUp);
    }

    /// <summary>
    /// Rows cover input that other writers may produce. In "10091801120201021003" the list gets 9
    /// from a single element, 1 and 2 from a packed run of length 2, then 3 from another single
    /// element, while 1801 between them sets the try count to 1.
    /// </summary>
    [Theory]
    [InlineData("empty input is a blank record", "", 0, new int[0], 0, new int[0])]
    [InlineData("fields out of order", "300508031007", 3, new[] { 7 }, 0, new[] { 5 })]
    [InlineData("packed list", "1203010002", 0, new[] { 1, 0, 2 }, 0, new int[0])]
    [InlineData("packed and unpacked runs append in order", "10091801120201021003", 0, new[] { 9, 1, 2, 3 }, 1, new int[0])]
    [InlineData("a zero written out", "0800", 0, new int[0], 0, new int[0])]
    [InlineData("a scalar given twice keeps the last", "08010802", 2, new int[0], 0, new int[0])]
    [InlineData("negative in ten bytes", "08FFFFFFFFFFFFFFFFFF01", -1, new int[0], 0, new int[0])]
    [InlineData("unknown varint field", "38010802", 2, new int[0], 0, new int[0])]
    [InlineData("unknown length-delimited field", "7A034142430802", 2, new int[0], 0, new int[0])]
    [InlineData("unknown fixed32 and fixed64 fields", "45010203044901020304050607081801", 0, new int[0], 1, new int[0])]
    [InlineData("unknown group, its inner field ignored", "530801540802", 2, new int[0], 0, new int[0])]
    [InlineData("unknown field of the highest tag", "F8FFFFFF0F010802", 2, new int[0], 0, new int[0])]
    public void Hand_written_bytes_decode(string name, string hex, int chapter, int[] best, int tries, int[] pickUp)
    {
        _ = name;
        Assert.True(Game_Data.TryDecode(Convert.FromHexString(hex), out var record, out var error), error);
        // No row sets the two item counts, so both must come back as 0.
        AssertFields(record, chapter, best, tries, 0, 0, pickUp);
    }

    /// <summary>
    /// Each row breaks one rule. "1205010203" announces five bytes but only three follow, and
    /// "530801" opens group 10 with 0x53 and lacks the closing 0x54.
    /// </summary>
    [Theory]
    [InlineData("tag without its value", "08")]
    [InlineData("varint cut short", "0880")]
    [InlineData("length beyond the end", "1205010203")]
    [InlineData("huge length", "12FFFFFFFF0701")]
    [InlineData("wire type 6", "0E")]
    [InlineData("wire type 7", "0F")]
    [InlineData("end of group without a start", "0C")]
    [InlineData("group never closed", "530801")]
    [InlineData("field number 0", "0001")]
    [InlineData("varint of eleven bytes", "08FFFFFFFFFFFFFFFFFFFF01")]
    public void Broken_bytes_are_refused_with_the_place(string name, string hex)
    {
        _ = name;
        Assert.False(Game_Data.TryDecode(Convert.FromHexString(hex), out var record, out var error));
        // A refused input must not hand out a half-filled record.
        Assert.Null(record);
        Assert.Contains("near byte", error);
    }

    [Fact]
    public void Groups_nested_beyond_reason_are_refused_without_overflowing_the_stack()
    {
        // 0x53 opens a group, so this is 200,000 openings, each inside the last. Unbounded
        // recursion here would end the whole test process, because .NET cannot catch a stack
        // overflow.
        var bytes = Enumerable.Repeat((byte)0x53, 200_000).ToArray();

        Assert.False(Game_Data.TryDecode(bytes, out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Lists are compared element by element, so order and zeros count too.
    /// </summary>
    private static void AssertFields(Game_Data record, int chapter, int[] best, int tries, int speedDown, int passLevel, int[] pickUp)
    {
        Assert.Equal(chapter, record.ChapterIndex);
        Assert.Equal(best, record.ChapterBestTime);
        Assert.Equal(tries, record.TryCount);
        Assert.Equal(speedDown, record.SpeedDownItemCount);
        Assert.Equal(passLevel, record.PassLevelItemCount);
        Assert.Equal(pickUp, record.PickUpItem);
    }
}

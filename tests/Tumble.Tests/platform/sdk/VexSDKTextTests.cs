/*
 * Pins down the static text helpers of VexSDK: lenient hex reading, hex and Base64 writing, and
 * logging that hides its payload. The hex cases are also run through HexText, to show where the
 * two readers part.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.platform.sdk;

[Collection("Static")]
public sealed class VexSDKTextTests
{
    [Theory]
    [InlineData("00AB0FFF", new byte[] { 0x00, 0xAB, 0x0F, 0xFF })]
    [InlineData("  0A\n", new byte[] { 0x0A })]
    // Lower-case letters count as 0 here; the strict reader refuses the same text.
    [InlineData("0a", new byte[] { 0x00 })]
    [InlineData("0G", new byte[] { 0x10 })]
    [InlineData("ZZ", new byte[] { 35 * 16 + 35 - 256 * 2 })]
    [InlineData("ABC", null)]
    [InlineData("", null)]
    [InlineData(" \t", null)]
    [InlineData(null, null)]
    public void The_lenient_reader_turns_every_pair_into_a_byte_where_the_strict_one_refuses(string? text, byte[]? bytes)
    {
        // Each pair gives high * 16 + low, cut to a byte: "0G" is 0 * 16 + 16 = 0x10, and "ZZ" is
        // 595, less 512, which leaves 83.
        Assert.Equal(bytes, VexSDK.String2Bytes(text));
        bool strictAgrees = text is "00AB0FFF" or "  0A\n" || bytes is null;
        // If the strict reader gives bytes they must match; if it gives null, the two agree only
        // when the lenient result is null too. For "0a" they differ: one zero byte against null.
        Assert.Equal(strictAgrees, HexText.String2Bytes(text) is { } strict ? strict.SequenceEqual(bytes ?? []) : bytes is null);
    }

    [Theory]
    [InlineData('0', 0)]
    [InlineData('9', 9)]
    [InlineData('A', 10)]
    [InlineData('F', 15)]
    [InlineData('Z', 35)]
    [InlineData('a', 0)]
    [InlineData('-', 0)]
    public void Digits_and_upper_case_letters_have_values_and_everything_else_is_zero(char ch, int value)
    {
        Assert.Equal(value, VexSDK.CharToHex(ch));
    }

    [Fact]
    public void Bytes_become_upper_case_pairs_and_text_becomes_Base64_of_its_UTF8()
    {
        Assert.Equal("00AB0FFF", VexSDK.Bytes2String([0x00, 0xAB, 0x0F, 0xFF]));
        Assert.Equal("", VexSDK.Bytes2String(null));
        Assert.Equal("5L2g5aW9", VexSDK.Base64Encode("你好"));
        Assert.Equal("", VexSDK.Base64Encode(null));
    }

    [Fact]
    public void LogStr_tells_the_size_of_a_long_text_in_pieces_and_never_its_content()
    {
        using var w = new TestWorld();
        // 6 characters times 2000 is 12000, which splits into pieces of 5000, 5000 and 2000.
        var payload = string.Concat(Enumerable.Repeat("C0FFEE", 2000));

        VexSDK.LogStr(payload);
        VexSDK.LogStr("");

        var lines = w.Entries.Select(e => e.Message).ToList();
        Assert.Equal(["Length:12000", "SubStr:0 (5000 characters)", "SubStr:1 (5000 characters)", "SubStr:2 (2000 characters)", "LogStr:Empty"], lines);
        Assert.DoesNotContain(lines, l => l.Contains("C0FFEE", StringComparison.Ordinal));
    }
}

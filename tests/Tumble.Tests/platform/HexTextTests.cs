/*
 * Checks HexText in both directions: bytes to upper-case digits, and text back to bytes, with null
 * for text that cannot be read.
 */
using Xunit;

namespace Tumble.Tests.platform;

public class HexTextTests
{
    [Theory]
    [InlineData(new byte[0], "")]
    [InlineData(new byte[] { 0x00, 0xAB, 0x0F, 0xFF }, "00AB0FFF")]
    public void Bytes_become_two_upper_case_digits_each(byte[] bytes, string text)
    {
        Assert.Equal(text, HexText.Bytes2String(bytes));
    }

    /// <summary>
    /// White space is dropped at the ends but refused inside. Lower case is accepted; an odd number
    /// of digits, a prefix or blank text gives null, not an empty array.
    /// </summary>
    [Theory]
    [InlineData("00AB0FFF", new byte[] { 0x00, 0xAB, 0x0F, 0xFF })]
    [InlineData("00ab0fff", new byte[] { 0x00, 0xAB, 0x0F, 0xFF })]
    [InlineData(" \t00AB\r\n", new byte[] { 0x00, 0xAB })]
    [InlineData("", null)]
    [InlineData("  \n", null)]
    [InlineData(null, null)]
    [InlineData("ABC", null)]
    [InlineData("0G", null)]
    [InlineData("00 AB", null)]
    [InlineData("0x00", null)]
    public void Text_becomes_bytes_or_none_when_it_is_not_hexadecimal(string? text, byte[]? bytes)
    {
        Assert.Equal(bytes, HexText.String2Bytes(text));
    }

    [Fact]
    public void Every_byte_value_survives_the_round_trip()
    {
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();

        Assert.Equal(all, HexText.String2Bytes(HexText.Bytes2String(all)));
    }
}

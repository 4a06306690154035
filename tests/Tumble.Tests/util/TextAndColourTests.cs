/*
 * Checks conversion between colours and hexadecimal text, and between delimited text and arrays.
 * Bad input must not throw: GameUtil puts a default in place of a bad piece, while the UIUtil
 * version leaves the piece out and logs an error. Tests that look at log entries create a
 * TestWorld and read what it collected.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.util;

[Collection("Static")]
public sealed class TextAndColourTests
{
    /// <summary>
    /// Text without an alpha pair gets 255. "#12345" has two whole pairs, 12 and 34; the single
    /// digit left over makes blue 0 and the reading unclean.
    /// </summary>
    public static TheoryData<string?, float, float, float, float, bool> Colours() => new()
    {
        // text, r, g, b, a (as bytes), read cleanly
        { "#FF000080", 255, 0, 0, 128, true },
        { "00FF00", 0, 255, 0, 255, true },
        { "0xFF8000", 255, 128, 0, 255, true },
        { "#ff8000cc", 255, 128, 0, 204, true },
        { "#12345", 0x12, 0x34, 0, 255, false },
        { "#GG0000", 0, 0, 0, 255, false },
        { "", 0, 0, 0, 255, false },
        { null, 0, 0, 0, 255, false },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Hexadecimal_colour_text_is_read_and_bad_text_reads_as_zero_with_a_warning_never_a_throw(string? text, float r, float g, float b, float a, bool clean)
    {
        using var w = new TestWorld();

        var c = GameUtil.HexToColor(text);

        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), c);
        Assert.Equal(clean, !w.Entries.Any(e => e.Level == LogLevel.Warning));
    }

    /// <summary>
    /// Channels are clamped first: 2 becomes FF and -1 becomes 00. 0.5 * 255 = 127.5 is rounded up
    /// to 128, which is 80.
    /// </summary>
    [Theory]
    [InlineData(1f, 128 / 255f, 0f, 10 / 255f, "#FF8000")]
    [InlineData(0f, 0f, 0f, 1f, "#000000")]
    [InlineData(2f, -1f, 0.5f, 1f, "#FF0080")]
    public void Colours_become_upper_case_hexadecimal_without_alpha(float r, float g, float b, float a, string hex)
    {
        Assert.Equal(hex, GameUtil.ColorToHex(new Color(r, g, b, a)));
    }

    public enum Kind { None, Line, Circle }

    [Fact]
    public void Text_arrays_keep_their_positions_pieces_that_do_not_convert_become_the_default()
    {
        Assert.Equal([1, 0, 3], GameUtil.String2TArray<int>("1;x;3", ';'));
        Assert.Equal([1, -1, 3], GameUtil.String2TArray("1;;3", -1, ';'));
        Assert.Equal([1.5f, 0f], GameUtil.String2TArray<float>("1.5,1.5.5", ','));
        // 99999999999 does not fit an int, so it becomes the default instead of wrapping round.
        Assert.Equal([0, 7], GameUtil.String2TArray<int>("99999999999,7", ','));
        // An enum piece may be a name or a number; "Square" is neither and gives None.
        Assert.Equal([Kind.Circle, Kind.Line, Kind.None], GameUtil.String2TArray<Kind>("Circle|1|Square", '|'));
        Assert.Equal(["a", "", "b"], GameUtil.String2TArray<string>("a;;b", ';'));
        Assert.Empty(GameUtil.String2TArray<int>("", ';'));
        Assert.Empty(GameUtil.String2TArray<int>(null, ';'));

        Assert.Equal("1.5;2;-3", GameUtil.TArray2String([1.5f, 2f, -3f], ';'));
        Assert.Equal("", GameUtil.TArray2String<int>(null, ';'));
    }

    [Fact]
    public void The_window_helpers_version_skips_a_bad_piece_and_logs_it()
    {
        // The error is announced beforehand, as the call below is meant to log one.
        using var w = new TestWorld().ExpectError("StringToTArray");

        // The bad piece is dropped, so 3 moves to index 1; callers cannot rely on positions here.
        Assert.Equal([1, 3], UIUtil.String2TArray<int>("1;x;3", ';'));
        Assert.Contains(w.Errors, e => e.StartsWith("StringToTArray error", StringComparison.Ordinal) && e.Contains("cant not change x to Int32", StringComparison.Ordinal));
    }
}

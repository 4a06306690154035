/*
 * Writes key and pad numbers into the settings of a fresh TestWorld, then reads
 * ControlBindings.Current and checks which bindings come out. A table that passes is used as
 * stored, with its unset entries at their defaults. One bad entry drops the whole table and leaves
 * a warning that starts with "controls:" and gives the reason. The settings are written before
 * Current is read, and the answers are taken from that one reading.
 */
using Tumble.Engine;
using Tumble.Testing;
using Xunit;

namespace Tumble.Tests.app;

/// <summary>The binding table read from the stored settings: what a damaged or hand-edited table falls back to.</summary>
[Collection("Static")]
public sealed class ControlBindingsTests
{
    [Fact]
    public void A_stored_table_is_used_as_stored()
    {
        using var w = new TestWorld();
        Settings.SetInt(ControlBindings.KeySetting(ControlAction.Tap, 0), (int)Key.J);
        Settings.SetInt(ControlBindings.KeySetting(ControlAction.Restart, 1), (int)Key.Space);
        // -1 stands for no pad button and reads back as null; it is not refused as an unknown
        // number, as 99 is below.
        Settings.SetInt(ControlBindings.PadSetting(ControlAction.Pause), -1);
        var b = ControlBindings.Current;
        Assert.Equal(Key.J, b.KeyOf(ControlAction.Tap, 0));
        Assert.Equal(Key.Space, b.KeyOf(ControlAction.Restart, 1));
        Assert.Null(b.PadOf(ControlAction.Pause));
        Assert.Equal(PadButton.A, b.PadOf(ControlAction.Tap));
        Assert.Empty(w.Warnings);
    }

    /// <summary>
    /// Each row holds a setting, the number stored there and a piece of the expected warning. The Y
    /// row clashes with a default, since no test stores Y for another action.
    /// </summary>
    public static TheoryData<string, int, string> Broken => new()
    {
        // R is the restart key unless the restart was moved too.
        { ControlBindings.KeySetting(ControlAction.Tap, 0), (int)Key.R, "R is bound twice" },
        { ControlBindings.KeySetting(ControlAction.Restart, 0), (int)Key.Tab, "is a window key" },
        { ControlBindings.KeySetting(ControlAction.Console, 1), 5000, "is not a key" },
        { ControlBindings.KeySetting(ControlAction.Console, 1), -3, "is not a key" },
        { ControlBindings.PadSetting(ControlAction.Tap), 99, "is not a pad button" },
        { ControlBindings.PadSetting(ControlAction.Tap), (int)PadButton.DPadLeft, "is a window button" },
        { ControlBindings.PadSetting(ControlAction.Console), (int)PadButton.Y, "Y is bound twice" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_table_that_would_bind_a_key_twice_or_to_nothing_nameable_falls_back_to_the_defaults_and_says_why(string key, int value, string why)
    {
        using var w = new TestWorld();
        // A good change beside the bad one is dropped too: half a table could leave an action with no key.
        Settings.SetInt(ControlBindings.KeySetting(ControlAction.Pause, 1), (int)Key.P);
        Settings.SetInt(key, value);
        var b = ControlBindings.Current;
        Assert.Equal(Key.Space, b.KeyOf(ControlAction.Tap, 0));
        Assert.Equal(Key.R, b.KeyOf(ControlAction.Restart, 0));
        // Key.None shows that the valid P stored above was dropped along with the bad entry.
        Assert.Equal(Key.None, b.KeyOf(ControlAction.Pause, 1));
        Assert.Equal(Key.OemTilde, b.KeyOf(ControlAction.Console, 1));
        Assert.Equal(PadButton.A, b.PadOf(ControlAction.Tap));
        Assert.Null(b.PadOf(ControlAction.Console));
        var warning = Assert.Single(w.Warnings, m => m.StartsWith("controls:", StringComparison.Ordinal));
        Assert.Contains(why, warning);
    }
}

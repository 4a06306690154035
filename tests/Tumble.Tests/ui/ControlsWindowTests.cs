/*
 * Plays the controls window the way a player would, through MenuPlay: open it from the settings,
 * tap a binding box, then press a key or pad button. Results are checked at three levels: the text
 * in the box, the binding in ControlBindings.Current and the value in Settings. For rebinding,
 * Restart starts a second game on the first one's files and Acts tries the keys in a level.
 * Bindings, settings and window instances are static, so the tests share the "Static" collection
 * and each disposes its game.
 */
using Tumble.Engine;
using Tumble.Testing;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The controls window: rebinding through it, the bindings kept across a restart of the game, and the keys it refuses.</summary>
[Collection("Static")]
public sealed class ControlsWindowTests
{
    /// <summary>
    /// Goes from the title through the settings window, letting the windows settle after each tap.
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static MenuPlay OpenControls(Action<TestWorld>? prepare = null)
    {
        var p = new MenuPlay("zh-CN", [HudPlay.Level()], prepare);
        p.TapOn(p.Title.SettingsButton);
        p.Settle();
        p.TapOn(UISettings.Instance.ControlsButton);
        p.Settle();
        Assert.True(UIControls.Instance.IsVisible);
        return p;
    }

    /// <summary>The game started again on the data folder <paramref name="from"/> left behind.</summary>
    private static MenuPlay Restart(MenuPlay from)
    {
        // The test world's folder goes with it, so what it held is carried over by hand.
        var files = Directory.GetFiles(from.World.Root).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
        // The files are already in memory at this point. The old game must be gone before the new
        // one starts, as both use the same static settings and windows.
        from.Dispose();
        var p = new MenuPlay("zh-CN", [HudPlay.Level()], w =>
        {
            // Runs as the new world's prepare step. The files have to be written before
            // Settings.Reload, which then reads the stored bindings from them.
            foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(w.Root, name), bytes);
            Settings.Reload();
        });
        // Callers go on to try keys in play, so the restarted game is taken straight into the
        // first level.
        p.OpenLevelSelect();
        p.EnterLevel(0);
        return p;
    }

    /// <summary>
    /// Slots 0 and 1 are an action's keys, and slot ControlBindings.KeySlots is its pad button. The
    /// box must exist, or this throws.
    /// </summary>
    private static string BoxText(int slotAction, int slot) =>
        UIUtil.FindChild<Engine.UI.Text>(UIControls.Instance.Box((ControlAction)slotAction, slot)!.Transform, "Label")!.text;

    /// <summary>Whether pressing <paramref name="key"/> in a level did what <paramref name="action"/> does.</summary>
    private static bool Acts(MenuPlay p, ControlAction action, Key key)
    {
        // Remembered before the key press, because a restart is recognised by the avatar being a
        // different object afterwards.
        var avatar = p.Player;
        p.Host.PressKey(key);
        p.Frames(1);
        switch (action)
        {
            case ControlAction.Tap:
                return p.Player!.jump;
            case ControlAction.Restart:
                p.Frames(3);
                // Three frames on, the level may still be loading or may already have a new
                // avatar, so either counts as a restart. The level is then run until it plays
                // again, leaving the game ready for the next key.
                bool restarted = p.States.IsLoading || !ReferenceEquals(avatar, p.Player);
                if (restarted) Assert.True(p.RunUntilPlaying());
                return restarted;
            // Any other action is taken to be the pause. If its window opened, it is answered with
            // the No button, so that a later check does not start with the window still open.
            default:
                p.Settle();
                bool paused = UIBreakLevel.Instance.IsVisible;
                if (paused)
                {
                    p.TapOn(UIBreakLevel.Instance.ButtonNo);
                    p.Settle();
                }
                return paused;
        }
    }

    public static TheoryData<ControlAction, Key, Key> Rebinds => new()
    {
        { ControlAction.Tap, Key.Space, Key.J },
        { ControlAction.Restart, Key.R, Key.T },
        // Esc stays the windows' back, which pauses a level whatever the pause key is.
        { ControlAction.Pause, Key.None, Key.P },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebound_key_is_stored_and_after_a_restart_works_in_place_of_the_old_one(ControlAction action, Key old, Key chosen)
    {
        // Not a using declaration, because Restart disposes this game and p is then assigned the
        // new one; the finally block ends whichever is current.
        var p = OpenControls();
        try
        {
            p.TapOn(UIControls.Instance.Box(action, 0));
            Assert.True(UIControls.Instance.IsWaiting);
            p.Key(chosen);
            Assert.False(UIControls.Instance.IsWaiting);
            Assert.Equal(KeyNames.Of(chosen), BoxText((int)action, 0));
            // The binding is stored as the key's enum number under a setting of its own for each
            // action and slot.
            Assert.Equal((int)chosen, Settings.GetInt(ControlBindings.KeySetting(action, 0)));
            p = Restart(p);
            Assert.Equal(chosen, ControlBindings.Current.KeyOf(action, 0));
            // Key.None in a row means there is no old key to try. Otherwise the old key is pressed
            // first and must do nothing before the new one is tried.
            if (old != Key.None) Assert.False(Acts(p, action, old), KeyNames.Of(old) + " still works");
            Assert.True(Acts(p, action, chosen), KeyNames.Of(chosen) + " does not work");
        }
        finally { p.Dispose(); }
    }

    [Fact]
    public void A_rebound_pad_button_is_stored_and_after_a_restart_taps_in_place_of_the_old_one()
    {
        var p = OpenControls();
        try
        {
            // The slot after the last key slot is the pad button's box.
            p.TapOn(UIControls.Instance.Box(ControlAction.Tap, ControlBindings.KeySlots));
            // A key is no pad button: the box keeps waiting.
            p.Key(Key.J);
            Assert.True(UIControls.Instance.IsWaiting);
            p.Host.PressPad(PadButton.X);
            p.Frames(1);
            Assert.Equal("X", BoxText((int)ControlAction.Tap, ControlBindings.KeySlots));
            p = Restart(p);
            // A, the old button, goes first: once X has made the avatar jump, a jump from A could
            // no longer be told apart.
            p.Host.PressPad(PadButton.A);
            p.Frames(1);
            Assert.False(p.Player!.jump);
            p.Host.PressPad(PadButton.X);
            p.Frames(1);
            Assert.True(p.Player!.jump);
        }
        finally { p.Dispose(); }
    }

    /// <summary>
    /// Each row gives the box to fill, the input and the expected message. Key.None stands in the
    /// rows that use a pad button, and a null pad in those that use a key. Refusals come in two
    /// kinds: the input already belongs to another action, as R does to the restart, or it has a
    /// fixed use, as Tab does.
    /// </summary>
    public static TheoryData<ControlAction, int, Key, PadButton?, string> Refusals => new()
    {
        { ControlAction.Tap, 0, Key.R, null, "R 已用于「重新开始」" },
        { ControlAction.Console, 1, Key.Space, null, "Space 已用于「点击」" },
        { ControlAction.Restart, 1, Key.F1, null, "F1 已用于「控制台」" },
        { ControlAction.Restart, 0, Key.Tab, null, "Tab 已有固定用途，不能设置" },
        { ControlAction.Tap, 1, Key.Enter, null, "Enter 已有固定用途，不能设置" },
        { ControlAction.Pause, ControlBindings.KeySlots, Key.None, PadButton.A, "A 已用于「点击」" },
        { ControlAction.Tap, ControlBindings.KeySlots, Key.None, PadButton.DPadUp, "D-pad ↑ 已有固定用途，不能设置" },
        { ControlAction.Restart, ControlBindings.KeySlots, Key.None, PadButton.LeftShoulder, "LB 已有固定用途，不能设置" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_key_in_use_or_a_window_key_is_refused_with_a_message_and_nothing_changes(ControlAction action, int slot, Key key, PadButton? pad, string message)
    {
        using var p = OpenControls();
        string shown = BoxText((int)action, slot);
        p.TapOn(UIControls.Instance.Box(action, slot));
        // A pad button in the row takes precedence; its key is then Key.None and is not pressed.
        if (pad is { } b) p.Host.PressPad(b);
        else p.Host.PressKey(key);
        p.Frames(1);
        Assert.False(UIControls.Instance.IsWaiting);
        Assert.Equal(message, UIControls.Instance.Hint!.text);
        Assert.Equal(shown, BoxText((int)action, slot));
        // Checks that the settings don't exist at all, for both keys and the pad button of each
        // action, so even writing back an unchanged binding would fail.
        Assert.DoesNotContain(ControlBindings.Actions, a => Settings.HasKey(ControlBindings.KeySetting(a, 0)) ||
            Settings.HasKey(ControlBindings.KeySetting(a, 1)) || Settings.HasKey(ControlBindings.PadSetting(a)));
        // The window stays usable: Esc now closes it.
        p.Key(Key.Escape);
        p.Settle();
        Assert.False(UIControls.Instance.IsVisible);
        Assert.True(UISettings.Instance.IsVisible);
    }

    [Fact]
    public void A_key_pressed_for_a_waiting_box_over_a_paused_level_is_the_boxs_alone()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()]);
        p.OpenLevelSelect();
        p.EnterLevel(0);
        // Kept to tell later whether the level restarted, since a restart brings a new avatar.
        var avatar = p.Player;
        p.Key(Key.Escape);
        p.Settle();
        p.TapOn(UIBreakLevel.Instance.ButtonSettings);
        p.Settle();
        p.TapOn(UISettings.Instance.ControlsButton);
        p.Settle();
        var w = UIControls.Instance;
        // R, the restart key, asked for the console: refused, and the level behind does not restart.
        p.TapOn(w.Box(ControlAction.Console, 1));
        p.Key(Key.R);
        Assert.Equal("R 已用于「重新开始」", w.Hint!.text);
        // F1, the console key, asked for the restart: refused, and the console stays shut.
        p.TapOn(w.Box(ControlAction.Restart, 1));
        p.Key(Key.F1);
        Assert.Equal("F1 已用于「控制台」", w.Hint.text);
        // Gives a restart that slipped through the same three frames that Acts allows before
        // looking for it.
        p.Frames(3);
        Assert.False(p.States.IsLoading);
        Assert.Same(avatar, p.Player);
        Assert.True(UIBreakLevel.Instance.IsVisible);
        // A console that has never been created counts as shut, so HasInstance is asked before
        // Instance.
        Assert.False(Pebble.PebbleDebugCanvas.HasInstance && Pebble.PebbleDebugCanvas.Instance.IsLogShown);
        // With no box waiting, the keys work again.
        p.Key(Key.R);
        Assert.True(p.RunUntilPlaying());
        // R restarts the level although the windows are still open above it, which shows that the
        // earlier presses were held back by the waiting box and not by the pause.
        Assert.NotSame(avatar, p.Player);
    }

    [Fact]
    public void Esc_gives_up_a_wait_Delete_clears_a_box_and_the_defaults_come_back_from_their_button()
    {
        using var p = OpenControls();
        var w = UIControls.Instance;
        p.TapOn(w.Box(ControlAction.Restart, 0));
        // While a box waits, Esc ends only the wait: the window stays open and the restart keeps
        // R.
        p.Key(Key.Escape);
        Assert.False(w.IsWaiting);
        Assert.True(w.IsVisible);
        Assert.Equal(Key.R, ControlBindings.Current.KeyOf(ControlAction.Restart, 0));
        p.TapOn(w.Box(ControlAction.Console, 1));
        p.Key(Key.Delete);
        Assert.Equal(Key.None, ControlBindings.Current.KeyOf(ControlAction.Console, 1));
        // A cleared slot is stored as 0, not left out. The fallback of -1 tells the two apart, as
        // a missing setting would return -1.
        Assert.Equal(0, Settings.GetInt(ControlBindings.KeySetting(ControlAction.Console, 1), -1));
        // The cleared key is free for another action now.
        p.TapOn(w.Box(ControlAction.Tap, 1));
        p.Key(Key.OemTilde);
        Assert.Equal(Key.OemTilde, ControlBindings.Current.KeyOf(ControlAction.Tap, 1));
        // A wait nobody answers ends by itself.
        p.TapOn(w.Box(ControlAction.Pause, 1));
        // The division gives the frames the wait lasts, rounded down by the cast; two more frames
        // carry it past the limit.
        p.Frames((int)(UIControls.WaitSeconds / MenuPlay.Step) + 2);
        Assert.False(w.IsWaiting);
        p.TapOn(w.DefaultsButton);
        // The key moved to Tap above goes back to the console, and Tap's second slot is empty
        // again, so no key ends up with two actions.
        Assert.Equal(Key.OemTilde, ControlBindings.Current.KeyOf(ControlAction.Console, 1));
        Assert.Equal(Key.None, ControlBindings.Current.KeyOf(ControlAction.Tap, 1));
        Assert.Equal("`", BoxText((int)ControlAction.Console, 1));
        // Restoring the defaults removes the stored setting, including the 0 written by the
        // clearing.
        Assert.False(Settings.HasKey(ControlBindings.KeySetting(ControlAction.Console, 1)));
    }
}

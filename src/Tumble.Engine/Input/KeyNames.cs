namespace Tumble.Engine;

/// <summary>
/// What a key or a pad button is called on screen: the word or sign printed on the keycap, since a binding is
/// read against the keyboard in front of the player. Keys the backend reports without a name of their own
/// (virtual-key codes outside <see cref="Key"/>) still get their sign where one is common.
/// </summary>
public static class KeyNames
{
    public static string Of(Key key)
    {
        int code = (int)key;
        if (key is >= Key.A and <= Key.Z || key is >= Key.D0 and <= Key.D9) return ((char)code).ToString();
        if (key is >= Key.F1 and <= Key.F12) return "F" + (code - (int)Key.F1 + 1);
        if (code is >= 96 and <= 105) return "Num " + (code - 96);
        return key switch
        {
            Key.None => "—",
            Key.Back => "Backspace",
            Key.Enter => "Enter",
            Key.Escape => "Esc",
            Key.Space => "Space",
            Key.PageUp => "PgUp",
            Key.PageDown => "PgDn",
            Key.Left => "←",
            Key.Right => "→",
            Key.Up => "↑",
            Key.Down => "↓",
            Key.LeftShift or Key.RightShift => "Shift",
            Key.LeftControl or Key.RightControl => "Ctrl",
            Key.LeftAlt or Key.RightAlt => "Alt",
            Key.OemTilde => "`",
            _ => code switch
            {
                186 => ";",
                187 => "=",
                188 => ",",
                189 => "-",
                190 => ".",
                191 => "/",
                219 => "[",
                220 => "\\",
                221 => "]",
                222 => "'",
                106 => "Num *",
                107 => "Num +",
                109 => "Num -",
                110 => "Num .",
                111 => "Num /",
                45 => "Insert",
                19 => "Pause",
                20 => "CapsLock",
                _ => key.ToString(),
            },
        };
    }

    public static string Of(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        _ => button.ToString(),
    };
}

/*
 * Turns the key code of an SDL2 keyboard event into the engine's Key, in two steps. ToKey handles
 * codes that are plain characters and passes those with the scancode bit set, such as arrows and
 * function keys, to FromScancode with that bit removed. Whatever neither table lists becomes
 * Key.None, which SdlInputWatch drops without queuing an event.
 */
namespace Tumble.Engine.MonoGame;

/// <summary>SDL2 key codes to the engine's keys (Windows virtual-key codes, the values of MonoGame's Keys).</summary>
internal static class SdlKeyMap
{
    /// <summary>
    /// Bit 30 marks a key with no character of its own; the bits below it then hold the scancode.
    /// Right arrow arrives as 0x4000004F, so clearing the bit leaves 79.
    /// </summary>
    private const int ScancodeMask = 1 << 30;

    public static Key ToKey(int sym)
    {
        // SDL reports letters in lower case while virtual-key codes use upper case: 'a' (97)
        // becomes 65.
        if (sym is >= 'a' and <= 'z') return (Key)(sym - 'a' + 'A');
        if (sym is >= '0' and <= '9') return (Key)sym;
        return sym switch
        {
            8 => Key.Back,
            9 => Key.Tab,
            13 => Key.Enter,
            27 => Key.Escape,
            32 => Key.Space,
            127 => Key.Delete,
            '\'' => (Key)222,
            ',' => (Key)188,
            '-' => (Key)189,
            '.' => (Key)190,
            '/' => (Key)191,
            ';' => (Key)186,
            '=' => (Key)187,
            '[' => (Key)219,
            '\\' => (Key)220,
            ']' => (Key)221,
            '`' => Key.OemTilde,
            _ when (sym & ScancodeMask) != 0 => FromScancode(sym & ~ScancodeMask),
            _ => Key.None,
        };
    }

    private static Key FromScancode(int scancode)
    {
        if (scancode is >= 58 and <= 69) return (Key)((int)Key.F1 + scancode - 58);
        // Keypad 0 needs its own entry below, since its scancode (98) follows 9 but its key code
        // (96) precedes 1.
        if (scancode is >= 89 and <= 97) return (Key)(97 + scancode - 89); // keypad 1..9
        return scancode switch
        {
            57 => (Key)20,   // caps lock
            70 => (Key)44,   // print screen
            71 => (Key)145,  // scroll lock
            72 => (Key)19,   // pause
            73 => (Key)45,   // insert
            74 => Key.Home,
            75 => Key.PageUp,
            77 => Key.End,
            78 => Key.PageDown,
            79 => Key.Right,
            80 => Key.Left,
            81 => Key.Down,
            82 => Key.Up,
            83 => (Key)144,  // num lock
            84 => (Key)111,  // keypad /
            85 => (Key)106,  // keypad *
            86 => (Key)109,  // keypad -
            87 => (Key)107,  // keypad +
            88 => Key.Enter, // keypad enter
            98 => (Key)96,   // keypad 0
            99 => (Key)110,  // keypad .
            101 => (Key)93,  // menu
            224 => Key.LeftControl,
            225 => Key.LeftShift,
            226 => Key.LeftAlt,
            227 => (Key)91,  // left windows
            228 => Key.RightControl,
            229 => Key.RightShift,
            230 => Key.RightAlt,
            231 => (Key)92,  // right windows
            _ => Key.None,
        };
    }
}

using System.Runtime.InteropServices;

namespace Tumble.Engine.MonoGame;

/// <summary>The few SDL2 entry points and event layouts the backend reads itself (SDL2 ABI, all platforms).</summary>
internal static unsafe partial class Sdl
{
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint MouseWheel = 0x403;
    public const uint KeyDown = 0x300;
    public const uint KeyUp = 0x301;
    public const uint TextInput = 0x303;
    public const uint WindowEvent = 0x200;

    public const byte WindowFocusGained = 12;
    public const byte WindowFocusLost = 13;

    public const byte ButtonLeft = 1;
    public const byte ButtonMiddle = 2;
    public const byte ButtonRight = 3;

    // Offsets into SDL_Event, which starts with Uint32 type and Uint32 timestamp (milliseconds since SDL_Init).
    public const int TimestampOffset = 4;
    public const int MouseButtonOffset = 16;  // SDL_MouseButtonEvent.button
    public const int MouseXOffset = 20;       // .x of both button and motion events
    public const int MouseYOffset = 24;
    public const int WheelYOffset = 20;       // SDL_MouseWheelEvent.y, notches (positive away from the user)
    public const int WheelDirectionOffset = 24; // SDL_MouseWheelEvent.direction: 1 when the system flips it
    public const int KeyRepeatOffset = 13;    // SDL_KeyboardEvent.repeat
    public const int KeySymOffset = 20;       // SDL_KeyboardEvent.keysym.sym
    public const int KeyModOffset = 24;       // SDL_KeyboardEvent.keysym.mod
    public const int TextOffset = 12;         // SDL_TextInputEvent.text, 32 bytes of UTF-8
    public const int TextLength = 32;
    public const int WindowEventIdOffset = 12; // SDL_WindowEvent.event

    public const ushort ModAlt = 0x0100 | 0x0200;

    [LibraryImport(NativeLibraries.Sdl, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(NativeLibraries.Sdl, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userData);

    [LibraryImport(NativeLibraries.Sdl, EntryPoint = "SDL_GetTicks")]
    public static partial uint GetTicks();

    [LibraryImport(NativeLibraries.Sdl, EntryPoint = "SDL_PumpEvents")]
    public static partial void PumpEvents();
}

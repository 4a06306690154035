using Microsoft.Xna.Framework.Input;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Gamepad buttons by polling once a frame (pads report state, not events; a press shorter than a frame is
/// rare and harmless here). Presses are queued as events, holds kept current.
/// </summary>
internal sealed class GamePadPoller
{
    private static readonly (XnaButtons Xna, PadButton Pad)[] Map =
    [
        (XnaButtons.A, PadButton.A), (XnaButtons.B, PadButton.B), (XnaButtons.X, PadButton.X), (XnaButtons.Y, PadButton.Y),
        (XnaButtons.Start, PadButton.Start), (XnaButtons.Back, PadButton.Back),
        (XnaButtons.LeftShoulder, PadButton.LeftShoulder), (XnaButtons.RightShoulder, PadButton.RightShoulder),
        (XnaButtons.DPadUp, PadButton.DPadUp), (XnaButtons.DPadDown, PadButton.DPadDown),
        (XnaButtons.DPadLeft, PadButton.DPadLeft), (XnaButtons.DPadRight, PadButton.DPadRight),
    ];

    private readonly bool[] _held = new bool[Map.Length];

    public void Poll()
    {
        var state = GamePad.GetState(0);
        bool connected = state.IsConnected;
        for (int i = 0; i < Map.Length; i++)
        {
            bool down = connected && state.IsButtonDown(Map[i].Xna);
            if (down == _held[i]) continue;
            _held[i] = down;
            if (down) Tumble.Engine.Input.EnqueuePad(Map[i].Pad);
            Tumble.Engine.Input.SetPadHeld(Map[i].Pad, down);
        }
    }
}

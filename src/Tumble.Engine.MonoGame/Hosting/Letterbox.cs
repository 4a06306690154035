using System.Numerics;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Where the game's fixed-size picture stands inside a window of any size: scaled to fit, centred, bars around.
/// Window coordinates have their origin top-left with y down; game-screen coordinates bottom-left with y up.
/// </summary>
public sealed record Letterbox(int GameWidth, int GameHeight, int WindowWidth, int WindowHeight)
{
    public float Scale => GameWidth <= 0 || GameHeight <= 0 || WindowWidth <= 0 || WindowHeight <= 0
        ? 1f
        : Math.Min(WindowWidth / (float)GameWidth, WindowHeight / (float)GameHeight);

    /// <summary>The game picture's rectangle in window pixels (x, y of its top-left corner, then its size).</summary>
    public (int X, int Y, int Width, int Height) Destination
    {
        get
        {
            float s = Scale;
            int w = Math.Max(1, (int)MathF.Round(GameWidth * s));
            int h = Math.Max(1, (int)MathF.Round(GameHeight * s));
            return ((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>A window pixel as a game-screen point; points on the bars fall outside 0..size.</summary>
    public Vector2 WindowToGame(float x, float y)
    {
        var d = Destination;
        float sx = d.Width / (float)GameWidth, sy = d.Height / (float)GameHeight;
        return new Vector2((x - d.X) / sx, GameHeight - (y - d.Y) / sy);
    }
}

namespace Tumble.Engine;

/// <summary>
/// The game's screen as the game sees it: the letterboxed game rectangle in pixels (not the window), and the safe
/// area inside it. The backend or the headless host sets the size.
/// </summary>
public static class Screen
{
    public static int Width { get; private set; } = 540;
    public static int Height { get; private set; } = 960;

    /// <summary>Raised after the size changes (a resize of the window).</summary>
    public static event Action? SizeChanged;

    public static void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        SizeChanged?.Invoke();
    }
}

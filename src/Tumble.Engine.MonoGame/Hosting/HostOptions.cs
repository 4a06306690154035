namespace Tumble.Engine.MonoGame;

/// <summary>How the desktop window starts: the game's fixed picture size and the window around it.</summary>
public sealed record HostOptions
{
    public string Title { get; init; } = "Tumble";
    public int GameWidth { get; init; } = 540;
    public int GameHeight { get; init; } = 960;
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Resizable { get; init; } = true;
}

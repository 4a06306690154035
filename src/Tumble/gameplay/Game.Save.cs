namespace Tumble;

public partial class Game
{
    /// <summary>
    /// The save record in play. <see cref="Game_Data.LoadSaveFile"/> sets it at start-up (the cloud copy may replace
    /// it once); afterwards it is only changed in place.
    /// </summary>
    public static Game_Data CurGameData { get; set; } = new();
}

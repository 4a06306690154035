using Tumble.Engine;

namespace Tumble;

public enum LevelType
{
    None = 0,
    Normal = 1,
    Boss = 2,
    Endless = 3,
}

/// <summary>The root component of one playable level; it registers itself as <see cref="Game.curLevel"/>.</summary>
public partial class Level : Behaviour
{
    /// <summary>True while a level is being swapped; hiding lines do not hide then.</summary>
    public static bool PassShowTime;

    public LevelType levelType = LevelType.Normal;

    public const string GuideItemSpeedDownKey = "GuideItemSpeedDown";
    public const string GuideItemPassLevelKey = "GuideItemPassLevel";

    protected override void Awake()
    {
        Game.curLevel = this;
        var windows = Game.Windows;
        int chapter = Game.CurGameData.ChapterIndex;
        bool normal = levelType == LevelType.Normal;
        windows.SetSpeedDonwActive(normal && (Settings.GetInt(GuideItemSpeedDownKey) > 0 || chapter >= 14));
        windows.SetPassLevelActive(normal && (Settings.GetInt(GuideItemPassLevelKey) > 0 || chapter >= 19));
        bool boss = levelType == LevelType.Boss;
        Game_Data.Life = boss ? 3 : 1;
        windows.SetLifeActive(boss);
        windows.UpdateLife();
        OnLevelCreated();
    }

    protected override void OnDestroy()
    {
        if (Game.curLevel == this) Game.curLevel = null;
    }

    partial void OnLevelCreated();

    /// <summary>Puts the level back to its start and creates a new avatar.</summary>
    public void Reset()
    {
        Log.Info("level reset: " + Name);
        OnReset();
    }

    partial void OnReset();
}

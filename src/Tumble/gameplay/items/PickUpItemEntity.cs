using Tumble.Engine;

namespace Tumble;

/// <summary>
/// An item lying in a level, caught like a star. When it vanishes the player keeps it: its bit goes into the
/// level's pick-up mask so the level never offers it again, the stock grows by one and is saved at once, its
/// icon flies to its button, and the first pick-up of its kind shows the item's guide.
/// </summary>
public abstract class PickUpItemEntity : ItemEntity
{
    public abstract ItemKind Kind { get; }

    /// <summary>The stored setting that is 1 once this item's guide has been shown.</summary>
    public abstract string GuideKey { get; }

    public int ItemUnique => (int)Kind;

    /// <summary>The guide setting as read at the last pick-up.</summary>
    public int GuideValue { get; private set; }

    protected abstract int AddToStock();

    public override void Action()
    {
        int level = Game.HasInstance ? Game.Instance.CurLevelIndex : 0;
        PickUpMask.Add(level, ItemUnique);
        int count = AddToStock();
        var windows = Game.Windows;
        windows.FlayItem(Kind, GameObject);
        if (Kind == ItemKind.PassLevel) windows.SetItemCount(Kind, count);
        Game.SaveQuietly("", true);
        GuideValue = Settings.GetInt(GuideKey, 0);
        if (GuideValue == 0)
        {
            windows.ShowItemGuide(Kind);
            Settings.SetInt(GuideKey, 1);
            if (Kind == ItemKind.SpeedDown) windows.SetSpeedDownItemHint(true);
            else windows.SetPassLevelItemHint(true);
        }
        if (Kind == ItemKind.SpeedDown) windows.SetSpeedDonwActive(true);
        else windows.SetPassLevelActive(true);
        Log.Info("item picked up: " + Kind + " in level " + (level + 1) + ", now " + count);
    }
}

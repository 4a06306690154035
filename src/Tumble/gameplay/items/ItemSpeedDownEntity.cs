namespace Tumble;

/// <summary>The speed-down item: one more use of the speed-down in stock.</summary>
public sealed class ItemSpeedDownEntity : PickUpItemEntity
{
    public override ItemKind Kind => ItemKind.SpeedDown;
    public override string GuideKey => Level.GuideItemSpeedDownKey;
    public int GuideItemSpeedDown => GuideValue;

    protected override int AddToStock() => ++Game.CurGameData.SpeedDownItemCount;
}

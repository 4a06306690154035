namespace Tumble;

/// <summary>The pass-level item: one more skip of a level in stock.</summary>
public sealed class ItemPassLevelEntity : PickUpItemEntity
{
    public override ItemKind Kind => ItemKind.PassLevel;
    public override string GuideKey => Level.GuideItemPassLevelKey;
    public int GuideItemPassLevel => GuideValue;

    protected override int AddToStock() => ++Game.CurGameData.PassLevelItemCount;
}

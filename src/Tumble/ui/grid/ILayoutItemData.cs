namespace Tumble;

/// <summary>Marks a data item that a row of an <see cref="InfinitelyGridLayoutGroup{T, F}"/> shows.</summary>
public interface ILayoutItemData
{
}

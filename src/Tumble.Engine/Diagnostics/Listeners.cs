namespace Tumble.Engine;

/// <summary>
/// Subscribers held as an array that is replaced, never changed, when one comes or goes: a caller walks the
/// snapshot it read, so a subscriber that comes or goes meanwhile does not disturb the walk, and nothing is
/// allocated per call, as the invocation list of a multicast delegate would be. Adding and removing follow a
/// multicast delegate's rules: the same one may come twice, and a removal takes the one added last.
/// </summary>
public sealed class Listeners<T> where T : class
{
    private T[] _items = [];
    private readonly Lock _gate = new();

    /// <summary>The subscribers in the order they came; the array is never changed afterwards.</summary>
    public T[] Snapshot => _items;

    public void Add(T? item)
    {
        if (item is null) return;
        lock (_gate) _items = [.. _items, item];
    }

    public void Remove(T? item)
    {
        if (item is null) return;
        lock (_gate)
        {
            int at = Array.LastIndexOf(_items, item);
            if (at < 0) return;
            var left = new T[_items.Length - 1];
            Array.Copy(_items, 0, left, 0, at);
            Array.Copy(_items, at + 1, left, at, left.Length - at);
            _items = left;
        }
    }
}

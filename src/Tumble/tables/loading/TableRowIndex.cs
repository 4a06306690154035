using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tumble;

/// <summary>
/// The rows of a table by key. One dictionary of a few thousand rows keeps its entries in one array large enough
/// for the large-object heap, which only a full (generation 2) collection reclaims, so every load of a large table
/// would cost one. The rows are spread by key hash over shards of at most <see cref="RowsPerShard"/> rows, each
/// sized once before a load, so every array stays small and no load grows one step by step.
/// </summary>
public sealed class TableRowIndex<K, T> : IReadOnlyDictionary<K, T>
    where K : notnull
{
    /// <summary>24-byte entries of a reference key and row: 2048 of them stay well below the 85 000-byte line.</summary>
    public const int RowsPerShard = 2048;

    private static readonly IEqualityComparer<K> Comparer = EqualityComparer<K>.Default;
    private Dictionary<K, T>[] _shards = [new()];
    private int _count;

    public int Count => _count;

    /// <summary>Empties the index and makes room for <paramref name="rows"/> rows.</summary>
    public void Reset(int rows)
    {
        var shards = 1;
        while ((long)shards * RowsPerShard < rows) shards <<= 1;
        var perShard = (rows + shards - 1) / shards;
        if (shards != _shards.Length)
        {
            _shards = new Dictionary<K, T>[shards];
            for (var i = 0; i < shards; i++) _shards[i] = new Dictionary<K, T>(perShard);
        }
        else
        {
            foreach (var shard in _shards)
            {
                shard.Clear();
                shard.EnsureCapacity(perShard);
            }
        }
        _count = 0;
    }

    public void Clear()
    {
        foreach (var shard in _shards) shard.Clear();
        _count = 0;
    }

    /// <summary>False, and the first row kept, when the key is there already.</summary>
    public bool TryAdd(K key, T row)
    {
        if (!ShardOf(key).TryAdd(key, row)) return false;
        _count++;
        return true;
    }

    public bool TryGetValue(K key, [MaybeNullWhen(false)] out T value) => ShardOf(key).TryGetValue(key, out value);

    public bool ContainsKey(K key) => ShardOf(key).ContainsKey(key);

    public T this[K key] => TryGetValue(key, out var row) ? row : throw new KeyNotFoundException($"no row under the key {key}");

    public IEnumerable<K> Keys => this.Select(p => p.Key);

    public IEnumerable<T> Values => this.Select(p => p.Value);

    public IEnumerator<KeyValuePair<K, T>> GetEnumerator()
    {
        foreach (var shard in _shards)
            foreach (var pair in shard)
                yield return pair;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Dictionary<K, T> ShardOf(K key) =>
        _shards.Length == 1 ? _shards[0] : _shards[(Comparer.GetHashCode(key) & int.MaxValue) & (_shards.Length - 1)];
}

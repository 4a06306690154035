/*
 * Checks the keyed row index that tables are stored in, at sizes around its shard boundary and
 * across a reset. Reset is called with the expected row count before rows are added with TryAdd.
 */
using Xunit;

namespace Tumble.Tests.tables.loading;

public sealed class TableRowIndexTests
{
    /// <summary>
    /// Sizes of exactly one full shard and one row more exercise the step from a single shard to a
    /// second.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(TableRowIndex<string, string>.RowsPerShard)]
    [InlineData(TableRowIndex<string, string>.RowsPerShard + 1)]
    [InlineData(10_000)]
    public void Every_row_is_found_under_its_key_and_a_repeated_key_keeps_the_first(int rows)
    {
        var index = new TableRowIndex<string, string>();
        index.Reset(rows);

        for (var i = 0; i < rows; i++) Assert.True(index.TryAdd("key" + i, "row" + i));
        if (rows > 0) Assert.False(index.TryAdd("key0", "second"));

        Assert.Equal(rows, index.Count);
        Assert.Equal(rows, index.Count());
        for (var i = 0; i < rows; i++) Assert.Equal("row" + i, index["key" + i]);
        // Keys run from 0 to rows - 1, so this is the first one never added; with 0 rows it probes
        // an empty index.
        Assert.False(index.ContainsKey("key" + rows));
        // Both sides are sorted, so the test does not depend on the order in which keys are
        // enumerated.
        Assert.Equal(Enumerable.Range(0, rows).Select(i => "key" + i).Order(), index.Keys.Order());
    }

    [Fact]
    public void A_reset_for_a_smaller_table_forgets_every_row_of_the_larger_one()
    {
        var index = new TableRowIndex<int, string>();
        index.Reset(5000);
        for (var i = 0; i < 5000; i++) index.TryAdd(i, "big");

        index.Reset(3);
        // Key 7 was also in the larger table, so a leftover entry would refuse this add and still
        // read "big".
        index.TryAdd(7, "small");

        Assert.Equal(new KeyValuePair<int, string>(7, "small"), Assert.Single(index));
        Assert.False(index.TryGetValue(1, out _));
    }
}

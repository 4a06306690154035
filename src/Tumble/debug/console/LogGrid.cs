using Tumble;

namespace Pebble;

/// <summary>The recycling list of the canvas console's log panel.</summary>
public sealed class LogGrid : InfinitelyGridLayoutGroup<LogItem, LogItem.LogInfo>;

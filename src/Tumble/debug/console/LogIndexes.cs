namespace Pebble;

/// <summary>
/// The running counters of the two log senders. The first line of a run carries the seconds since 1970 on the
/// local clock, each later one the previous index plus 1, so the lines of one run sort together and in order.
/// </summary>
public sealed class LogIndexes
{
    private long _server = -1;
    private long _debug2 = -1;

    public static LogIndexes Current => Tumble.Engine.World.Current.PerRun<LogIndexes>();

    public long NextServer() => Next(ref _server);
    public long NextDebug2() => Next(ref _debug2);

    private static long Next(ref long counter)
    {
        counter = counter < 0 ? LocalSecondsSince1970() : counter + 1;
        return counter;
    }

    public static long LocalSecondsSince1970() =>
        (long)(DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)).TotalSeconds;
}

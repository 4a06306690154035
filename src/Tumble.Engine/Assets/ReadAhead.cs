namespace Tumble.Engine;

/// <summary>
/// One piece of start-up work begun on a worker before the main thread asks for it: while the window opens the
/// main thread waits on the windowing system and the other cores stand idle. The work must not touch the running
/// world (reading and parsing files, making sounds). Whoever needs the result takes it once, by the key it was
/// begun for (a file path), waiting if it is not done yet; a different key, or nothing begun, means the caller
/// does the work itself, as it would have without the read-ahead.
/// </summary>
public sealed class ReadAhead<T> where T : class
{
    private readonly object _gate = new();
    private string? _key;
    private Task<T?>? _task;

    /// <summary>Begins <paramref name="make"/> on a worker unless work is already waiting to be taken.</summary>
    public void Begin(string key, Func<T?> make)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(make);
        lock (_gate)
        {
            if (_task is not null) return;
            _key = key;
            _task = Task.Run(make);
        }
    }

    /// <summary>
    /// The result begun for <paramref name="key"/>, taken once; false when none was begun for it. A result of null
    /// is the work's own answer (it logged why), not a reason to do the work again. Work that threw gives false:
    /// the caller does it again, on its own path and with its own messages.
    /// </summary>
    public bool TryTake(string key, out T? result)
    {
        Task<T?>? task;
        lock (_gate)
        {
            task = _task;
            if (task is null || !string.Equals(_key, key, StringComparison.Ordinal))
            {
                result = null;
                return false;
            }
            _task = null;
            _key = null;
        }
        try
        {
            result = task.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning("start-up read-ahead of " + key + " failed (" + ex.GetType().Name + ": " + ex.Message + "); done again now");
            result = null;
            return false;
        }
    }
}

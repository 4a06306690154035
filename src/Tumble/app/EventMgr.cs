using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Named notifications: each name has one multicast listener called with an array of objects. The table belongs
/// to the running world: a new world starts with no listeners, so nothing of an earlier run is kept alive or called.
/// </summary>
public static class EventMgr
{
    private sealed class Table
    {
        public readonly Dictionary<string, Action<object[]>?> Events = new();
    }

    private static Dictionary<string, Action<object[]>?> m_Events => World.Current.PerRun<Table>().Events;

    public static void AddEvent(string eventName, Action<object[]>? listener)
    {
        if (string.IsNullOrEmpty(eventName) || listener is null) return;
        m_Events[eventName] = m_Events.TryGetValue(eventName, out var existing) ? existing + listener : listener;
    }

    public static void RemoveEvent(string eventName, Action<object[]>? listener)
    {
        if (string.IsNullOrEmpty(eventName) || listener is null || !m_Events.TryGetValue(eventName, out var existing)) return;
        // Delegate removal takes the last occurrence; an emptied entry stays with no listener.
        m_Events[eventName] = existing - listener;
    }

    public static void DispatchEvent(string eventName, params object[] args)
    {
        if (string.IsNullOrEmpty(eventName) || !m_Events.TryGetValue(eventName, out var listeners) || listeners is null) return;
        listeners(args);
    }
}

/// <summary>Named notifications with ordered, removable listeners that can stop the dispatch; per world like <see cref="EventMgr"/>.</summary>
public static class RichEventMgr
{
    public sealed class RichEvent
    {
        public uint uniqueId;
        public int code;
        public Func<object[], bool>? callback;
    }

    private sealed class Table
    {
        public readonly Dictionary<string, List<RichEvent>> Events = new();
        public uint UniqueId = 100;
    }

    private static Table Current => World.Current.PerRun<Table>();
    private static Dictionary<string, List<RichEvent>> m_Events => Current.Events;

    public static uint AddEvent(string eventName, RichEvent? eventObj)
    {
        if (string.IsNullOrEmpty(eventName) || eventObj is null) return 0;
        if (!m_Events.TryGetValue(eventName, out var list)) m_Events[eventName] = list = new List<RichEvent>();
        eventObj.uniqueId = Current.UniqueId++;
        list.Add(eventObj);
        list.Sort(static (a, b) => a.code.CompareTo(b.code));
        return eventObj.uniqueId;
    }

    public static void RemoveEvent(string eventName, uint uniqueID)
    {
        if (string.IsNullOrEmpty(eventName) || !m_Events.TryGetValue(eventName, out var list)) return;
        list.RemoveAll(e => e.uniqueId == uniqueID);
    }

    public static void DispatchEvent(string eventName, bool first, params object[] args)
    {
        if (string.IsNullOrEmpty(eventName) || !m_Events.TryGetValue(eventName, out var list) || list.Count == 0) return;
        foreach (var e in list.ToArray())
        {
            bool handled = e.callback?.Invoke(args) ?? false;
            if (first && handled) return;
        }
    }
}

namespace Gunline.Core;

/// <summary>
/// Process-wide publish/subscribe bus keyed by <see cref="GameEvent"/>, one table per payload
/// count. Handlers run synchronously inside Broadcast, in the order they were added, over the
/// list as it stood when the broadcast began. A handler added twice runs twice; removal takes
/// the last equal one. Nothing is caught: a throwing handler ends the broadcast.
/// </summary>
public static class EventManager
{
    static readonly Dictionary<GameEvent, List<Action>> eventTable = new();
    static readonly Dictionary<GameEvent, List<Action<object>>> eventTableDouble = new();
    static readonly Dictionary<GameEvent, List<Action<object, object>>> eventTableTriple = new();
    static readonly Dictionary<GameEvent, List<Action<object, object, object>>> eventTableFourth = new();

    public static void AddHandler(GameEvent gameEvent, Action handler) => Add(eventTable, gameEvent, handler);
    public static void AddHandler(GameEvent gameEvent, Action<object> handler) => Add(eventTableDouble, gameEvent, handler);
    public static void AddHandler(GameEvent gameEvent, Action<object, object> handler) => Add(eventTableTriple, gameEvent, handler);
    public static void AddHandler(GameEvent gameEvent, Action<object, object, object> handler) => Add(eventTableFourth, gameEvent, handler);

    public static void RemoveHandler(GameEvent gameEvent, Action handler) => Remove(eventTable, gameEvent, handler);
    public static void RemoveHandler(GameEvent gameEvent, Action<object> handler) => Remove(eventTableDouble, gameEvent, handler);
    public static void RemoveHandler(GameEvent gameEvent, Action<object, object> handler) => Remove(eventTableTriple, gameEvent, handler);
    public static void RemoveHandler(GameEvent gameEvent, Action<object, object, object> handler) => Remove(eventTableFourth, gameEvent, handler);

    public static void Broadcast(GameEvent gameEvent)
    {
        if (!eventTable.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(); } }
        finally { Release(snapshot, n); }
    }

    public static void Broadcast(GameEvent gameEvent, object value)
    {
        if (!eventTableDouble.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](value); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(value); } }
        finally { Release(snapshot, n); }
    }

    public static void Broadcast(GameEvent gameEvent, object value1, object value2)
    {
        if (!eventTableTriple.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](value1, value2); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(value1, value2); } }
        finally { Release(snapshot, n); }
    }

    public static void Broadcast(GameEvent gameEvent, object value1, object value2, object value3)
    {
        if (!eventTableFourth.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](value1, value2, value3); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(value1, value2, value3); } }
        finally { Release(snapshot, n); }
    }

    /// <summary>How many handlers an event has in the table of <paramref name="payloadCount"/> values; 0 when it has no entry.</summary>
    public static int HandlerCount(GameEvent gameEvent, int payloadCount = 0) => payloadCount switch
    {
        0 => eventTable.TryGetValue(gameEvent, out var a) ? a.Count : 0,
        1 => eventTableDouble.TryGetValue(gameEvent, out var b) ? b.Count : 0,
        2 => eventTableTriple.TryGetValue(gameEvent, out var c) ? c.Count : 0,
        3 => eventTableFourth.TryGetValue(gameEvent, out var d) ? d.Count : 0,
        _ => throw new ArgumentOutOfRangeException(nameof(payloadCount)),
    };

    /// <summary>Forgets every handler of every table; tests start from an empty bus with it.</summary>
    internal static void ClearHandlers()
    {
        eventTable.Clear();
        eventTableDouble.Clear();
        eventTableTriple.Clear();
        eventTableFourth.Clear();
    }

    /// <summary>True while the table of <paramref name="payloadCount"/> values has an entry for the event.</summary>
    public static bool HasEntry(GameEvent gameEvent, int payloadCount = 0) => HandlerCount(gameEvent, payloadCount) > 0;

    // Handlers may change the list mid-broadcast; walk a pooled copy so a steady game allocates nothing.
    static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var arr = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(arr);
        return arr;
    }

    static void Release<T>(T[] arr, int count)
    {
        Array.Clear(arr, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(arr);
    }

    static void Add<T>(Dictionary<GameEvent, List<T>> table, GameEvent e, T handler) where T : Delegate
    {
        if (table.TryGetValue(e, out var list)) list.Add(handler);
        else table[e] = new List<T> { handler };
    }

    static void Remove<T>(Dictionary<GameEvent, List<T>> table, GameEvent e, T handler) where T : Delegate
    {
        if (!table.TryGetValue(e, out var list)) return;
        // Delegate equality is receiver plus method: a fresh method-group delegate matches the added one.
        int i = list.LastIndexOf(handler);
        if (i >= 0) list.RemoveAt(i);
        if (list.Count == 0) table.Remove(e);
    }
}

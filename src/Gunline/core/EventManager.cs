namespace Gunline.Core;

/// <summary>
/// Process-wide publish/subscribe bus keyed by <see cref="GameEvent"/>, one table per payload
/// count. Handlers run synchronously inside Broadcast, in the order they were added, over the
/// list as it stood when the broadcast began. A handler added twice runs twice; removal takes
/// the last equal one. Nothing is caught: a throwing handler ends the broadcast.
/// A tool that plays whole games on several threads gives each thread a bus of its own
/// (<see cref="UseOwnBusOnThisThread"/>), so games on two threads never hear each other.
/// </summary>
public static class EventManager
{
    sealed class Tables
    {
        public readonly Dictionary<GameEvent, List<Action>> Zero = new();
        public readonly Dictionary<GameEvent, List<Action<object>>> One = new();
        public readonly Dictionary<GameEvent, List<Action<object, object>>> Two = new();
        public readonly Dictionary<GameEvent, List<Action<object, object, object>>> Three = new();
    }

    static readonly Tables ProcessBus = new();
    [ThreadStatic] static Tables? _threadBus;

    static Tables Bus => _threadBus ?? ProcessBus;

    /// <summary>
    /// Until the returned scope ends, this thread adds, removes and broadcasts on an empty bus of
    /// its own; then it is back on the one it had. Only for code that runs a whole game on this thread.
    /// </summary>
    public static IDisposable UseOwnBusOnThisThread()
    {
        var previous = _threadBus;
        _threadBus = new Tables();
        return new ScopeEnd(() => _threadBus = previous);
    }

    public static void AddHandler(GameEvent gameEvent, Action handler) => Add(Bus.Zero, gameEvent, handler);
    public static void AddHandler(GameEvent gameEvent, Action<object> handler) => Add(Bus.One, gameEvent, handler);
    public static void AddHandler(GameEvent gameEvent, Action<object, object> handler) => Add(Bus.Two, gameEvent, handler);
    public static void AddHandler(GameEvent gameEvent, Action<object, object, object> handler) => Add(Bus.Three, gameEvent, handler);

    public static void RemoveHandler(GameEvent gameEvent, Action handler) => Remove(Bus.Zero, gameEvent, handler);
    public static void RemoveHandler(GameEvent gameEvent, Action<object> handler) => Remove(Bus.One, gameEvent, handler);
    public static void RemoveHandler(GameEvent gameEvent, Action<object, object> handler) => Remove(Bus.Two, gameEvent, handler);
    public static void RemoveHandler(GameEvent gameEvent, Action<object, object, object> handler) => Remove(Bus.Three, gameEvent, handler);

    public static void Broadcast(GameEvent gameEvent)
    {
        if (!Bus.Zero.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(); } }
        finally { Release(snapshot, n); }
    }

    public static void Broadcast(GameEvent gameEvent, object value)
    {
        if (!Bus.One.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](value); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(value); } }
        finally { Release(snapshot, n); }
    }

    public static void Broadcast(GameEvent gameEvent, object value1, object value2)
    {
        if (!Bus.Two.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](value1, value2); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(value1, value2); } }
        finally { Release(snapshot, n); }
    }

    public static void Broadcast(GameEvent gameEvent, object value1, object value2, object value3)
    {
        if (!Bus.Three.TryGetValue(gameEvent, out var list)) return;
        if (list.Count == 1) { list[0](value1, value2, value3); return; }
        var snapshot = Snapshot(list, out int n);
        try { for (int i = 0; i < n; i++) { var h = snapshot[i]; h(value1, value2, value3); } }
        finally { Release(snapshot, n); }
    }

    /// <summary>How many handlers an event has in the table of <paramref name="payloadCount"/> values; 0 when it has no entry.</summary>
    public static int HandlerCount(GameEvent gameEvent, int payloadCount = 0) => payloadCount switch
    {
        0 => Bus.Zero.TryGetValue(gameEvent, out var a) ? a.Count : 0,
        1 => Bus.One.TryGetValue(gameEvent, out var b) ? b.Count : 0,
        2 => Bus.Two.TryGetValue(gameEvent, out var c) ? c.Count : 0,
        3 => Bus.Three.TryGetValue(gameEvent, out var d) ? d.Count : 0,
        _ => throw new ArgumentOutOfRangeException(nameof(payloadCount)),
    };

    /// <summary>Forgets every handler of every table; tests start from an empty bus with it.</summary>
    internal static void ClearHandlers()
    {
        Bus.Zero.Clear();
        Bus.One.Clear();
        Bus.Two.Clear();
        Bus.Three.Clear();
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

/*
 * Pins down how the static EventManager adds, removes and broadcasts handlers, with payloads of
 * none to three values. Handlers write to a shared call list, and comparing that list with an
 * expected sequence checks both who ran and in what order. Because the handler tables are static
 * and outlive a test, handlers are removed either in the test body or through the cleanup list.
 * Dispose runs that list and then fails the test if either event still has an entry.
 */
using Gunline.Core;

namespace Gunline.Tests.Core;

// Uses the members no game component listens to, so nothing else in the process is disturbed.
[Collection("GameStatics")]
public sealed class EventManagerTests : IDisposable
{
    const GameEvent E = GameEvent.OnSendRayToSelectGun;
    const GameEvent Other = GameEvent.OnChangeGun;

    /// <summary>
    /// Method groups of one receiver yield delegates that compare equal, while two receivers with
    /// the same name don't. The removal tests rely on that difference.
    /// </summary>
    sealed class Receiver(List<string> calls, string name)
    {
        public void On() => calls.Add(name);
        public void On1(object v) => calls.Add($"{name}:{v}");
        public void On2(object a, object b) => calls.Add($"{name}:{a},{b}");
        public void On3(object a, object b, object c) => calls.Add($"{name}:{a},{b},{c}");
    }

    readonly List<string> _calls = new();
    readonly List<Action> _cleanup = new();

    /// <summary>
    /// The cleanups have to run before the check. Tables 0 to 3 match the number of payload values,
    /// so a handler left in a payload table is found too.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _cleanup) c();
        foreach (var e in new[] { E, Other })
            for (int n = 0; n < 4; n++) Assert.False(EventManager.HasEntry(e, n), $"{e} left handlers in table {n}");
    }

    void Add(GameEvent e, Action h)
    {
        EventManager.AddHandler(e, h);
        // The removal is queued here so that it still happens when an assertion fails halfway
        // through the test.
        _cleanup.Add(() => EventManager.RemoveHandler(e, h));
    }

    [Fact]
    public void Handlers_run_in_order_of_adding_duplicates_run_twice_and_removal_takes_the_last_equal_one()
    {
        var a = new Receiver(_calls, "a");
        var b = new Receiver(_calls, "b");
        EventManager.AddHandler(E, a.On);
        EventManager.AddHandler(E, b.On);
        EventManager.AddHandler(E, a.On);
        EventManager.Broadcast(E);
        Assert.Equal(new[] { "a", "b", "a" }, _calls);

        // A fresh delegate of the same receiver and method is equal: the last "a" goes.
        EventManager.RemoveHandler(E, a.On);
        _calls.Clear();
        EventManager.Broadcast(E);
        Assert.Equal(new[] { "a", "b" }, _calls);

        // Same method on another receiver is a different handler and leaves the list alone.
        EventManager.RemoveHandler(E, new Receiver(_calls, "x").On);
        // Both remaining handlers belong to a and b, so the count stays at 2 after the attempt
        // with the unrelated receiver.
        Assert.Equal(2, EventManager.HandlerCount(E));

        EventManager.RemoveHandler(E, a.On);
        EventManager.RemoveHandler(E, b.On);
        Assert.False(EventManager.HasEntry(E));
        _calls.Clear();
        // Broadcasting or removing on an event with no entry must do nothing and not throw.
        // Cleanups depend on this, since some remove a handler that the test has already taken
        // off.
        EventManager.Broadcast(E);
        EventManager.RemoveHandler(E, b.On);
        Assert.Empty(_calls);

        EventManager.AddHandler(E, b.On);
        Assert.Equal(1, EventManager.HandlerCount(E));
        EventManager.RemoveHandler(E, b.On);
    }

    [Fact]
    public void Each_payload_count_has_its_own_table()
    {
        var r = new Receiver(_calls, "r");
        Action<object> one = r.On1;
        Action<object, object> two = r.On2;
        Action<object, object, object> three = r.On3;
        // All four handlers sit on the same event, so what decides which one runs is the number of
        // values passed to Broadcast.
        Add(E, r.On);
        EventManager.AddHandler(E, one); _cleanup.Add(() => EventManager.RemoveHandler(E, one));
        EventManager.AddHandler(E, two); _cleanup.Add(() => EventManager.RemoveHandler(E, two));
        EventManager.AddHandler(E, three); _cleanup.Add(() => EventManager.RemoveHandler(E, three));

        EventManager.Broadcast(E, "SoundLoadBattery");
        EventManager.Broadcast(E, "k", 0.5f);
        EventManager.Broadcast(E, "k", 0.5f, 2f);
        EventManager.Broadcast(E);
        // Other has no handlers, so "nobody" must not appear in the list below.
        EventManager.Broadcast(Other, "nobody");
        Assert.Equal(new[] { "r:SoundLoadBattery", "r:k,0.5", "r:k,0.5,2", "r" }, _calls);

        // Removing from one table leaves the others.
        EventManager.RemoveHandler(E, one);
        Assert.False(EventManager.HasEntry(E, 1));
        Assert.True(EventManager.HasEntry(E, 0) && EventManager.HasEntry(E, 2) && EventManager.HasEntry(E, 3));
    }

    [Fact]
    public void Changes_made_during_a_broadcast_take_effect_from_the_next_one()
    {
        var late = new Receiver(_calls, "late");
        var second = new Receiver(_calls, "second");
        // Keeps the second broadcast from adding late again.
        bool added = false;
        Action first = () =>
        {
            _calls.Add("first");
            if (!added) { added = true; EventManager.AddHandler(E, late.On); }
            EventManager.RemoveHandler(E, second.On);
        };
        Add(E, first);
        EventManager.AddHandler(E, second.On);
        _cleanup.Add(() => EventManager.RemoveHandler(E, late.On));

        // The first broadcast works from the list as it stood at the start: second still runs
        // although first has just removed it, and late has to wait. The second broadcast then
        // shows both changes.
        EventManager.Broadcast(E);
        Assert.Equal(new[] { "first", "second" }, _calls);
        _calls.Clear();
        EventManager.Broadcast(E);
        Assert.Equal(new[] { "first", "late" }, _calls);
    }

    [Fact]
    public void A_throwing_handler_ends_the_broadcast_and_reaches_the_raiser()
    {
        var after = new Receiver(_calls, "after");
        Action<object> boom = _ => throw new InvalidOperationException("boom");
        Action<object> before = v => _calls.Add("before");
        // The order matters: before proves that handlers ahead of the throwing one have run, and
        // after would add "after:1" if the broadcast went on past the exception.
        foreach (var h in new[] { before, boom, after.On1 })
        {
            EventManager.AddHandler(E, h);
            _cleanup.Add(() => EventManager.RemoveHandler(E, h));
        }
        var e = Assert.Throws<InvalidOperationException>(() => EventManager.Broadcast(E, 1));
        Assert.Equal("boom", e.Message);
        Assert.Equal(new[] { "before" }, _calls);
    }
}

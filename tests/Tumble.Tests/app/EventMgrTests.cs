/*
 * Checks two event managers: EventMgr, which calls plain listeners in the order they were added,
 * and RichEventMgr, which runs records sorted by their code and can stop at a handler that returns
 * true. Both are reached through static methods, so each test puts a GUID in its event name to
 * keep clear of listeners added elsewhere.
 */
using Xunit;

namespace Tumble.Tests.app;

[Collection("Static")]
public sealed class EventMgrTests
{
    [Fact]
    public void Listeners_are_called_in_order_added_twice_means_twice_and_all_removed_means_nothing()
    {
        var calls = new List<string>();
        Action<object[]> a = args => calls.Add("a" + args[0]);
        Action<object[]> b = args => calls.Add("b" + args[0]);
        var name = "ev-" + Guid.NewGuid();
        EventMgr.AddEvent(name, a);
        EventMgr.AddEvent(name, b);
        EventMgr.AddEvent(name, a);
        EventMgr.DispatchEvent(name, 1);
        Assert.Equal(["a1", "b1", "a1"], calls);
        calls.Clear();
        // One removal takes out one registration, the last: a, b, a becomes a, b, so the next
        // dispatch gives a2 and then b2.
        EventMgr.RemoveEvent(name, a);
        EventMgr.DispatchEvent(name, 2);
        Assert.Equal(["a2", "b2"], calls);
        EventMgr.RemoveEvent(name, a);
        EventMgr.RemoveEvent(name, b);
        calls.Clear();
        EventMgr.DispatchEvent(name, 3);
        Assert.Empty(calls);
        // A listener added under an empty name is not called, and removing one from an unknown
        // name must not throw.
        EventMgr.AddEvent("", a);
        EventMgr.DispatchEvent("", 4);
        EventMgr.RemoveEvent("never-added", a);
        Assert.Empty(calls);
    }

    [Fact]
    public void Rich_events_run_by_code_can_stop_at_the_first_handler_and_hand_out_ids_from_100()
    {
        var name = "rich-" + Guid.NewGuid();
        var calls = new List<int>();
        RichEventMgr.RichEvent Rec(int code, bool handled) => new() { code = code, callback = _ => { calls.Add(code); return handled; } };
        // An empty name is refused with id 0, which cannot clash with a real id because those
        // start at 100.
        Assert.Equal(0u, RichEventMgr.AddEvent("", Rec(0, false)));
        uint first = RichEventMgr.AddEvent(name, Rec(5, false));
        uint second = RichEventMgr.AddEvent(name, Rec(-1, true));
        RichEventMgr.AddEvent(name, Rec(7, false));
        Assert.True(first >= 100);
        Assert.Equal(first + 1, second);
        // With true, the dispatch ends at the first handler that returns true. Code -1 sorts ahead
        // of 5 and 7, so only it runs here.
        RichEventMgr.DispatchEvent(name, true);
        Assert.Equal([-1], calls);
        calls.Clear();
        RichEventMgr.DispatchEvent(name, false);
        Assert.Equal([-1, 5, 7], calls);
        RichEventMgr.RemoveEvent(name, second);
        calls.Clear();
        RichEventMgr.DispatchEvent(name, true);
        Assert.Equal([5, 7], calls);
    }

    [Fact]
    public void A_listener_added_during_a_rich_dispatch_runs_from_the_next_one()
    {
        var name = "snap-" + Guid.NewGuid();
        int late = 0;
        RichEventMgr.AddEvent(name, new RichEventMgr.RichEvent
        {
            callback = _ =>
            {
                // Each dispatch adds one more late listener. The second dispatch still counts 1,
                // because the one added during it has to wait for a third.
                RichEventMgr.AddEvent(name, new RichEventMgr.RichEvent { code = 1, callback = _ => { late++; return false; } });
                return false;
            },
        });
        RichEventMgr.DispatchEvent(name, false);
        Assert.Equal(0, late);
        RichEventMgr.DispatchEvent(name, false);
        Assert.Equal(1, late);
    }
}

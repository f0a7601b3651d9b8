/*
 * Pins down how GameEvent treats its subscribers, using the forms with zero, one and two
 * arguments. Each fact subscribes small lambdas that append to a list or bump a counter, raises
 * the event and compares the record. The order of the entries shows the call order, and an absent
 * entry shows that a handler was removed or not reached. Each fact builds its own event and list,
 * so nothing carries over between them.
 */
using RuvevEzarKicking.Platform.Events;

namespace RuvevEzarKicking.Platform.Tests.Events;

public class GameEventTests
{
    [Fact]
    public void Handlers_run_synchronously_in_subscription_order()
    {
        var calls = new List<string>();
        var e = new GameEvent<int>();
        e.Add(v => calls.Add($"a{v}"));
        // Sits between two Add calls to show that both ways of subscribing feed one ordered list.
        e += v => calls.Add($"b{v}");
        e.Add(v => calls.Add($"c{v}"));
        e.Raise(1);
        // If handlers were deferred, this entry would land ahead of theirs.
        calls.Add("after");
        Assert.Equal(new[] { "a1", "b1", "c1", "after" }, calls);
    }

    [Fact]
    public void Raising_works_on_a_snapshot_of_the_handlers()
    {
        var calls = new List<string>();
        var e = new GameEvent();
        Action late = () => calls.Add("late");
        Action second = () => calls.Add("second");
        e.Add(() => { calls.Add("first"); e.Add(late); e.Remove(second); });
        e.Add(second);

        e.Raise();
        Assert.Equal(new[] { "first", "second" }, calls); // added/removed during the raise: from the next one on
        calls.Clear();
        e.Raise();
        // The first handler adds late again during this raise, so the slice looks at the first two
        // calls only.
        Assert.Equal(new[] { "first", "late" }, calls[..2]);
    }

    [Fact]
    public void Removing_takes_out_the_last_matching_handler_once()
    {
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        var e = new GameEvent();
        e.Add(a); e.Add(b); e.Add(a);
        // From a, b, a this must leave a, b; dropping the first a instead would leave b, a, so the
        // recorded order tells which one went.
        e -= a;
        e.Raise();
        Assert.Equal(new[] { "a", "b" }, calls);
        e.Remove(() => { }); // unknown handler: nothing happens
        Assert.Equal(2, e.HandlerCount);
    }

    [Fact]
    public void HasHandlers_tells_empty_from_subscribed_and_an_initial_empty_handler_counts()
    {
        var e = new GameEvent<bool, string>();
        Assert.False(e.HasHandlers);
        var raised = 0;
        e.RaiseIfHandled(true, "x");
        Action<bool, string> h = (_, _) => raised++;
        e.Add(h);
        Assert.True(e.HasHandlers);
        e.RaiseIfHandled(true, "x");
        e.Remove(h);
        Assert.False(e.HasHandlers);
        Assert.Equal(1, raised);

        var withEmpty = new GameEvent(() => { });
        Assert.True(withEmpty.HasHandlers);
        withEmpty.Raise();
    }

    [Fact]
    public void A_throwing_handler_stops_the_raise_like_a_plain_delegate()
    {
        var calls = new List<string>();
        var e = new GameEvent();
        e.Add(() => throw new InvalidOperationException("handler broke"));
        e.Add(() => calls.Add("after"));
        Assert.Throws<InvalidOperationException>(e.Raise);
        Assert.Empty(calls);
    }
}

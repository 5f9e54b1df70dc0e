/*
 * Pins down the behaviour of EventDispatcher: listener ids, changes to the listeners while a
 * dispatch runs, the nesting limit, and the queue that OnUpdate delivers. The dispatcher's state
 * is static and xUnit creates a new instance of this class for each test, so the constructor and
 * Dispose clear it before and after every one. Adding or removing a listener inside a callback
 * takes full effect only when the outermost dispatch ends, and several tests look at the state in
 * between.
 */
using SlideOut.Framework;

namespace SlideOut.Framework.Tests;

public class EventDispatcherTests : IDisposable
{
    public EventDispatcherTests() => EventDispatcher.Dispose();

    public void Dispose() => EventDispatcher.Dispose();

    [Fact]
    public void Ids_count_from_one_and_an_unheard_name_changes_nothing()
    {
        Assert.Equal(1, EventDispatcher.AddEventListener("a", _ => { }));
        Assert.Equal(2, EventDispatcher.AddEventListener("b", _ => { }));
        EventDispatcher.DispatchEvent("nobody");
        Assert.False(EventDispatcher.IsDispatching);
        Assert.Equal(0, EventDispatcher.DispatchCount);
        // Dispose also restarts the id count, so an id kept from before it can equal the id of a
        // new listener.
        EventDispatcher.Dispose();
        Assert.Equal(1, EventDispatcher.AddEventListener("a", _ => { }));
    }

    [Fact]
    public void Callbacks_get_the_arguments_or_an_empty_array_and_a_failure_does_not_stop_the_others()
    {
        using var root = new FrameworkTestRoot();
        var got = new List<string>();
        EventDispatcher.AddEventListener("e", args => got.Add("1:" + args.Length));
        // Placed between two working listeners to show that the exception is caught per callback.
        // It throws in both dispatches, hence the two error lines expected below.
        EventDispatcher.AddEventListener("e", _ => throw new InvalidOperationException("boom"));
        EventDispatcher.AddEventListener("e", args => got.Add("3:" + string.Join(",", args)));
        var lines = new List<string>();
        LoggerHelper.OnLog = (l, _) => lines.Add(l);
        EventDispatcher.DispatchEvent("e", "x", 2);
        EventDispatcher.DispatchEvent("e");
        Assert.Equal(new[] { "1:2", "3:x,2", "1:0", "3:" }, got);
        Assert.Equal(2, lines.Count(l => l.Contains("[ERROR]: DispatchEvent error:System.InvalidOperationException: boom")));
    }

    [Fact]
    public void A_listener_removing_itself_is_not_called_again_and_is_removed_at_the_end()
    {
        int calls = 0;
        double id = 0;
        bool stillThere = false;
        id = EventDispatcher.AddEventListener("e", _ =>
        {
            calls++;
            // During a dispatch the removal is only marked: HasEventListener still answers true,
            // yet the nested dispatch below skips this listener. If it did not, the callback would
            // keep calling itself and calls would pass 1.
            EventDispatcher.RemoveEventListener("e", id);
            stillThere = EventDispatcher.HasEventListener("e", id);
            EventDispatcher.DispatchEvent("e");
        });
        EventDispatcher.AddEventListener("e", _ => { });
        EventDispatcher.DispatchEvent("e");
        Assert.Equal(1, calls);
        Assert.True(stillThere);
        Assert.False(EventDispatcher.HasEventListener("e", id));
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_hears_only_nested_dispatches_until_the_end()
    {
        var got = new List<string>();
        double added = 0;
        bool first = true;
        EventDispatcher.AddEventListener("e", _ =>
        {
            // The nested dispatch calls this listener again; without the guard each level would
            // add another one.
            if (!first) return;
            first = false;
            added = EventDispatcher.AddEventListener("e", _ => got.Add("new"));
            // A listener waiting to be added is not reported as present, although the nested
            // dispatch on the next line already calls it.
            Assert.False(EventDispatcher.HasEventListener("e", added));
            EventDispatcher.DispatchEvent("e");
        });
        double cancelled = 0;
        EventDispatcher.AddEventListener("f", _ =>
        {
            // Added and removed within the same dispatch, so it must never be registered when that
            // dispatch ends.
            cancelled = EventDispatcher.AddEventListener("f", _ => got.Add("never"));
            EventDispatcher.RemoveEventListener("f", cancelled);
        });
        EventDispatcher.DispatchEvent("e");
        // One entry only: the nested dispatch reached the new listener, the outer one did not.
        Assert.Equal(new[] { "new" }, got);
        Assert.True(EventDispatcher.HasEventListener("e", added));
        EventDispatcher.DispatchEvent("f");
        Assert.False(EventDispatcher.HasEventListener("f", cancelled));
        EventDispatcher.DispatchEvent("e");
        Assert.Equal(new[] { "new", "new" }, got);
        Assert.False(EventDispatcher.IsDispatching);
    }

    [Fact]
    public void The_51st_nested_dispatch_is_refused_with_an_error_line()
    {
        using var root = new FrameworkTestRoot();
        int depth = 0, maxDepth = 0;
        EventDispatcher.AddEventListener("deep", _ =>
        {
            depth++;
            maxDepth = Math.Max(maxDepth, depth);
            // Nothing here ends the recursion except the dispatcher's limit. Levels 1 to 50 run
            // the callback, the 51st logs one line and returns, and the count unwinds to 0.
            EventDispatcher.DispatchEvent("deep");
            depth--;
        });
        var lines = new List<string>();
        LoggerHelper.OnLog = (l, _) => lines.Add(l);
        EventDispatcher.DispatchEvent("deep");
        Assert.Equal(50, maxDepth);
        Assert.Single(lines, l => l.Contains("[ERROR]: ----------dispatchCount>50-----------:deep"));
        Assert.Equal(0, EventDispatcher.DispatchCount);
        Assert.False(EventDispatcher.IsDispatching);
    }

    [Fact]
    public void Dump_lists_names_with_six_or_more_listeners()
    {
        for (int i = 0; i < 5; i++) EventDispatcher.AddEventListener("five", _ => { });
        Assert.Equal("dump event:\n", EventDispatcher.Dump());
        EventDispatcher.AddEventListener("five", _ => { });
        Assert.Equal("dump event:\nfive:6\n", EventDispatcher.Dump());
    }

    [Fact]
    public void Pump_delivers_queued_events_from_other_threads_within_its_time_budget()
    {
        int delivered = 0;
        // The sleep makes each callback use up some of the pump's time budget, so 30 events cannot
        // fit in one call.
        EventDispatcher.AddEventListener("slow", _ => { delivered++; Thread.Sleep(1); });
        var threads = Enumerable.Range(0, 3).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 10; i++) EventDispatcher.DispatchEventMainThread("slow", i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // After the joins all 30 events are queued, and none is delivered because queuing does not
        // call listeners. That also keeps the plain counter free of races.
        Assert.Equal(0, delivered);
        EventDispatcher.OnUpdate();
        Assert.InRange(delivered, 1, 16);
        int calls = 1;
        // The cap on calls turns a stalled queue into a failed assertion instead of an endless
        // loop.
        while (delivered < 30 && calls < 100)
        {
            EventDispatcher.OnUpdate();
            calls++;
        }
        Assert.Equal(30, delivered);
        Assert.True(calls >= 2);
    }

    [Fact]
    public void Events_queued_by_a_pumped_callback_wait_for_the_next_pump()
    {
        var got = new List<string>();
        EventDispatcher.AddEventListener("a", _ => { got.Add("a"); EventDispatcher.DispatchEventMainThread("b"); });
        EventDispatcher.AddEventListener("b", _ => got.Add("b"));
        EventDispatcher.DispatchEventMainThread("a");
        // This pump delivers only what was queued when it began, so a callback that queues more
        // events cannot keep a single pump running.
        EventDispatcher.OnUpdate();
        Assert.Equal(new[] { "a" }, got);
        EventDispatcher.OnUpdate();
        Assert.Equal(new[] { "a", "b" }, got);
    }
}

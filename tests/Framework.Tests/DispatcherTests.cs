/*
 * Tests the event dispatcher by itself: its two listener forms, payloads, nested dispatches,
 * changes to the listeners during a dispatch, and listeners that throw. Listeners write into a
 * list or raise a counter, and the tests compare the result after Dispatch returns, which works
 * because listeners run inside that call. The test runner creates the class anew for each test, so
 * no listeners carry over. The Ev keys declared here also serve the command and context tests.
 */
namespace Throttlevale.Framework.Tests;

public enum Ev { None, Outer, Inner, Other }

public sealed class DispatcherTests
{
    private readonly EventDispatcher<Ev> _dispatcher = new();
    private readonly List<string> _heard = [];

    [Theory]
    [InlineData(null)]
    [InlineData(42)]
    [InlineData("text")]
    public void Both_listener_forms_hear_a_dispatch_and_the_event_carries_its_payload(object? payload)
    {
        IEvent<Ev>? seen = null;
        _dispatcher.AddListener(Ev.Outer, () => _heard.Add("plain"));
        _dispatcher.AddListener(Ev.Outer, e => seen = e);

        // Null stands for the overload without a payload, whose event must carry null as its Data.
        if (payload is null) _dispatcher.Dispatch(Ev.Outer);
        else _dispatcher.Dispatch(Ev.Outer, payload);

        Assert.Equal(["plain"], _heard);
        Assert.NotNull(seen);
        Assert.Equal(Ev.Outer, seen.Type);
        Assert.Equal(payload, seen.Data);
        Assert.Same(_dispatcher, seen.Target);
    }

    /// <summary>
    /// Adding the same callback twice counts once, and removing one that was never added does
    /// nothing. In "add event; remove plain" the event form stays, so the two forms are tracked
    /// apart.
    /// </summary>
    public static TheoryData<string, int, bool, bool> ListenerScripts => new()
    {
        // script, calls on one dispatch, has plain, has event form
        { "add plain", 1, true, false },
        { "add plain; add plain", 1, true, false },
        { "add plain; add event", 2, true, true },
        { "add plain; remove plain", 0, false, false },
        { "add event; remove plain", 1, false, true },
        { "add plain; remove event", 1, true, false },
        { "add event; remove event; add event", 1, false, true },
        { "remove plain", 0, false, false },
        { "add plain; add event; remove plain", 1, false, true },
    };

    [Theory]
    [MemberData(nameof(ListenerScripts))]
    public void Add_remove_and_has_track_each_callback_form(string script, int calls, bool hasPlain, bool hasEvent)
    {
        int count = 0;
        // Kept in variables so that add, remove and has receive the same delegate; a lambda
        // written out again would be a different one and would not match.
        Action plain = () => count++;
        Action<IEvent<Ev>> withEvent = _ => count++;
        foreach (string step in script.Split("; "))
        {
            switch (step)
            {
                case "add plain": _dispatcher.AddListener(Ev.Outer, plain); break;
                case "add event": _dispatcher.AddListener(Ev.Outer, withEvent); break;
                case "remove plain": _dispatcher.RemoveListener(Ev.Outer, plain); break;
                case "remove event": _dispatcher.RemoveListener(Ev.Outer, withEvent); break;
                // A mistyped step fails the test at once instead of being skipped and leaving a
                // misleading count.
                default: throw new ArgumentException(step);
            }
        }

        _dispatcher.Dispatch(Ev.Outer);
        // No listener was added for this key, so a count above the expected one would show
        // listeners leaking between keys.
        _dispatcher.Dispatch(Ev.Other);

        Assert.Equal(calls, count);
        Assert.Equal(hasPlain, _dispatcher.HasListener(Ev.Outer, plain));
        Assert.Equal(hasEvent, _dispatcher.HasListener(Ev.Outer, withEvent));
        Assert.False(_dispatcher.HasListener(Ev.Other, plain));
    }

    [Fact]
    public void A_dispatch_inside_a_listener_runs_its_listeners_before_the_outer_dispatch_goes_on()
    {
        _dispatcher.AddListener(Ev.Outer, () =>
        {
            _heard.Add("outer 1");
            // Returns after the Inner listeners have run, so "inner" is heard before "outer 2".
            _dispatcher.Dispatch(Ev.Inner);
        });
        _dispatcher.AddListener(Ev.Outer, () => _heard.Add("outer 2"));
        _dispatcher.AddListener(Ev.Inner, () => _heard.Add("inner"));

        _dispatcher.Dispatch(Ev.Outer);

        Assert.Equal(["outer 1", "inner", "outer 2"], _heard);
    }

    [Fact]
    public void A_listener_removed_during_a_dispatch_is_skipped_and_one_added_waits_for_the_next()
    {
        Action second = () => _heard.Add("second");
        Action added = () => _heard.Add("added");
        _dispatcher.AddListener(Ev.Outer, () =>
        {
            _heard.Add("first");
            // On the second dispatch this listener repeats both calls: second is already gone, and
            // added is already there, so it is still heard just once.
            _dispatcher.RemoveListener(Ev.Outer, second);
            _dispatcher.AddListener(Ev.Outer, added);
        });
        _dispatcher.AddListener(Ev.Outer, second);

        _dispatcher.Dispatch(Ev.Outer);
        _heard.Add("|");
        _dispatcher.Dispatch(Ev.Outer);

        // Before the bar, second is skipped though it was present when the dispatch began, and
        // added is not yet heard. After it, added runs behind the first listener.
        Assert.Equal(["first", "|", "first", "added"], _heard);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear_the_event()
    {
        var sink = new Engine.MemoryLogSink();
        Engine.Log.AddSink(sink, always: true);
        try
        {
            // Added first, so "after" is heard only if the dispatcher catches the exception and
            // carries on.
            _dispatcher.AddListener(Ev.Outer, () => throw new InvalidOperationException("listener broke"));
            _dispatcher.AddListener(Ev.Outer, () => _heard.Add("after"));

            _dispatcher.Dispatch(Ev.Outer);

            Assert.Equal(["after"], _heard);
            Assert.True(sink.Contains("listener broke", Engine.LogLevel.Error));
        }
        finally
        {
            // Log is static, so the sink is removed even when an assertion fails; otherwise it
            // would go on collecting entries from later tests.
            Engine.Log.RemoveSink(sink);
        }
    }
}

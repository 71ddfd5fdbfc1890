/*
 * Checks how command binders run the commands bound to an event key: in sequence or not, held by
 * Retain, stopped by Fail, pooled or made anew. A test writes behaviours into the static Script
 * and dispatches a key; the binder, added to the dispatcher as a trigger, creates the scripted
 * commands, whose logged letters show the order. CountingCommand records runs and injected data
 * for the pooling tests instead. Because the binder creates the commands, the records are static,
 * and the test constructor clears them before each test.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

/// <summary>Commands whose behaviour each test writes into <see cref="Script"/>.</summary>
internal static class Script
{
    /// <summary>
    /// Keyed by the command's letter. A letter without an entry counts as "plain", which logs the
    /// letter and does nothing more.
    /// </summary>
    public static readonly Dictionary<string, string> Behaviours = [];
    public static readonly List<string> Log = [];
    /// <summary>
    /// Commands that called Retain and wait for Finish, oldest first. Finishing one can append the
    /// next command of its sequence.
    /// </summary>
    public static readonly List<ScriptedCommand> Held = [];

    public static void Clear()
    {
        Behaviours.Clear();
        Log.Clear();
        Held.Clear();
    }
}

public abstract class ScriptedCommand : Command
{
    [Inject] public IEventDispatcher<Ev>? dispatcher;
    [Inject] public IEvent<Ev>? eventData;

    /// <summary>
    /// The last character of the runtime type name, so CommandB logs and looks up "B". Two scripted
    /// commands ending in the same character would share one behaviour.
    /// </summary>
    private string Letter => GetType().Name[^1..];

    public override void Execute()
    {
        Script.Log.Add(Letter);
        switch (Script.Behaviours.GetValueOrDefault(Letter, "plain"))
        {
            case "retain":
            case "retain-fail":
                // Both behaviours do the same here; they part in Finish, where "retain" releases
                // and "retain-fail" fails.
                Retain();
                Script.Held.Add(this);
                break;
            case "retain-release":
                // Released again before Execute returns, so the table expects the sequence to go
                // on within the same dispatch.
                Retain();
                Release();
                break;
            case "fail":
                Fail();
                break;
            case "throw":
                throw new InvalidOperationException("command broke");
            case "dispatch":
                // Runs CommandX and the Inner listener before this call returns, which puts "X
                // listener" between B and C in the expected log.
                dispatcher!.Dispatch(Ev.Inner);
                break;
        }
    }

    /// <summary>What the test does later to a held command.</summary>
    public void Finish()
    {
        // The indexer throws for a letter without an entry, but a command enters Held only through
        // a retain behaviour, which needs one.
        if (Script.Behaviours[Letter] == "retain-fail") Fail();
        else Release();
    }
}

public sealed class CommandA : ScriptedCommand;
public sealed class CommandB : ScriptedCommand;
public sealed class CommandC : ScriptedCommand;
public sealed class CommandX : ScriptedCommand;

/// <summary>Counts its own runs and records what was injected.</summary>
public sealed class CountingCommand : Command
{
    /// <summary>
    /// Gets one entry per run, not per object: a pooled command that ran twice is listed twice,
    /// hence the Distinct calls in the tests.
    /// </summary>
    public static readonly List<CountingCommand> Seen = [];

    [Inject] public IEventDispatcher<Ev>? dispatcher;
    [Inject] public IEvent<Ev>? eventData;
    [Inject] public string? payloadText;

    public int Runs;
    /// <summary>
    /// Copied during Execute because the injected event is cleared once a pooled command is done;
    /// this field is not injected, so it outlives the run.
    /// </summary>
    public object? DataSeen;
    public bool HoldNext;

    public override void Execute()
    {
        Runs++;
        DataSeen = eventData?.Data;
        Seen.Add(this);
        if (HoldNext) Retain();
    }
}

public sealed class CommandBinderTests : IDisposable
{
    private readonly InjectionBinder _binder = new();
    private readonly EventDispatcher<Ev> _dispatcher = new();
    private readonly EventCommandBinder<Ev> _commands;
    private readonly MemoryLogSink _log = new();

    public CommandBinderTests()
    {
        Script.Clear();
        CountingCommand.Seen.Clear();
        // This class has no FrameworkTest base, so it adds its own sink here and must remove it in
        // Dispose, or the static Log would keep it.
        Log.AddSink(_log, always: true);
        _binder.Bind<IEventDispatcher<Ev>>().ToValue(_dispatcher);
        _commands = new EventCommandBinder<Ev>(_binder);
        _dispatcher.AddTrigger(_commands);
        // Bound for the "dispatch" behaviour. It also makes Inner the first key of the binder,
        // which the binding-order test relies on.
        _commands.Bind(Ev.Inner).To<CommandX>().InSequence();
        _dispatcher.AddListener(Ev.Inner, () => Script.Log.Add("listener"));
    }

    public void Dispose() => Log.RemoveSink(_log);

    public static TheoryData<string, bool, string, string> Sequences => new()
    {
        // behaviours, in sequence, run by the dispatch, run once the held commands are finished
        { "", true, "A B C", "A B C" },
        { "B:fail", true, "A B", "A B" },
        { "A:fail", true, "A", "A" },
        { "B:retain", true, "A B", "A B C" },
        { "A:retain B:retain", true, "A", "A B C" },
        { "C:retain", true, "A B C", "A B C" },
        { "B:retain-fail", true, "A B", "A B" },
        { "B:retain-release", true, "A B C", "A B C" },
        { "B:throw", true, "A B", "A B" },
        { "B:dispatch", true, "A B X listener C", "A B X listener C" },
        { "B:retain", false, "A B C", "A B C" },
        { "B:fail", false, "A B C", "A B C" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Commands_run_in_order_held_by_retain_and_stopped_by_fail(string behaviours, bool inSequence,
        string byDispatch, string afterHeld)
    {
        // "A:retain B:retain" splits into two rules, giving Behaviours A = retain and B = retain;
        // an empty string sets none.
        foreach (string rule in behaviours.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Script.Behaviours[rule.Split(':')[0]] = rule.Split(':')[1];
        CommandBinding<Ev> binding = _commands.Bind(Ev.Outer).To<CommandA>().To<CommandB>().To<CommandC>();
        if (inSequence) binding.InSequence();

        _dispatcher.Dispatch(Ev.Outer);
        Assert.Equal(byDispatch, string.Join(" ", Script.Log));

        // Finishing a held command may run a command that holds again.
        while (Script.Held.Count > 0)
        {
            // For "A:retain B:retain" the dispatch logs A. Finishing A runs B inside the call,
            // which holds itself and refills the list; the next pass finishes B and C runs.
            ScriptedCommand held = Script.Held[0];
            Script.Held.RemoveAt(0);
            held.Finish();
        }
        Assert.Equal(afterHeld, string.Join(" ", Script.Log));
        // A throwing command does not break the dispatch: the exception ends up in the log as an
        // error, and the sequence stops as it does after Fail.
        Assert.Equal(behaviours.Contains("throw"), _log.Contains("command broke", LogLevel.Error));
    }

    [Fact]
    public void A_held_sequence_goes_on_inside_the_release_call_with_its_own_event()
    {
        Script.Behaviours["A"] = "retain";
        _commands.Bind(Ev.Outer).To<CommandA>().To<CommandB>().InSequence().Pooled();

        _dispatcher.Dispatch(Ev.Outer, "first");
        ScriptedCommand held = Script.Held[0];
        Assert.Equal("first", held.eventData?.Data);

        // The first A is still held, so the pool must supply another object; reusing it would
        // overwrite the "first" event it carries.
        _dispatcher.Dispatch(Ev.Outer, "second");
        Assert.Equal("A A", string.Join(" ", Script.Log));
        Assert.Equal(2, Script.Held.Count);
        Assert.NotSame(held, Script.Held[1]);

        // B runs before Release returns. The second sequence stays held, so B appears once.
        held.Release();
        Assert.Equal("A A B", string.Join(" ", Script.Log));
    }

    [Fact]
    public void Pooled_commands_are_reused_keeping_their_own_fields_with_the_injected_ones_cleared()
    {
        // Gives payloadText something to be injected with, so the null found after the run shows
        // clearing rather than a missing binding.
        _binder.Bind<string>().ToValue("bound text");
        CommandBinding<Ev> binding = _commands.Bind(Ev.Outer).To<CountingCommand>().InSequence().Pooled();

        _dispatcher.Dispatch(Ev.Outer, 1);
        _dispatcher.Dispatch(Ev.Outer, 2);

        CountingCommand command = Assert.Single(CountingCommand.Seen.Distinct());
        Assert.Equal(2, command.Runs);
        Assert.Equal(2, command.DataSeen);
        Assert.Null(command.dispatcher);
        Assert.Null(command.eventData);
        Assert.Null(command.payloadText);
        Assert.Equal(1, binding.IdleCount(typeof(CountingCommand)));
    }

    [Fact]
    public void A_pooled_command_that_is_still_held_is_not_handed_out_again()
    {
        CommandBinding<Ev> binding = _commands.Bind(Ev.Outer).To<CountingCommand>().InSequence().Pooled();
        _dispatcher.Dispatch(Ev.Outer);
        CountingCommand first = CountingCommand.Seen[0];
        // HoldNext is not injected, so it survives the pool and takes effect when the second
        // dispatch reuses this object.
        first.HoldNext = true;
        _dispatcher.Dispatch(Ev.Outer);
        Assert.True(first.IsRetained);
        Assert.NotNull(first.eventData);

        _dispatcher.Dispatch(Ev.Outer);

        // Seen now holds first, first and a new command, because the held one was not idle at the
        // third dispatch.
        Assert.NotSame(first, CountingCommand.Seen[2]);
        first.Release();
        Assert.Null(first.eventData);
        Assert.Equal(2, binding.IdleCount(typeof(CountingCommand)));
    }

    [Fact]
    public void Commands_that_are_not_pooled_are_new_each_run()
    {
        _commands.Bind(Ev.Outer).To<CountingCommand>().InSequence();

        _dispatcher.Dispatch(Ev.Outer);
        _dispatcher.Dispatch(Ev.Outer);

        Assert.Equal(2, CountingCommand.Seen.Distinct().Count());
        Assert.All(CountingCommand.Seen, c => Assert.Equal(1, c.Runs));
    }

    [Fact]
    public void The_plain_binder_gives_no_event_while_the_event_binder_does()
    {
        var plain = new CommandBinder<Ev>(_binder);
        var dispatcher = new EventDispatcher<Ev>();
        // The plain binder sits on a dispatcher of its own, so the event binder from the
        // constructor cannot answer this dispatch as well.
        _binder.Bind<IEventDispatcher<Ev>>().ToValue(dispatcher);
        dispatcher.AddTrigger(plain);
        plain.Bind(Ev.Outer).To<CountingCommand>();

        dispatcher.Dispatch(Ev.Outer, "payload");

        // The payload is not null, so a null here means that no event was injected.
        Assert.Null(CountingCommand.Seen[0].DataSeen);
    }

    [Fact]
    public void Binding_a_key_again_extends_its_binding_and_bindings_keep_their_first_order()
    {
        _commands.Bind(Ev.Other).To<CommandC>();
        _commands.Bind(Ev.Outer).To<CommandA>();
        // Adds to the binding made two lines up: Other now holds CommandC then CommandB and keeps
        // its place before Outer.
        _commands.Bind(Ev.Other).To<CommandB>().InSequence();

        Assert.Equal([Ev.Inner, Ev.Other, Ev.Outer], _commands.Bindings.Select(b => b.Key));
        Assert.Equal([typeof(CommandC), typeof(CommandB)], _commands.GetBinding(Ev.Other)!.Commands);

        _commands.Unbind(Ev.Other);
        _dispatcher.Dispatch(Ev.Other);
        Assert.Empty(Script.Log);
    }
}

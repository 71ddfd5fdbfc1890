/*
 * Checks that an exception caught by the framework is reported once, together with a text naming
 * where it came from. Each case makes a command, a listener or a container start-up throw, while a
 * handler on the Reported event collects the message and the source.
 */
using Throttlevale.Engine;

namespace Throttlevale.Framework.Tests;

public sealed class ThrowingCommand : Command
{
    public override void Execute() => throw new InvalidOperationException("command broke");
}

public sealed class ThrowingStart : IInitializable
{
    public void Initialize() => throw new InvalidOperationException("start broke");
}

/// <summary>What the framework catches reaches <see cref="CaughtExceptions"/> naming the command, listener or binding.</summary>
public sealed class CaughtSourceTests : FrameworkTest
{
    private readonly List<string> _sources = [];

    /// <summary>
    /// Reported is reached through the type and outlives this instance, so the subscription has to
    /// be removed again after the case.
    /// </summary>
    public CaughtSourceTests() => CaughtExceptions.Reported += Collect;

    private void Collect(Exception e, string source) => _sources.Add(e.Message + " | " + source);

    /// <summary>
    /// The first value picks the branch in the test, and the second is the exact text to collect.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "command", "command broke | command ThrowingCommand" },
        { "listener", "listener broke | listener of Outer" },
        { "container", "start broke | container: ThrowingStart.Initialize" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_source_names_what_threw(string what, string expected)
    {
        Log.Enabled = false;
        try
        {
            switch (what)
            {
                case "command":
                    var binder = new InjectionBinder();
                    var dispatcher = new EventDispatcher<Ev>();
                    var commands = new EventCommandBinder<Ev>(binder);
                    // Dispatching reaches the bound command only through this trigger.
                    dispatcher.AddTrigger(commands);
                    commands.Bind(Ev.Outer).To<ThrowingCommand>();
                    dispatcher.Dispatch(Ev.Outer);
                    break;
                case "listener":
                    var events = new EventDispatcher<Ev>();
                    events.AddListener(Ev.Outer, () => throw new InvalidOperationException("listener broke"));
                    events.Dispatch(Ev.Outer);
                    break;
                default:
                    var container = new DiContainer();
                    // Binding the interfaces as well lets Start find the object as an
                    // IInitializable.
                    container.BindInterfacesAndSelfTo<ThrowingStart>().AsSingle();
                    container.Start();
                    break;
            }
        }
        finally
        {
            // Restored in the finally block because logging is switched off globally, and an
            // exception escaping the switch would otherwise leave it off for later tests.
            Log.Enabled = true;
            CaughtExceptions.Reported -= Collect;
        }

        Assert.Equal([expected], _sources);
        Assert.Equal(1, CaughtExceptions.Count);
        LogSink.Clear();
    }
}

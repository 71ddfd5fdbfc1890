using Throttlevale.Engine;

namespace Throttlevale.Framework;

/// <summary>
/// A unit of work run when its event is dispatched. In a sequence, <see cref="Retain"/> holds the next command until
/// <see cref="Release"/>, and <see cref="Fail"/> ends the sequence. When a command is done its [Inject] members are
/// cleared; a pooled command keeps every other field for its next run.
/// </summary>
public abstract class Command
{
    internal ICommandRun? Run;
    internal bool Executing;
    internal bool Pooled;

    public bool IsRetained { get; private set; }
    public bool IsFailed { get; private set; }

    public abstract void Execute();

    /// <summary>Holds the sequence after <see cref="Execute"/> returns, until <see cref="Release"/>.</summary>
    public virtual void Retain()
    {
        if (Run is not null) IsRetained = true;
    }

    /// <summary>Lets a retained sequence go on; the next command runs inside this call.</summary>
    public virtual void Release()
    {
        if (!IsRetained) return;
        IsRetained = false;
        if (Run is not null && !Executing) Run.Continue(this);
    }

    /// <summary>Ends the sequence: the commands after this one do not run.</summary>
    public virtual void Fail()
    {
        if (Run is null || IsFailed) return;
        IsFailed = true;
        IsRetained = false;
        if (!Executing) Run.Stop(this);
    }

    internal void ResetState()
    {
        Run = null;
        Executing = false;
        IsRetained = false;
        IsFailed = false;
    }
}

internal interface ICommandRun
{
    void Continue(Command command);
    void Stop(Command command);
}

/// <summary>Binds an event to commands, then runs them when the event is dispatched.</summary>
public interface ICommandBinder<TKey> : IEventTrigger<TKey> where TKey : struct, Enum
{
    /// <summary>The binding of the key; binding a key again adds to the same binding.</summary>
    CommandBinding<TKey> Bind(TKey key);

    void Unbind(TKey key);
    CommandBinding<TKey>? GetBinding(TKey key);

    /// <summary>Bindings in the order their keys were first bound.</summary>
    IReadOnlyList<CommandBinding<TKey>> Bindings { get; }
}

public sealed class CommandBinding<TKey> where TKey : struct, Enum
{
    private readonly List<Type> _commands = [];
    private readonly Dictionary<Type, Stack<Command>> _pool = [];

    internal CommandBinding(TKey key) => Key = key;

    public TKey Key { get; }
    public IReadOnlyList<Type> Commands => _commands;

    /// <summary>One after another, each waiting for the previous to finish; otherwise all at once.</summary>
    public bool IsSequence { get; private set; }

    /// <summary>Command objects are kept and reused; otherwise each run makes new ones.</summary>
    public bool IsPooled { get; private set; }

    public CommandBinding<TKey> To<TCommand>() where TCommand : Command => To(typeof(TCommand));

    public CommandBinding<TKey> To(Type command)
    {
        if (!typeof(Command).IsAssignableFrom(command) || command.IsAbstract)
            throw new ArgumentException($"{command.Name} is not a concrete command", nameof(command));
        _commands.Add(command);
        return this;
    }

    public CommandBinding<TKey> InSequence()
    {
        IsSequence = true;
        return this;
    }

    public CommandBinding<TKey> Pooled()
    {
        IsPooled = true;
        return this;
    }

    /// <summary>How many commands of a type wait in the pool.</summary>
    public int IdleCount(Type command) => _pool.TryGetValue(command, out Stack<Command>? s) ? s.Count : 0;

    internal Command? TakePooled(Type type) =>
        _pool.TryGetValue(type, out Stack<Command>? stack) && stack.Count > 0 ? stack.Pop() : null;

    internal void ReturnPooled(Command command)
    {
        Type type = command.GetType();
        if (!_pool.TryGetValue(type, out Stack<Command>? stack)) _pool[type] = stack = new Stack<Command>();
        stack.Push(command);
    }
}

/// <summary>
/// The plain command binder: commands get what the injection binder holds. <see cref="EventCommandBinder{TKey}"/>
/// also hands them the dispatched event.
/// </summary>
public class CommandBinder<TKey> : ICommandBinder<TKey> where TKey : struct, Enum
{
    private readonly Dictionary<TKey, CommandBinding<TKey>> _byKey = [];
    private readonly List<CommandBinding<TKey>> _ordered = [];
    private readonly InjectionBinder? _binder;
    private readonly IInjectionBinder _injection;

    public CommandBinder(IInjectionBinder injectionBinder)
    {
        _injection = injectionBinder;
        _binder = injectionBinder as InjectionBinder;
    }

    public IReadOnlyList<CommandBinding<TKey>> Bindings => _ordered;

    public CommandBinding<TKey> Bind(TKey key)
    {
        if (_byKey.TryGetValue(key, out CommandBinding<TKey>? existing)) return existing;
        var binding = new CommandBinding<TKey>(key);
        _byKey[key] = binding;
        _ordered.Add(binding);
        return binding;
    }

    public void Unbind(TKey key)
    {
        if (_byKey.Remove(key, out CommandBinding<TKey>? binding)) _ordered.Remove(binding);
    }

    public CommandBinding<TKey>? GetBinding(TKey key) => _byKey.GetValueOrDefault(key);

    public bool Handles(TKey key) => _byKey.TryGetValue(key, out CommandBinding<TKey>? b) && b.Commands.Count > 0;

    public void Trigger(IEvent<TKey> evt)
    {
        if (_byKey.TryGetValue(evt.Type, out CommandBinding<TKey>? binding) && binding.Commands.Count > 0)
            new CommandRun(this, binding, evt).Start();
    }

    /// <summary>What a command gets besides the injection binder's bindings.</summary>
    protected virtual void InjectTrigger(Command command, IEvent<TKey> evt) => Inject(command, null, null);

    protected void Inject(Command command, object? first, object? second)
    {
        if (_binder is null) _injection.Inject(command);
        else if (first is null && second is null) _binder.Inject(command);
        else _binder.Inject(command, [first, second]);
    }

    private Command Take(CommandBinding<TKey> binding, Type type, IEvent<TKey> evt)
    {
        Command? command = binding.IsPooled ? binding.TakePooled(type) : null;
        if (command is null)
        {
            command = _binder is not null ? (Command)_binder.Construct(type) : (Command)Activator.CreateInstance(type)!;
            command.Pooled = binding.IsPooled;
        }
        InjectTrigger(command, evt);
        return command;
    }

    private static void Finish(CommandBinding<TKey> binding, Command command)
    {
        InjectableMembers members = InjectableMembers.For(command.GetType());
        foreach (InjectableMembers.Member m in members.Members) m.Clear(command);
        command.ResetState();
        if (command.Pooled) binding.ReturnPooled(command);
    }

    /// <summary>One run of a binding's commands for one dispatch.</summary>
    private sealed class CommandRun(CommandBinder<TKey> owner, CommandBinding<TKey> binding, IEvent<TKey> evt) : ICommandRun
    {
        private readonly Type[] _commands = [.. binding.Commands];
        private int _next;
        private int _outstanding;
        private bool _ended;

        public void Start()
        {
            if (binding.IsSequence)
            {
                RunSequence();
                return;
            }
            _outstanding = _commands.Length;
            foreach (Type type in _commands)
            {
                Command command = Execute(type);
                if (!command.IsRetained) Done(command);
            }
        }

        private void RunSequence()
        {
            while (!_ended && _next < _commands.Length)
            {
                Command command = Execute(_commands[_next]);
                if (command.IsFailed)
                {
                    Stop(command);
                    return;
                }
                if (command.IsRetained) return;
                Finish(binding, command);
                _next++;
            }
            _ended = true;
        }

        private Command Execute(Type type)
        {
            Command command = owner.Take(binding, type, evt);
            command.Run = this;
            command.Executing = true;
            try
            {
                command.Execute();
            }
            catch (Exception e)
            {
                Log.Exception(e, "command " + type.Name);
                command.Fail();
            }
            finally
            {
                command.Executing = false;
            }
            return command;
        }

        public void Continue(Command command)
        {
            if (!binding.IsSequence)
            {
                Done(command);
                return;
            }
            Finish(binding, command);
            _next++;
            RunSequence();
        }

        public void Stop(Command command)
        {
            if (!binding.IsSequence)
            {
                Done(command);
                return;
            }
            _ended = true;
            Finish(binding, command);
        }

        private void Done(Command command)
        {
            Finish(binding, command);
            if (--_outstanding == 0) _ended = true;
        }
    }
}

/// <summary>The command binder whose commands get the dispatched event (and its payload) injected.</summary>
public class EventCommandBinder<TKey>(IInjectionBinder injectionBinder) : CommandBinder<TKey>(injectionBinder)
    where TKey : struct, Enum
{
    protected override void InjectTrigger(Command command, IEvent<TKey> evt) => Inject(command, evt, evt.Data);
}

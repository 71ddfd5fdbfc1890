using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

/// <summary>
/// Base of every command: the dispatcher for follow-up events and the triggering event (payload in its Data). A
/// command that waits calls <see cref="Retain"/> and later <see cref="Release"/>; <see cref="Command.Fail"/> stops
/// the sequence. Both injected members are cleared when the command goes back to its pool.
/// </summary>
public abstract class BaseCommand : Command
{
    [Inject] public IEventDispatcher<EventGlobal>? dispatcher;
    [Inject] public IEvent<EventGlobal>? eventData;

    public void Log(string message) => Engine.Log.Info(string.Format("{0}: {1}", GetType().Name, message));

    public void LogError(string message) => Engine.Log.Error(string.Format("{0}: {1}", GetType().Name, message));

    public void LogWarning(string message) => Engine.Log.Warning(string.Format("{0}: {1}", GetType().Name, message));
}

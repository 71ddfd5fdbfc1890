using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

/// <summary>Base of every view: the injected dispatcher and a log in the form "{type}: {message}".</summary>
public abstract class BaseView : View
{
    [Inject] public IEventDispatcher<EventGlobal>? dispatcher;

    /// <summary>The view component and its object both exist.</summary>
    public virtual bool ViewIsValid => this.IsAlive() && GameObject.IsAlive();

    public void Log(string message) => Engine.Log.Info(string.Format("{0}: {1}", GetType().Name, message));

    public void LogError(string message) => Engine.Log.Error(string.Format("{0}: {1}", GetType().Name, message));
}

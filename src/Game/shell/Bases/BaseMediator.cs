using System.Collections;
using Throttlevale.Engine;
using Throttlevale.Framework;

namespace Throttlevale.Game.Shell;

/// <summary>
/// Base of every mediator. Disabling its object unregisters it (<see cref="OnRemove"/>) and stops the back key;
/// enabling it again registers it again (<see cref="OnRegister"/>) and listens to the back key once the
/// dispatcher is there.
/// </summary>
public abstract class BaseMediator : Mediator
{
    [Inject] public IEventDispatcher<EventGlobal>? dispatcher;

    public bool wasHidden;
    public bool wasUnregistered;

    public override void OnRegister()
    {
        Log("OnRegister");
        wasUnregistered = false;
        Log("some");
    }

    public override void OnRemove()
    {
        Log("OnRemove");
        wasUnregistered = true;
    }

    /// <summary>The back key; screens override it to say what back means there.</summary>
    public virtual void onAppBackButton() => Log("Mediator");

    // A slot of its own: the framework's hook of the same name stays as it is.
    public new virtual void OnEnabled()
    {
        Log("virtual on enable");
        OnRegister();
    }

    public virtual void OnSleep() => Log("onsleep");

    public void Enable()
    {
        Log("Enable");
        if (!wasHidden) return;
        OnEnabled();
        wasHidden = false;
    }

    public void Disable()
    {
        wasHidden = true;
        OnSleep();
        Log("Disable");
    }

    public void Log(string message) => Engine.Log.Info(string.Format("{0}: {1}", GetType().Name, message));

    public void LogError(string message) => Engine.Log.Error(string.Format("{0}: {1}", GetType().Name, message));

    /// <summary>Waits a frame at a time for the dispatcher, then listens to the back key.</summary>
    public IEnumerator WaitDispatcher()
    {
        while (dispatcher is null) yield return null;
        dispatcher.AddListener(EventGlobal.E_AppBackButton, onAppBackButton);
    }

    protected override void OnEnable()
    {
        if (wasUnregistered)
        {
            wasUnregistered = false;
            OnRegister();
        }
        FirstScript().StartRoutine(WaitDispatcher());
    }

    protected override void OnDisable()
    {
        if (!wasUnregistered)
        {
            wasUnregistered = true;
            OnRemove();
        }
        dispatcher?.RemoveListener(EventGlobal.E_AppBackButton, onAppBackButton);
    }

    // The routine runs on the object's first behaviour (usually the view), so it stops with the object.
    private Component FirstScript()
    {
        foreach (Component component in GetComponents<Component>())
            if (component is not Engine.Transform) return component;
        return this;
    }
}

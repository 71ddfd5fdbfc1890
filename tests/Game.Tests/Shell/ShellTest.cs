using Throttlevale.Engine;
using Throttlevale.Framework;
using Throttlevale.Game.Content;
using Throttlevale.Game.Shell;
using Throttlevale.Input;

namespace Throttlevale.Game.Tests.Shell;

/// <summary>
/// A fresh engine with scripted input. <see cref="Boot"/> loads "MainScene" and runs its first frame, on which the
/// context is built. The context switches the engine log off; the test puts it back on when it ends.
/// </summary>
public abstract class ShellTest : HostedTest, IDisposable
{
    protected ShellTest()
    {
        Log.Enabled = true;
        Script = new ScriptedInput();
        InputSystem.Install(Script);
    }

    protected ScriptedInput Script { get; }

    /// <summary>The running context, once booted.</summary>
    protected MainContextInput RunningContext => (MainContextInput)MainContextView.Instance!.Context!;

    protected IEventDispatcher<EventGlobal> Dispatcher => RunningContext.Dispatcher!;

    void IDisposable.Dispose()
    {
        Log.Enabled = true;
        Dispose();
    }

    /// <summary>Registers the game as the executable does, loads "MainScene" and runs until its context is up.</summary>
    protected void Boot()
    {
        GameEntry.Register();
        SceneLoadOperation load = Host.LoadScene(MainScene.Name);
        Assert.True(Host.RunUntil(() => load.IsDone && MainContextView.Instance?.Context is not null, 5d), "MainScene did not come up");
    }

    /// <summary>Loads a scene registered here as an empty placeholder and runs until it has loaded.</summary>
    protected void LoadPlaceholder(string name)
    {
        if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, () => { });
        SceneLoadOperation load = SceneManager.LoadSceneAsync(name);
        Assert.True(Host.RunUntil(() => load.IsDone, 5d), $"scene {name} did not load");
    }

    /// <summary>Taps Escape (the back key): one frame with it down, then one with it up.</summary>
    protected void PressBack()
    {
        Script.Tap(Key.Escape);
        Host.Step(2);
    }

    /// <summary>A new object under the context view, so that its views register as it wakes.</summary>
    protected static GameObject UnderContextView(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(MainContextView.Instance!.Transform, false);
        return go;
    }

    /// <summary>How many log entries (any level, the log switch aside) carry exactly this message.</summary>
    protected int Logged(string message) => LogSink.Entries.Count(e => e.Message == message);
}

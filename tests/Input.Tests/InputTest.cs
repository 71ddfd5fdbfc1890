/*
 * Builds and disposes the engine around each input test, which run one at a time because
 * InputSystem and GameInput are static state.
 */
using Throttlevale.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Throttlevale.Input.Tests;

/// <summary>A fresh engine at 60 frames per second with scripted input installed.</summary>
public abstract class InputTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected InputTest()
    {
        // The host comes first: creating one uninstalls the backend, so an earlier Install would
        // be lost.
        Host = new HeadlessHost(Frame);
        Script = new ScriptedInput();
        InputSystem.Install(Script);
    }

    protected HeadlessHost Host { get; }
    protected ScriptedInput Script { get; }

    protected void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

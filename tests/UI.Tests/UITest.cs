using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Input;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Throttlevale.UI.Tests;

/// <summary>A fresh engine at 60 frames per second, scripted input and a 1280x720 headless screen.</summary>
public abstract class UITest : IDisposable
{
    protected UITest()
    {
        Host = new HeadlessHost();
        Script = new ScriptedInput();
        InputSystem.Install(Script);
        Screen.SetHeadlessSize(1280, 720);
    }

    protected HeadlessHost Host { get; }
    protected ScriptedInput Script { get; }

    protected void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A root canvas with one canvas unit per pixel.</summary>
    protected static Canvas NewCanvas(string name = "Canvas", int order = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay) =>
        Widgets.Canvas(name, order, mode: mode);

    /// <summary>Moves the pointer to a point in UI coordinates (y up).</summary>
    protected void MoveTo(Vector2 ui)
    {
        Script.MovePointer(ui.X, Screen.Height - ui.Y);
        Step();
    }

    protected void Press(Vector2 ui)
    {
        Script.MovePointer(ui.X, Screen.Height - ui.Y);
        Script.PointerDown();
        Step();
    }

    protected void Release()
    {
        Script.PointerUp();
        Step();
    }

    /// <summary>Press and release at a point, a frame each.</summary>
    protected void Tap(Vector2 ui)
    {
        Press(ui);
        Release();
    }

    protected static Vector2 CentreOf(Component c) => c.RectTransform().WorldRect.Center;

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

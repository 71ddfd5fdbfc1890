using Throttlevale.Engine;

namespace Throttlevale.Input;

/// <summary>Connects a backend to the frame loop. An engine reset uninstalls it.</summary>
public static class InputSystem
{
    /// <summary>Order of the poll among the loop's input hooks: before the others.</summary>
    public const int PollOrder = -100;

    private static readonly InputFrame Frame = new();
    private static readonly Action PollAction = Poll;
    private static IDisposable? _hook;

    static InputSystem()
    {
        EngineRuntime.Resetting += Uninstall;
    }

    public static IInputBackend? Backend { get; private set; }

    /// <summary>Polls <paramref name="backend"/> at the start of every frame from now on, in place of any earlier one.</summary>
    public static void Install(IInputBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Uninstall();
        Backend = backend;
        _hook = EngineLoop.AddHook(LoopPhase.Input, PollAction, order: PollOrder);
    }

    /// <summary>Stops polling; everything reads released and zero at once.</summary>
    public static void Uninstall()
    {
        _hook?.Dispose();
        _hook = null;
        Backend = null;
        InputState.Clear();
    }

    internal static void Poll()
    {
        if (Backend is not { } backend) return;
        Frame.Clear();
        backend.Poll(Frame);
        InputState.Advance(Frame, Time.UnscaledDeltaTime);
    }
}

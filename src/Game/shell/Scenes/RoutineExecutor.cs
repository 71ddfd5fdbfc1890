using System.Collections;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>
/// The context's <see cref="IExecutor"/>: its routines run on a worker object kept across scene loads, so they go
/// on until they end or are stopped.
/// </summary>
public sealed class RoutineExecutor : IExecutor
{
    private readonly RoutineWorker _worker;

    static RoutineExecutor()
    {
        EngineRuntime.Resetting += () => instance = null;
    }

    public RoutineExecutor()
    {
        var worker = new GameObject(nameof(RoutineWorker));
        _worker = worker.AddComponent<RoutineWorker>();
        instance = this;
        EngineObject.DontDestroyOnLoad(worker);
        worker.OnDestroyed(() =>
        {
            if (instance == this) instance = null;
        });
    }

    /// <summary>The last executor created, while its worker lives.</summary>
    public static RoutineExecutor? instance { get; private set; }

    public Routine Execute(IEnumerator routine) => _worker.StartRoutine(routine);

    public void StopExecution(IEnumerator routine) => _worker.StopRoutine(routine);

    public void StopExecution(Routine handle) => _worker.StopRoutine(handle);

    public void StopAllExecution() => _worker.StopAllRoutines();
}

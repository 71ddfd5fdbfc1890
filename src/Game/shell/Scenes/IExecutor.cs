using System.Collections;
using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Runs frame-stepped routines for objects that are not components themselves.</summary>
public interface IExecutor
{
    Routine Execute(IEnumerator routine);

    /// <summary>Stops the routine started from this routine object.</summary>
    void StopExecution(IEnumerator routine);

    void StopExecution(Routine handle);

    /// <summary>Stops every routine started through the executor.</summary>
    void StopAllExecution();
}

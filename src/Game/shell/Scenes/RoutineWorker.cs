using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>Hosts the routine executor's routines.</summary>
public sealed class RoutineWorker : Component;

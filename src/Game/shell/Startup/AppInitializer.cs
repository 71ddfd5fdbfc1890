using Throttlevale.Engine;

namespace Throttlevale.Game.Shell;

/// <summary>The start-up object (only the mobile initialisation the screen manager starts).</summary>
public class AppInitializer : LookupSingleton<AppInitializer>
{
    /// <summary>Completes at once; nothing to initialise on this platform.</summary>
    public Task InitializeMobileAsync() => Task.CompletedTask;
}

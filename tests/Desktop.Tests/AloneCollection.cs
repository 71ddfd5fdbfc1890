namespace Throttlevale.Desktop.Tests;

/// <summary>Runs that load the machine fully (uncapped drawing, long headless replays): after the others, not beside their real-time windows.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}

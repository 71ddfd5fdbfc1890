namespace Throttlevale.Desktop.Tests;

/// <summary>Runs that load the machine fully (uncapped drawing) and run after the others, not beside their windows.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}

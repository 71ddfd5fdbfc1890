namespace Throttlevale.Desktop.Tests;

/// <summary>
/// Tests that run two windowed games at once (one booting through the garage into a race): they run on their own,
/// so their load does not slow the short timed window runs of the other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PairedWindowRuns
{
    public const string Name = "Paired window runs";
}

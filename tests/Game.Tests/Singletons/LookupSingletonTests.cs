/*
 * Pins down a singleton that finds an existing active component and caches it, but creates nothing
 * when there is none. FoundService closes the base over itself and opens its protected claim to
 * the tests. Reading Instance is enough for a lookup; claiming is a separate step that keeps the
 * object across scenes and settles who wins when two compete.
 */
using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Singletons;

public sealed class FoundService : LookupSingleton<FoundService>
{
    public void Claim() => InstanceOverride();
}

public sealed class LookupSingletonTests : HostedTest
{
    [Fact]
    public void Finds_an_active_component_caches_it_and_never_creates_one()
    {
        // The object count is taken before the first read, so a getter that quietly created
        // something would show up.
        int objects = EngineRuntime.ObjectCount;
        Assert.Null(FoundService.Instance);
        Assert.False(FoundService.IsAlive);
        Assert.Equal(objects, EngineRuntime.ObjectCount);

        var inactive = new GameObject("Inactive");
        inactive.SetActive(false);
        inactive.AddComponent<FoundService>();
        Assert.Null(FoundService.Instance);

        // Found although the two reads before came back null: a miss is not cached.
        FoundService active = new GameObject("Active").AddComponent<FoundService>();
        Assert.Same(active, FoundService.Instance);
        Assert.True(FoundService.IsAlive);

        // Cached: a second active one does not replace it.
        new GameObject("Later").AddComponent<FoundService>();
        Assert.Same(active, FoundService.Instance);
    }

    [Fact]
    public void A_destroyed_instance_reads_as_absent_and_the_next_call_looks_again()
    {
        FoundService first = new GameObject("First").AddComponent<FoundService>();
        Assert.Same(first, FoundService.Instance);

        EngineObject.Destroy(first.GameObject);
        // The step lets the destruction take effect before the getter is read again.
        Host.Step();
        Assert.Null(FoundService.Instance);
        Assert.False(FoundService.IsAlive);

        FoundService second = new GameObject("Second").AddComponent<FoundService>();
        Assert.Same(second, FoundService.Instance);
    }

    [Fact]
    public void Claiming_keeps_the_first_across_scenes_and_removes_a_second_claimant()
    {
        FoundService first = new GameObject("First").AddComponent<FoundService>();
        first.Claim();
        Assert.True(first.GameObject.IsKept);

        var secondObject = new GameObject("Second");
        FoundService second = secondObject.AddComponent<FoundService>();
        second.Claim();
        Host.Step();

        // The loser gives up just its component; its game object lives on and is not marked as
        // kept.
        Assert.False(second.IsAlive());
        Assert.True(secondObject.IsAlive());
        Assert.False(secondObject.IsKept);
        Assert.Same(first, FoundService.Instance);
        Assert.Equal(["T. An instance of this singleton already exists."], TakeErrors());
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Error)]
    public void Log_lines_carry_the_fixed_prefix(LogLevel level)
    {
        FoundService service = new GameObject("Service").AddComponent<FoundService>();
        Action<string> write = level switch
        {
            LogLevel.Info => service.Log,
            LogLevel.Warning => service.LogWarning,
            _ => service.LogError,
        };

        write("ads ready");

        LogEntry entry = Assert.Single(LogSink.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Equal("T. ads ready", entry.Message);
        // The entry was written on purpose, so it is cleared and no error stays behind in the
        // shared log.
        LogSink.Clear();
    }
}

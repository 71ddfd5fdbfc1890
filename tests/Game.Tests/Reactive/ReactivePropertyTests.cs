/*
 * Pins down the observable value: a write notifies observers only if it differs from the stored
 * value, and by then the new value can already be read. Further tests cover the order of
 * observers, leaving during a notification, subscribing from several threads, and using the
 * property in place of its value.
 */
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Reactive;

public sealed class ReactivePropertyTests
{
    private enum Phase { Ready, Active, Cooldown }

    /// <summary>
    /// Equality follows float's Equals for NaN, so writing NaN over NaN is no change. Zero and
    /// negative zero count as equal too: starting at -0, the writes 0 and 1 report only 1.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1f, 1f, 2f, 1f }, new[] { 1f, 2f, 1f })]
    [InlineData(0f, new[] { 0f }, new float[0])]
    [InlineData(float.NaN, new[] { float.NaN, 3f, float.NaN }, new[] { 3f, float.NaN })]
    [InlineData(0f, new[] { -0f, 2f }, new[] { 2f })]
    [InlineData(-0f, new[] { 0f, 1f }, new[] { 1f })]
    public void Only_a_change_is_told_to_the_observers(float initial, float[] writes, float[] expected)
    {
        var property = new ReactiveProperty<float>(initial);
        var seen = new List<float>();
        IReadonlyReactiveProperty<float> view = property;
        view.ValueChanged += v => seen.Add(v);

        foreach (float w in writes) property.Value = w;

        Assert.Equal(expected, seen);
        // An equal write stores nothing: the bits stay those of the last change.
        float last = expected.Length > 0 ? expected[^1] : initial;
        // Bits are compared because == cannot tell 0 from -0 and treats NaN as different from
        // itself.
        Assert.Equal(BitConverter.SingleToInt32Bits(last), BitConverter.SingleToInt32Bits(property.Value));
    }

    [Fact]
    public void Observers_run_in_subscription_order_and_read_the_new_value()
    {
        var property = new ReactiveProperty<Phase>(Phase.Ready);
        var calls = new List<string>();
        property.ValueChanged += v => calls.Add($"a:{v}:{property.Value}");
        property.ValueChanged += v => calls.Add($"b:{v}:{property.Value}");

        property.Value = Phase.Cooldown;

        Assert.Equal(["a:Cooldown:Cooldown", "b:Cooldown:Cooldown"], calls);
    }

    [Fact]
    public void An_observer_leaving_during_a_change_does_not_stop_the_others()
    {
        var property = new ReactiveProperty<int>(0);
        var calls = new List<string>();
        // Declared first, since the lambda must refer to itself to unsubscribe.
        Action<int>? leaver = null;
        leaver = v =>
        {
            calls.Add($"leaver:{v}");
            property.ValueChanged -= leaver;
        };
        property.ValueChanged += leaver;
        property.ValueChanged += v => calls.Add($"stayer:{v}");

        // The leaver removes itself during this change, yet the observer after it must still be
        // called. Only the second write shows that the removal took effect.
        property.Value = 1;
        property.Value = 2;

        Assert.Equal(["leaver:1", "stayer:1", "stayer:2"], calls);
    }

    [Fact]
    public void Subscriptions_from_many_threads_are_all_kept()
    {
        var property = new ReactiveProperty<int>(0);
        int calls = 0;
        const int threads = 8, each = 500;
        Parallel.For(0, threads, _ =>
        {
            // Adding a handler reads the delegate, combines it and writes it back. Without an
            // atomic update two threads could overwrite each other and the total would fall short
            // of 8 * 500 = 4000.
            for (int i = 0; i < each; i++) property.ValueChanged += _ => Interlocked.Increment(ref calls);
        });

        property.Value = 1;

        Assert.Equal(threads * each, calls);
    }

    [Fact]
    public void Stands_for_its_value_as_a_T_and_as_text()
    {
        var phase = new ReactiveProperty<Phase>(Phase.Active);
        // Compiles only through the implicit conversion to the value type, which lets a property
        // be passed where its plain value is expected.
        Phase asValue = phase;

        Assert.Equal(Phase.Active, asValue);
        Assert.Equal("Active", phase.ToString());
    }
}

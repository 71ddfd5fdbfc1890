/*
 * Plays a stream on a headless host, steps frames by hand and compares how much audio the stream
 * asked of its provider. Each test makes its host before the stream, and nothing is pulled until
 * that host runs. The counting provider gives the totals, while a throwing one shows how a failure
 * ends playback.
 */
using Throttlevale.Engine;
using static Throttlevale.Audio.Tests.Fixtures;

namespace Throttlevale.Audio.Tests;

public sealed class StreamingAudioSourceTests
{
    /// <summary>
    /// Frames of 0.1 s run for 0.5 s make five pulls that add up to 0.5 s of audio. The 2 s frame
    /// is a single step that yields only 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(1d / 60d, 1.0, 1.0)]
    [InlineData(1d / 30d, 2.0, 2.0)]
    [InlineData(0.1, 0.5, 0.5)]
    [InlineData(2.0, 2.0, 0.25)] // a long stall pulls a quarter second, not the whole gap
    public void WithoutADeviceTheProviderIsPulledAtRealTimePace(double frameSeconds, double seconds, double pulledSeconds)
    {
        using var host = new HeadlessHost(frameSeconds);
        var provider = new CountingProvider();
        StreamingAudioSource stream = Stream(provider);

        host.RunSeconds(seconds);

        // One sample either way leaves room for rounding when a frame is not a whole number of
        // samples.
        double expected = pulledSeconds * StreamingAudioSource.DefaultSampleRate;
        Assert.InRange(provider.Samples, expected - 1, expected + 1);
        Assert.Equal(provider.Samples, stream.SamplesPulled);
    }

    [Fact]
    public void PausedOrStoppedStreamsPullNothing()
    {
        using var host = new HeadlessHost();
        var provider = new CountingProvider();
        StreamingAudioSource stream = Stream(provider);
        host.Step(3);

        stream.Pause();
        // Read after the pause, so samples pulled by the three earlier steps don't count against
        // it.
        long atPause = provider.Samples;
        host.Step(10);
        Assert.Equal(atPause, provider.Samples);
        Assert.Equal(0, AudioSystem.PlayingStreamCount);

        stream.UnPause();
        host.Step(3);
        Assert.True(provider.Samples > atPause);

        stream.Stop();
        long atStop = provider.Samples;
        host.Step(10);
        Assert.Equal(atStop, provider.Samples);
        Assert.False(stream.IsPlaying);
    }

    [Fact]
    public void AStreamStartsWithItsObjectAndStopsWithIt()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("engine");
        // Made inactive before the component is added, so the provider is in place when activation
        // starts the stream without a call to Play.
        go.SetActive(false);
        var stream = go.AddComponent<StreamingAudioSource>();
        stream.Provider = new CountingProvider();

        go.SetActive(true);
        Assert.True(stream.IsPlaying);

        go.SetActive(false);
        Assert.False(stream.IsPlaying);
    }

    private sealed class FailingProvider : ISampleProvider
    {
        public void Fill(Span<float> buffer, int sampleRate) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void AFailingProviderStopsTheStreamWithOneError()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log, always: true);
        try
        {
            StreamingAudioSource stream = Stream(new FailingProvider());
            // Five steps, so a stream that kept pulling after the first throw would log more than
            // one error.
            host.Step(5);

            Assert.False(stream.IsPlaying);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken"));
        }
        finally
        {
            // The log is shared by the whole process, so the sink must go even when an assertion
            // fails.
            Log.RemoveSink(log);
        }
    }
}

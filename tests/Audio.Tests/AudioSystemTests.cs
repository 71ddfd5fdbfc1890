/*
 * Checks what sources, streams, mixer and listeners share through the static AudioSystem and
 * AudioListener state. The tests cover running without a device, starting afresh after a host is
 * disposed, steady frames free of allocation, fading by distance, and the choice of the active
 * listener. Because that state is static, each run is bounded by a HeadlessHost, and a test that
 * needs two runs must dispose the first host before it creates the second.
 */
using System.Numerics;
using Throttlevale.Engine;
using static Throttlevale.Audio.Tests.Fixtures;

namespace Throttlevale.Audio.Tests;

public sealed class AudioSystemTests
{
    [Fact]
    public void WithoutADeviceItSaysSoOnceAndKeepsWorking()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log, always: true);
        try
        {
            AudioSource a = Source(Silence(1f), name: "a");
            a.Play();
            Source(Silence(1f), name: "b").Play();
            Stream(new EngineSoundSynth { Rpm = 3000f });
            host.RunSeconds(0.5);
            // A one-shot after half a second gives the system another chance to report the missing
            // device, so the single entry below covers clips, streams and one-shots, early and
            // late.
            a.PlayOneShot(Silence(0.1f));
            host.RunSeconds(0.5);

            Assert.False(AudioSystem.IsDeviceReady);
            Assert.Single(log.Entries, e => e.Message.Contains(AudioSystem.NoDeviceMessage));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void AResetForgetsTheRunAndTheNextRunPlaysAgain()
    {
        using (var first = new HeadlessHost())
        {
            // The clip is far longer than the three frames that are run, so the source and the
            // stream are still active when the host is disposed.
            Source(Silence(5f)).Play();
            Stream(new CountingProvider());
            first.Step(3);
            Assert.Equal(1, AudioSystem.PlayingSourceCount);
        }

        using var host = new HeadlessHost();
        // Both counts are read before anything plays in the second run, so a leftover from the
        // first would show.
        Assert.Equal(0, AudioSystem.PlayingSourceCount);
        Assert.Equal(0, AudioSystem.PlayingStreamCount);
        AudioSource source = Source(Silence(1f));
        source.Play();
        host.RunSeconds(0.5);
        Assert.Equal(0.5f, source.Time, 2 * Frame);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost();
        var mixer = new AudioMixer("Main");
        AudioMixerGroup music = mixer.AddGroup("Music");
        mixer.AddSnapshot("normal");
        AudioMixerSnapshot quiet = mixer.AddSnapshot("quiet");
        quiet.SetVolume(music, -20f);
        new GameObject("camera").AddComponent<AudioListener>();

        AudioSource loop = Source(Silence(0.3f), loop: true, name: "loop");
        loop.OutputMixerGroup = music;
        loop.SpatialBlend = 1f;
        loop.Transform.Position = new Vector3(3f, 0f, 4f);
        loop.Play();
        AudioSource effects = Source(name: "effects");
        AudioClip coin = Silence(0.05f, "coin");
        var synth = new EngineSoundSynth();
        Stream(synth).OutputMixerGroup = music;
        // These frames, and the 30 after the first one-shot, let first-use allocations happen
        // before the measurement starts.
        host.Step(30);
        // The blend lasts 100 s so that it is still under way in each measured frame;
        // IsTransitioning confirms this at the end.
        quiet.TransitionTo(100f);
        effects.PlayOneShot(coin);
        host.Step(30);

        // The counter covers the current thread only, so work done on another thread would not
        // show up in it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Changing rpm and pitch in each frame keeps the update paths busy, and every tenth
            // frame adds a one-shot, ten in all, to cover its start and end as well.
            synth.Rpm = 2000f + 50f * i;
            loop.Pitch = 1f + i * 0.001f;
            if (i % 10 == 0) effects.PlayOneShot(coin, 0.5f);
            host.Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(mixer.IsTransitioning);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Full blend fades as 1 / distance: 2 gives 0.5 and 10 gives 0.1. Closer than 1 stays at full
    /// volume, and 100 counts as the maximum of 50, so 1 / 50 = 0.02. A partial blend mixes the
    /// faded and the plain volume: 0.5 × 0.1 + 0.5 × 1 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(1f, 2f, 0.5f)]
    [InlineData(1f, 10f, 0.1f)]
    [InlineData(1f, 100f, 0.02f)] // held at the maximum distance
    [InlineData(0.5f, 10f, 0.55f)]
    [InlineData(0f, 10f, 1f)]
    public void SpatialSourcesFadeWithDistanceToTheListener(float blend, float distance, float volume)
    {
        using var host = new HeadlessHost();
        var ears = new GameObject("ears");
        ears.AddComponent<AudioListener>();
        // The listener stands away from the origin, so a distance measured from the origin instead
        // of from the listener would give wrong volumes.
        ears.Transform.Position = new Vector3(10f, 0f, 0f);
        AudioSource source = Source(Silence(1f));
        source.SpatialBlend = blend;
        source.MaxDistance = 50f;
        source.Transform.Position = new Vector3(10f, distance, 0f);

        Assert.Equal(volume, source.EffectiveVolume, 1e-4f);
    }

    [Fact]
    public void TheLastEnabledListenerIsActiveAndTwoAreReported()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log, always: true);
        try
        {
            var bike = new GameObject("bike").AddComponent<AudioListener>();
            var camera = new GameObject("camera").AddComponent<AudioListener>();
            Assert.Same(camera, AudioListener.Active);

            bike.Enabled = false;
            // Disabling the older listener must not disturb the active one, and the count below
            // shows that it adds no second warning.
            Assert.Same(camera, AudioListener.Active);
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("audio listeners"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}

/*
 * Checks the clock that decides where a source is in its clip and whether it counts as playing. A
 * test builds a source with the Source and Silence fixtures, drives it by Play, Pause or Stop, and
 * moves time on with host.RunSeconds. It then reads Time, IsPlaying and the system-wide
 * PlayingSourceCount. Time moves in whole frames, so positions reached by running are compared
 * within a few multiples of Frame, while held, clamped or rewound positions must match exactly.
 */
using Throttlevale.Engine;
using static Throttlevale.Audio.Tests.Fixtures;

namespace Throttlevale.Audio.Tests;

public sealed class AudioSourceTests
{
    [Fact]
    public void PlaysUntilTheClipEndsThenReadsStoppedAtTheStart()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        source.Play();

        host.RunSeconds(0.5);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 2 * Frame);
        Assert.Equal(1, AudioSystem.PlayingSourceCount);

        // The total is now 1.1 s, past the one-second clip, so the source stops by itself and its
        // position goes back to 0 instead of staying at the end.
        host.RunSeconds(0.6);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        Assert.Equal(0, AudioSystem.PlayingSourceCount);
    }

    [Fact]
    public void ALoopingClipWrapsAndKeepsPlaying()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f), loop: true);
        source.Play();

        host.RunSeconds(2.5);

        Assert.True(source.IsPlaying);
        // After 2.5 s the clip has wrapped twice, which leaves 2.5 - 2 = 0.5 s.
        Assert.Equal(0.5f, source.Time, 2 * Frame);
    }

    /// <summary>
    /// Position is pitch × seconds: 2 × 0.4 = 0.8 is still inside the clip, 2 × 0.6 = 1.2 is past
    /// its end and reads as stopped at 0, and 0.5 × 1.5 = 0.75. Pitch 0 freezes the position but
    /// the source still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.4, true, 0.8f)]
    [InlineData(2f, 0.6, false, 0f)]
    [InlineData(0.5f, 1.5, true, 0.75f)]
    [InlineData(0f, 5.0, true, 0f)]
    public void PitchScalesTheClock(float pitch, double seconds, bool playing, float time)
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        source.Pitch = pitch;
        source.Play();

        host.RunSeconds(seconds);

        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.Time, 3 * Frame);
    }

    [Fact]
    public void TheClockRunsOnUnscaledTime()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        // Scaled time stands still, so the one-second clip can only end within the 1.2 s below if
        // the source counts unscaled time.
        Time.TimeScale = 0f;
        source.Play();

        host.RunSeconds(1.2);

        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("UnPause")]
    [InlineData("Play")]
    public void PauseHoldsThePositionUntilResumed(string resume)
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        source.Play();
        host.RunSeconds(0.3);

        source.Pause();
        float held = source.Time;
        // The wait is longer than the whole clip, so a clock that kept running while paused would
        // have ended or moved.
        host.RunSeconds(2);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(held, source.Time);
        Assert.Equal(0, AudioSystem.PlayingSourceCount);

        // On a paused source Play continues just as UnPause does: 0.3 + 0.3 = 0.6, where a restart
        // would read 0.3.
        if (resume == "Play") source.Play();
        else source.UnPause();
        host.RunSeconds(0.3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.6f, source.Time, 2 * Frame);
    }

    [Fact]
    public void PlayRestartsAndStopRewinds()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        source.Play();
        host.RunSeconds(0.5);

        // On a source that is already playing, Play starts over, so 0.2 s later the position is
        // 0.2 and not 0.7.
        source.Play();
        host.RunSeconds(0.2);
        Assert.Equal(0.2f, source.Time, 2 * Frame);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Running on after Stop shows that the clock is halted and not merely set to 0 once.
        host.RunSeconds(0.2);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PlayStartsFromASetPosition()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        // A position past the end is held at the clip's length, here 1 s.
        source.Time = 5f;
        Assert.Equal(1f, source.Time);

        source.Time = 0.8f;
        source.Play();
        host.RunSeconds(0.1);
        Assert.Equal(0.9f, source.Time, 2 * Frame);
        // From 0.8 the two runs reach 0.8 + 0.3 = 1.1 s, so the clip ends early because of its
        // start position.
        host.RunSeconds(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AMutedSourceKeepsPlayingSilently()
    {
        using var host = new HeadlessHost();
        AudioSource muted = Source(Silence(1f), name: "muted");
        AudioSource heard = Source(Silence(1f), name: "heard");
        muted.Volume = heard.Volume = 0.6f;
        muted.Mute = true;
        muted.Play();
        heard.Play();

        host.RunSeconds(0.5);
        Assert.True(muted.IsPlaying);
        Assert.Equal(0f, muted.EffectiveVolume);
        Assert.Equal(0.6f, heard.EffectiveVolume);
        // Both sources started in the same frame and advance by the same steps, so the times must
        // be identical; muting affects only the volume.
        Assert.Equal(heard.Time, muted.Time);

        host.RunSeconds(0.6);
        Assert.False(muted.IsPlaying);
        Assert.False(heard.IsPlaying);
    }

    /// <summary>
    /// NaN needs its own handling, because Math.Clamp would return NaN, which would then spread
    /// through each product that uses the volume.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeIsClampedToOne(float set, float read)
    {
        using var host = new HeadlessHost();
        AudioSource source = Source();
        source.Volume = set;
        Assert.Equal(read, source.Volume);
    }

    [Fact]
    public void AOneShotPlaysOverTheClipWithoutTouchingIt()
    {
        using var host = new HeadlessHost();
        AudioClip music = Silence(2f, "music");
        AudioSource source = Source(music);
        source.Play();
        host.RunSeconds(0.2);

        source.PlayOneShot(Silence(0.5f, "coin"), 0.5f);
        // The run outlasts the 0.5 s one-shot, so its end must neither stop the music nor move its
        // position: 0.2 + 0.6 = 0.8.
        host.RunSeconds(0.6);
        Assert.Same(music, source.Clip);
        Assert.Equal(0.8f, source.Time, 2 * Frame);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AOneShotAloneCountsAsPlayingUntilItEnds()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source();
        // Three more one-shots are started than the limit allows, so going over it must neither
        // throw nor leave a count that keeps the source playing after the sounds end.
        for (int i = 0; i < AudioSource.MaxOneShots + 3; i++) source.PlayOneShot(Silence(0.5f, "coin"));

        host.RunSeconds(0.3);
        Assert.True(source.IsPlaying);
        // A source without a clip has no position to advance, so Time stays 0 even while its
        // one-shots sound.
        Assert.Equal(0f, source.Time);
        source.Pause();
        // Only 0.2 s of the one-shots is left, so they would end during this wait if Pause held
        // the clip alone.
        host.RunSeconds(1);
        source.UnPause();
        Assert.True(source.IsPlaying);

        // 0.3 s before the pause plus 0.3 s after it passes the 0.5 s length.
        host.RunSeconds(0.3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.PlayingSourceCount);
    }

    [Fact]
    public void ANewClipStopsTheOldOne()
    {
        using var host = new HeadlessHost();
        AudioSource source = Source(Silence(1f));
        source.Play();
        host.RunSeconds(0.3);

        // Assigning a clip stops and rewinds at once, as no frame is run before the checks.
        source.Clip = Silence(1f, "next");

        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void TheSourceFollowsItsObject()
    {
        using var host = new HeadlessHost();
        var log = new MemoryLogSink();
        Log.AddSink(log, always: true);
        try
        {
            AudioSource source = Source(Silence(1f));
            source.GameObject.SetActive(false);
            // On an inactive object Play only logs a warning and starts nothing.
            source.Play();
            Assert.False(source.IsPlaying);
            Assert.True(log.Contains("disabled audio source", LogLevel.Warning));

            source.GameObject.SetActive(true);
            // Activating the object starts playback without another Play call. The same kind of
            // step further down, with PlayOnAwake off, leaves the source stopped.
            Assert.True(source.IsPlaying);
            host.RunSeconds(0.3);

            source.Enabled = false;
            Assert.False(source.IsPlaying);
            // Disabling acts as Stop and not as Pause: the position is lost.
            Assert.Equal(0f, source.Time);

            source.PlayOnAwake = false;
            source.Enabled = true;
            Assert.False(source.IsPlaying);

            source.Play();
            EngineObject.Destroy(source.GameObject);
            // A frame is run before the checks, so they hold whether destruction acts at once or
            // at the end of the frame.
            host.Step();
            Assert.False(source.IsPlaying);
            Assert.Equal(0, AudioSystem.PlayingSourceCount);
        }
        finally
        {
            // Done in finally so that a failed assertion doesn't leave this test's sink attached.
            Log.RemoveSink(log);
        }
    }
}

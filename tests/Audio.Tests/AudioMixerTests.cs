/*
 * Checks the mixer's volume arithmetic: decibel to gain conversion, exposed parameters, timed
 * snapshot blends, and which of a set parameter and a snapshot wins. Each test opens a
 * HeadlessHost before it touches the mixer, and the tests with groups share the routing built by
 * MusicMixer. Results are read either as decibels through GetFloat or as the gain that reaches a
 * source through EffectiveVolume.
 */
using Throttlevale.Engine;
using static Throttlevale.Audio.Tests.Fixtures;

namespace Throttlevale.Audio.Tests;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Each exposed name drives one group, so a source routed to the music group is scaled by both
    /// "MusicVolume" and "Volume".
    /// </summary>
    private static (AudioMixer mixer, AudioMixerGroup music) MusicMixer()
    {
        var mixer = new AudioMixer("Main");
        AudioMixerGroup music = mixer.AddGroup("Music");
        mixer.ExposeVolume("Volume", mixer.Master);
        mixer.ExposeVolume("MusicVolume", music);
        return (mixer, music);
    }

    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(20f, 10f)]
    public void DecibelsBecomeGain(float dB, float gain)
    {
        using var host = new HeadlessHost();
        Assert.Equal(gain, AudioMixer.DecibelsToGain(dB), 1e-4f);
        // Rows with gain 0 skip the way back, because -80 and -200 dB both end at 0 and the input
        // can't be recovered.
        if (gain > 0f) Assert.Equal(dB, AudioMixer.GainToDecibels(gain), 1e-3f);
    }

    [Fact]
    public void MinusEightyDecibelsSilencesTheSourcesBelow()
    {
        using var host = new HeadlessHost();
        (AudioMixer mixer, AudioMixerGroup music) = MusicMixer();
        AudioSource source = Source(Silence(2f));
        source.Volume = 0.7f;
        source.OutputMixerGroup = music;
        source.Play();

        Assert.True(mixer.SetFloat("Volume", -80f));
        host.RunSeconds(0.5);
        Assert.True(source.IsPlaying);
        // The zero is exact: plain conversion of -80 dB would leave 0.7 × 0.0001, so the floor has
        // to count as silence.
        Assert.Equal(0f, source.EffectiveVolume);
        Assert.True(mixer.GetFloat("Volume", out float read));
        Assert.Equal(-80f, read);

        mixer.SetFloat("Volume", 0f);
        Assert.Equal(0.7f, source.EffectiveVolume, 1e-5f);

        mixer.SetFloat("MusicVolume", -6.0206f);
        // The master is back at 0 dB, so only the music group scales: 0.7 × 0.5 = 0.35.
        Assert.Equal(0.35f, source.EffectiveVolume, 1e-4f);
    }

    [Fact]
    public void OnlyExposedParametersCanBeSetOrRead()
    {
        using var host = new HeadlessHost();
        (AudioMixer mixer, _) = MusicMixer();

        Assert.False(mixer.SetFloat("Pitch", 1f));
        Assert.False(mixer.GetFloat("Pitch", out _));
        Assert.False(mixer.ClearFloat("Pitch"));
        // An out-of-range value is accepted and held at the floor, whereas an unknown name is
        // refused with false.
        Assert.True(mixer.SetFloat("Volume", -500f));
        Assert.True(mixer.GetFloat("Volume", out float clamped));
        Assert.Equal(AudioMixer.MinDecibels, clamped);
    }

    [Fact]
    public void ASnapshotTransitionBlendsInUnscaledTime()
    {
        using var host = new HeadlessHost();
        (AudioMixer mixer, AudioMixerGroup music) = MusicMixer();
        AudioMixerSnapshot hide = mixer.AddSnapshot("snapshotDialogHide");
        AudioMixerSnapshot show = mixer.AddSnapshot("snapshotDialogShow");
        show.SetVolume(music, -20f);
        // With scaled time stopped, the blend can only advance if it counts unscaled time.
        Time.TimeScale = 0f;

        show.TransitionTo(1f);
        Assert.True(mixer.IsTransitioning);
        host.RunSeconds(0.5);
        Assert.True(mixer.GetFloat("MusicVolume", out float midway));
        // Half of a one-second blend from 0 to -20 dB gives -10. The tolerance of 0.5 dB equals
        // 0.025 s of this blend, which leaves room for whole-frame steps.
        Assert.Equal(-10f, midway, 0.5f);

        // A new transition starts from where the blend is.
        hide.TransitionTo(0.5f);
        host.RunSeconds(0.25);
        mixer.GetFloat("MusicVolume", out float back);
        // Halfway from -10 back to 0 is -5; a blend that started from the full -20 would read -10
        // here.
        Assert.Equal(-5f, back, 0.5f);

        // This takes the second blend to 0.75 s, past its 0.5 s length, so the end value must be
        // exact and the transition over.
        host.RunSeconds(0.5);
        mixer.GetFloat("MusicVolume", out float end);
        Assert.Equal(0f, end);
        Assert.False(mixer.IsTransitioning);
        Assert.Same(hide, mixer.CurrentSnapshot);
    }

    [Fact]
    public void ASetParameterOverridesSnapshotsUntilCleared()
    {
        using var host = new HeadlessHost();
        (AudioMixer mixer, AudioMixerGroup music) = MusicMixer();
        mixer.AddSnapshot("normal");
        AudioMixerSnapshot quiet = mixer.AddSnapshot("quiet");
        quiet.SetVolume(music, -30f);

        mixer.SetFloat("MusicVolume", -3f);
        // A zero duration must take effect at once, since no frame is run before the reads below.
        quiet.TransitionTo(0f);
        mixer.GetFloat("MusicVolume", out float held);
        Assert.Equal(-3f, held);

        mixer.ClearFloat("MusicVolume");
        mixer.GetFloat("MusicVolume", out float fromSnapshot);
        // Clearing uncovers the value of the snapshot that was entered while the override was in
        // force.
        Assert.Equal(-30f, fromSnapshot);
    }
}

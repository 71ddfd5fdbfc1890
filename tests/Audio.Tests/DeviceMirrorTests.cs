/*
 * Checks which calls reach a sound device while the sources run on their own clocks. UseRecorder
 * installs a backend that plays nothing but hands out voices and streams which log their calls. A
 * test then drives a source or stream through the host and compares the log with the expected
 * order of calls. All voices ever created stay in the backend's lists, so the list counts also
 * show whether a voice was reused or made anew.
 */
using System.Globalization;
using Throttlevale.Engine;
using static Throttlevale.Audio.Tests.Fixtures;

namespace Throttlevale.Audio.Tests;

/// <summary>With a device, the voices follow the state kept by the sources' clocks.</summary>
public sealed class DeviceMirrorTests
{
    /// <summary>
    /// Stands in for a device by reporting HasDevice as true, which makes the audio system create
    /// voices and push stream data.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<RecordingVoice> Voices = [];
        public readonly List<RecordingStream> Streams = [];

        public bool HasDevice => true;
        /// <summary>
        /// Sets the length of each push that the stream test expects.
        /// </summary>
        public int ChunkFrames => 256;

        public IClipVoice CreateVoice(AudioClip clip)
        {
            var voice = new RecordingVoice(clip);
            Voices.Add(voice);
            return voice;
        }

        public IStreamVoice CreateStream(int sampleRate)
        {
            var stream = new RecordingStream();
            Streams.Add(stream);
            return stream;
        }

        /// <summary>
        /// Released voices are marked dead but stay in the list, so indexes and counts in the tests
        /// don't shift.
        /// </summary>
        public void ReleaseClip(AudioClip clip)
        {
            foreach (RecordingVoice v in Voices)
                if (v.Clip == clip) v.Dispose();
        }

        public void ReleaseAll()
        {
            foreach (RecordingVoice v in Voices) v.Dispose();
            foreach (RecordingStream s in Streams) s.Dispose();
        }

        public void Shutdown() => ReleaseAll();
    }

    private class Recorder
    {
        public readonly List<string> Calls = [];
        public bool IsAlive { get; private set; } = true;
        /// <summary>
        /// Starts outside the valid volume range, so a voice that was never given a volume can't
        /// pass for a silent one.
        /// </summary>
        public float Volume = -1f;

        public void Play() => Calls.Add("Play");
        public void Pause() => Calls.Add("Pause");
        public void Resume() => Calls.Add("Resume");
        public void Stop() => Calls.Add("Stop");

        /// <summary>
        /// The field keeps the exact value for comparisons with a tolerance, while the log text is
        /// rounded to two decimals and uses the invariant culture so that it reads the same under
        /// any locale.
        /// </summary>
        public void SetVolume(float volume)
        {
            Volume = volume;
            Calls.Add("Volume " + volume.ToString("0.##", CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// Disposal shows only in IsAlive and is not logged, so it never appears in States.
        /// </summary>
        public void Dispose() => IsAlive = false;

        /// <summary>The play-state calls, without volume and pitch.</summary>
        public string States => string.Join(" ", Calls.Where(c => !c.StartsWith("Volume") && !c.StartsWith("Pitch")));
    }

    private sealed class RecordingVoice(AudioClip clip) : Recorder, IClipVoice
    {
        public AudioClip Clip { get; } = clip;
        public void SetPitch(float pitch) => Calls.Add("Pitch " + pitch.ToString("0.##", CultureInfo.InvariantCulture));
    }

    private sealed class RecordingStream : Recorder, IStreamVoice
    {
        /// <summary>
        /// Counts the chunks the pretend device can still take. Each Push uses one up, and nothing
        /// gives room back until a test sets the field again.
        /// </summary>
        public int FreeChunks = 2;
        public readonly List<int> Pushed = [];
        public bool NeedsData => FreeChunks > 0;

        public void Push(ReadOnlySpan<float> samples)
        {
            FreeChunks--;
            Pushed.Add(samples.Length);
        }
    }

    /// <summary>
    /// Call it after the host is created and before anything plays, so that the voices are created
    /// on the recorder.
    /// </summary>
    private static RecordingBackend UseRecorder()
    {
        var backend = new RecordingBackend();
        AudioSystem.UseBackend(backend);
        return backend;
    }

    [Fact]
    public void TheVoiceFollowsPlayPauseAndTheClipEnd()
    {
        using var host = new HeadlessHost();
        RecordingBackend backend = UseRecorder();
        AudioSource source = Source(Silence(1f));
        source.Volume = 0.5f;

        source.Play();
        host.RunSeconds(0.3);
        source.Pause();
        source.UnPause();
        // 0.3 + 0.8 = 1.1 s passes the end of the clip, so the final Stop in the log comes from
        // the source's clock and not from a call in the test.
        host.RunSeconds(0.8);

        RecordingVoice voice = Assert.Single(backend.Voices);
        Assert.Equal("Play Pause Resume Stop", voice.States);
        Assert.Equal(0.5f, voice.Volume);
    }

    [Fact]
    public void ALoopRestartsTheVoiceAtEachWrap()
    {
        using var host = new HeadlessHost();
        RecordingBackend backend = UseRecorder();
        AudioSource source = Source(Silence(1f), loop: true);

        source.Play();
        host.RunSeconds(2.5);

        // The clip wraps at 1 s and 2 s, which gives one Play for the start and one for each wrap,
        // on the same voice and with no Stop between.
        Assert.Equal("Play Play Play", Assert.Single(backend.Voices).States);
    }

    [Fact]
    public void VolumePitchMuteAndMixerReachTheVoice()
    {
        using var host = new HeadlessHost();
        RecordingBackend backend = UseRecorder();
        var mixer = new AudioMixer("Main");
        mixer.ExposeVolume("Volume", mixer.Master);
        AudioSource source = Source(Silence(5f));
        source.OutputMixerGroup = mixer.Master;
        source.Play();
        // The voice exists as soon as Play returns, since no frame has been run yet.
        RecordingVoice voice = backend.Voices[0];

        source.Mute = true;
        host.Step();
        Assert.Equal(0f, voice.Volume);

        source.Mute = false;
        mixer.SetFloat("Volume", -6.0206f);
        source.Pitch = 1.5f;
        // The changed volume and pitch are checked after a frame, in which they are passed on to
        // the voice.
        host.Step();
        Assert.Equal(0.5f, voice.Volume, 1e-4f);
        // Looking at the last entry also fixes the order within the frame: pitch is sent after
        // volume.
        Assert.Equal("Pitch 1.5", voice.Calls[^1]);
    }

    [Fact]
    public void EachOneShotHasItsOwnVoiceAtItsScaledVolume()
    {
        using var host = new HeadlessHost();
        RecordingBackend backend = UseRecorder();
        AudioSource source = Source(Silence(2f, "music"));
        source.Volume = 0.8f;
        source.Play();

        source.PlayOneShot(Silence(0.2f, "coin"), 0.5f);
        host.RunSeconds(0.5);

        Assert.Equal(2, backend.Voices.Count);
        RecordingVoice coin = backend.Voices[1];
        Assert.Equal("coin", coin.Clip.Name);
        // The one-shot's scale multiplies the source's volume: 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, coin.Volume, 1e-5f);
        Assert.Equal("Play Stop", coin.States);
        // The music's voice sees no Stop, so the end of the one-shot stays confined to its own
        // voice.
        Assert.Equal("Play", backend.Voices[0].States);

        // Finished voices are reused for the same clip.
        source.PlayOneShot(Silence(0.2f, "bang"));
        // "bang" is another clip and needs a third voice, while the coin's finished voice is
        // played again, so the count rises from 2 to 3 and not to 4.
        source.PlayOneShot(coin.Clip);
        host.RunSeconds(0.5);
        Assert.Equal(3, backend.Voices.Count);
        Assert.Equal("Play Stop Play Stop", coin.States);
    }

    [Fact]
    public void AStreamIsRefilledOnlyWhenTheDeviceHasRoom()
    {
        using var host = new HeadlessHost();
        RecordingBackend backend = UseRecorder();
        var provider = new CountingProvider();
        StreamingAudioSource stream = Fixtures.Stream(provider);

        RecordingStream device = Assert.Single(backend.Streams);
        // The two free chunks are filled as soon as the stream starts, before any frame is run.
        Assert.Equal([256, 256], device.Pushed);
        Assert.Equal("Play", device.States);

        host.Step(10);
        // Ten frames without room must push nothing.
        Assert.Equal(2, device.Pushed.Count);

        device.FreeChunks = 1;
        host.Step();
        Assert.Equal(3, device.Pushed.Count);
        // The provider has produced exactly the three pushed chunks, 768 samples, so no audio is
        // generated and then dropped.
        Assert.Equal(3 * 256, provider.Samples);

        stream.Pause();
        stream.UnPause();
        stream.Stop();
        Assert.Equal("Play Pause Resume Stop", device.States);
    }
}

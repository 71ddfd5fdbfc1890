/*
 * Plays clips and streams through raylib and, separately, decodes encoded sound files into clips.
 * Open is the only way to get a backend, since the constructor is private; it yields one only once
 * a device is ready. CreateVoice and CreateStream then hand out voices that the backend also keeps
 * in its own collections, so ReleaseClip, ReleaseAll and Shutdown can free native handles whose
 * holders never disposed them. Disposing a voice takes it out of its collection, which shapes how
 * the release loops run. RaylibDecoder shares no state with the backend and can be used without
 * one.
 */
using Raylib_cs;
using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// The audio device through raylib: each clip is uploaded once as a sound, each voice is an alias of it; each stream
/// is a mono 32-bit float audio stream.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Holds one uploaded sound per clip, added by the first CreateVoice for it and kept until
    /// ReleaseClip, even when no voices are left.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipData> _clips = [];
    private readonly List<StreamVoice> _streams = [];
    private bool _open = true;

    private RaylibAudioBackend(int chunkFrames)
    {
        ChunkFrames = chunkFrames;
    }

    public bool HasDevice => _open;
    public int ChunkFrames { get; }

    /// <summary>Opens the default device; null with a reason when there is none.</summary>
    public static RaylibAudioBackend? Open(int chunkFrames, out string reason)
    {
        try
        {
            // As the first raylib call, this is where a missing or mismatched native library shows
            // up, so it sits inside the outer try and ends as a null result with a reason.
            Raylib.SetAudioStreamBufferSizeDefault(chunkFrames);
            // The caller reports a missing device in one line: raylib's warning and ALSA's errors would repeat it.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try
            {
                AlsaErrorSilencer.While(Raylib.InitAudioDevice);
            }
            finally
            {
                // Restored in a finally because the level is global to raylib; otherwise an
                // exception during opening would leave later warnings hidden.
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                reason = "no audio device could be opened";
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "raylib could not be loaded (" + e.Message + ")";
            return null;
        }
        reason = "";
        return new RaylibAudioBackend(chunkFrames);
    }

    public IClipVoice? CreateVoice(AudioClip clip)
    {
        if (!_open || clip.Frames == 0) return null;
        if (!_clips.TryGetValue(clip, out ClipData? data))
        {
            Sound sound;
            // The array is pinned only for the upload; raylib converts the samples into a buffer
            // of its own, so the clip's array may move afterwards.
            fixed (float* samples = clip.SampleArray)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Frames,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = samples,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            // A failed upload is not stored, so the next CreateVoice for this clip tries again.
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"Audio clip '{clip.Name}' could not be uploaded to the audio device");
                return null;
            }
            data = new ClipData(sound);
            _clips[clip] = data;
        }
        // An alias has its own play state, volume and pitch but shares the samples of the base
        // sound, so one clip can overlap itself without a second upload.
        Sound alias = Raylib.LoadSoundAlias(data.Sound);
        if (!Raylib.IsSoundValid(alias)) return null;
        var voice = new ClipVoice(data, clip, alias);
        data.Voices.Add(voice);
        return voice;
    }

    public IStreamVoice? CreateStream(int sampleRate)
    {
        if (!_open) return null;
        // The default size is global to raylib and read when a stream is created, so it is set
        // again here to make the stream's chunks match ChunkFrames.
        Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
        AudioStream stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var voice = new StreamVoice(this, stream);
        _streams.Add(voice);
        return voice;
    }

    public void ReleaseClip(AudioClip clip)
    {
        if (!_clips.Remove(clip, out ClipData? data)) return;
        // Each Dispose removes its voice from this list, so the loop runs backwards: with three
        // voices it visits 2, 1, 0 and skips none. The base sound goes last because the aliases
        // still use its samples.
        for (int i = data.Voices.Count - 1; i >= 0; i--) data.Voices[i].Dispose();
        Raylib.UnloadSound(data.Sound);
    }

    public void ReleaseAll()
    {
        for (int i = _streams.Count - 1; i >= 0; i--) _streams[i].Dispose();
        // The keys are copied first because ReleaseClip removes entries from the dictionary being
        // walked.
        foreach (AudioClip clip in _clips.Keys.ToArray()) ReleaseClip(clip);
    }

    public void Shutdown()
    {
        // Voices and sounds are freed while the device is still open. Afterwards _open is false,
        // so a second call does nothing and both create methods return null.
        if (!_open) return;
        ReleaseAll();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    private sealed class ClipData(Sound sound)
    {
        public readonly Sound Sound = sound;
        public readonly List<ClipVoice> Voices = [];
    }

    private sealed class ClipVoice(ClipData owner, AudioClip clip, Sound alias) : IClipVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool IsAlive { get; private set; } = true;

        public void Play() { if (IsAlive) Raylib.PlaySound(alias); }
        public void Pause() { if (IsAlive) Raylib.PauseSound(alias); }
        public void Resume() { if (IsAlive) Raylib.ResumeSound(alias); }
        public void Stop() { if (IsAlive) Raylib.StopSound(alias); }
        public void SetVolume(float volume) { if (IsAlive) Raylib.SetSoundVolume(alias, volume); }

        // Raylib's resampler needs a positive pitch; 0 is kept silent by the source's clock.
        public void SetPitch(float pitch) { if (IsAlive) Raylib.SetSoundPitch(alias, Math.Max(pitch, 0.01f)); }

        public void Dispose()
        {
            if (!IsAlive) return;
            // Cleared before the handle is freed, so a repeated Dispose returns early and the
            // playback calls become no-ops.
            IsAlive = false;
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            owner.Voices.Remove(this);
        }
    }

    private sealed class StreamVoice(RaylibAudioBackend owner, AudioStream stream) : IStreamVoice
    {
        public bool IsAlive { get; private set; } = true;
        public bool NeedsData => IsAlive && Raylib.IsAudioStreamProcessed(stream);

        public void Push(ReadOnlySpan<float> samples)
        {
            if (!IsAlive || samples.IsEmpty) return;
            // raylib expects a count of frames; the sample count serves as that only because
            // CreateStream opens mono streams.
            fixed (float* p = samples) Raylib.UpdateAudioStream(stream, p, samples.Length);
        }

        public void Play() { if (IsAlive) Raylib.PlayAudioStream(stream); }
        public void Pause() { if (IsAlive) Raylib.PauseAudioStream(stream); }
        public void Resume() { if (IsAlive) Raylib.ResumeAudioStream(stream); }
        public void Stop() { if (IsAlive) Raylib.StopAudioStream(stream); }
        public void SetVolume(float volume) { if (IsAlive) Raylib.SetAudioStreamVolume(stream, volume); }

        public void Dispose()
        {
            if (!IsAlive) return;
            IsAlive = false;
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            owner._streams.Remove(this);
        }
    }
}

/// <summary>Decodes encoded sound files with raylib's loaders (no device needed).</summary>
internal static unsafe class RaylibDecoder
{
    public static AudioClip Decode(string name, byte[] data, string extension)
    {
        Wave wave;
        try
        {
            wave = Raylib.LoadWaveFromMemory(extension, data);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            throw new InvalidDataException($"'{name}' could not be decoded: raylib is unavailable ({e.Message})", e);
        }
        if (!Raylib.IsWaveValid(wave)) throw new InvalidDataException($"'{name}' could not be decoded as {extension}");
        try
        {
            // Rewrites the wave in place, so the count below must be taken after it. Six channels
            // of 48000 frames become two, giving 48000 × 2 = 96000 floats.
            if (wave.Channels > 2) Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 32, 2);
            // SampleCount is frames per channel. A product too large for an int throws
            // OverflowException here instead of wrapping to a wrong length.
            int count = checked((int)(wave.SampleCount * wave.Channels));
            var samples = new float[count];
            // This is a second native buffer, separate from the wave, hence the nested finally
            // blocks. The managed array is allocated first, so if that fails only the wave needs
            // freeing.
            float* decoded = Raylib.LoadWaveSamples(wave);
            try
            {
                new ReadOnlySpan<float>(decoded, count).CopyTo(samples);
            }
            finally
            {
                Raylib.UnloadWaveSamples(decoded);
            }
            return new AudioClip(name, samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }
}

namespace Throttlevale.Audio;

/// <summary>Where sources make sound: the audio device, or nothing at all.</summary>
internal interface IAudioBackend
{
    bool HasDevice { get; }

    /// <summary>A voice that plays a clip from its start; null when there is nothing to play on.</summary>
    IClipVoice? CreateVoice(AudioClip clip);

    /// <summary>A mono float stream fed in chunks of <see cref="ChunkFrames"/>; null when there is nothing to play on.</summary>
    IStreamVoice? CreateStream(int sampleRate);

    int ChunkFrames { get; }

    /// <summary>Frees what the backend holds for a clip; its voices stop working.</summary>
    void ReleaseClip(AudioClip clip);

    /// <summary>Frees every voice, stream and clip copy (the device stays open).</summary>
    void ReleaseAll();

    /// <summary>Frees everything and closes the device.</summary>
    void Shutdown();
}

internal interface IVoice
{
    bool IsAlive { get; }
    void Play();
    void Pause();
    void Resume();
    void Stop();
    void SetVolume(float volume);
    void Dispose();
}

internal interface IClipVoice : IVoice
{
    AudioClip Clip { get; }
    void SetPitch(float pitch);
}

internal interface IStreamVoice : IVoice
{
    /// <summary>True when the device has room for another chunk.</summary>
    bool NeedsData { get; }

    void Push(ReadOnlySpan<float> samples);
}

/// <summary>No device: nothing is made, sources keep their own clocks.</summary>
internal sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public bool HasDevice => false;
    public int ChunkFrames => AudioSystem.StreamChunkFrames;
    public IClipVoice? CreateVoice(AudioClip clip) => null;
    public IStreamVoice? CreateStream(int sampleRate) => null;
    public void ReleaseClip(AudioClip clip) { }
    public void ReleaseAll() { }
    public void Shutdown() { }
}

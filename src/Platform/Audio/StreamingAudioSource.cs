using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// Plays what a <see cref="ISampleProvider"/> makes, pulled at the end of every frame into a reused buffer. With a
/// device, each chunk the device has played is refilled; without one, the provider is pulled at real-time pace
/// (unscaled frame time × sample rate), so it runs the same way.
/// </summary>
public sealed class StreamingAudioSource : Component
{
    public const int DefaultSampleRate = 44100;

    // Without a device, a frame longer than this pulls only this much.
    private const float MaxPullSeconds = 0.25f;

    private ISampleProvider? _provider;
    private IStreamVoice? _voice;
    private float[] _buffer = [];
    private int _sampleRate = DefaultSampleRate;
    private float _volume = 1f;
    private bool _playing, _paused;
    private int _startFrame = -1;
    private double _owed;
    private float _sentVolume = -1f;
    internal int Slot = -1;

    public ISampleProvider? Provider
    {
        get => _provider;
        set => _provider = value;
    }

    /// <summary>Samples per second asked of the provider (8000..192000); a change restarts a playing stream.</summary>
    public int SampleRate
    {
        get => _sampleRate;
        set
        {
            int rate = Math.Clamp(value, 8000, 192000);
            if (rate == _sampleRate) return;
            bool wasPlaying = _playing;
            Stop();
            ReleaseVoice();
            _sampleRate = rate;
            if (wasPlaying) Play();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public AudioMixerGroup? OutputMixerGroup { get; set; }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    /// <summary>Volume × mixer gain, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * (OutputMixerGroup?.Gain ?? 1f);

    /// <summary>Samples pulled from the provider since the last <see cref="Play"/>.</summary>
    public long SamplesPulled { get; private set; }

    public void Play()
    {
        if (!Enabled || IsDestroyed || GameObject is not { ActiveInHierarchy: true, IsDestroyed: false })
        {
            Log.Warning($"Play on '{Name}': a disabled streaming source can not play");
            return;
        }
        if (_playing && !_paused) return;
        if (_paused)
        {
            UnPause();
            return;
        }
        _playing = true;
        _startFrame = Engine.Time.FrameCount;
        _owed = 0d;
        SamplesPulled = 0;
        IAudioBackend backend = AudioSystem.Backend;
        if (_buffer.Length != backend.ChunkFrames) _buffer = new float[backend.ChunkFrames];
        if (_voice is { IsAlive: false }) _voice = null;
        _voice ??= backend.CreateStream(_sampleRate);
        if (_voice is not null)
        {
            _sentVolume = EffectiveVolume;
            _voice.SetVolume(_sentVolume);
            Feed(_voice);
            _voice.Play();
        }
        AudioSystem.Register(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _paused = true;
        _voice?.Pause();
        AudioSystem.Unregister(this);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _voice?.Resume();
        AudioSystem.Register(this);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _voice?.Stop();
        AudioSystem.Unregister(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _provider is not null && !_playing) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        ReleaseVoice();
    }

    internal void Advance(float dt, int frame)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            OnDestroy();
            return;
        }
        if (_voice is { IsAlive: true } voice)
        {
            float volume = EffectiveVolume;
            if (Math.Abs(volume - _sentVolume) > 1e-4f)
            {
                _sentVolume = volume;
                voice.SetVolume(volume);
            }
            Feed(voice);
            return;
        }
        if (frame == _startFrame) return;
        _owed += Math.Min(dt, MaxPullSeconds) * (double)_sampleRate;
        int due = (int)_owed;
        _owed -= due;
        while (due > 0 && _playing)
        {
            int n = Math.Min(due, _buffer.Length);
            Pull(_buffer.AsSpan(0, n));
            due -= n;
        }
    }

    // Refills every chunk the device has finished with (two at most: the stream holds two).
    private void Feed(IStreamVoice voice)
    {
        for (int i = 0; i < 2 && _playing && voice.NeedsData; i++)
        {
            Pull(_buffer);
            voice.Push(_buffer);
        }
    }

    private void Pull(Span<float> into)
    {
        SamplesPulled += into.Length;
        if (_provider is null)
        {
            into.Clear();
            return;
        }
        try
        {
            _provider.Fill(into, _sampleRate);
        }
        catch (Exception e)
        {
            into.Clear();
            CaughtExceptions.Report(e, "sample provider of '" + Name + "'");
            Log.Error($"The sample provider of '{Name}' failed and the stream was stopped: {e.GetType().Name}: {e.Message}");
            _provider = null;
            Stop();
        }
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
    }
}

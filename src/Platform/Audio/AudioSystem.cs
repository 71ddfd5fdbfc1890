using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// Runs the sound of the game: opens the audio device when first needed (never in a headless run), and once per frame,
/// at the end of the frame, moves mixer transitions, playing sources and streams on by the unscaled frame time. Without a
/// device it says so once in the log and everything keeps its own clock, silently.
/// </summary>
public static class AudioSystem
{
    /// <summary>The message logged once per run when there is no sound.</summary>
    public const string NoDeviceMessage = "Audio device unavailable: sound is off";

    /// <summary>Order of the frame work among the end-of-frame hooks.</summary>
    public const int HookOrder = 50;

    /// <summary>Frames per chunk pushed to a device stream (two chunks are queued).</summary>
    public const int StreamChunkFrames = 2048;

    private static readonly List<AudioSource> Sources = [];
    private static readonly List<StreamingAudioSource> Streams = [];
    private static readonly List<AudioMixer> Mixers = [];
    private static readonly List<AudioListener> Listeners = [];

    private static IAudioBackend? _backend;
    private static RaylibAudioBackend? _device;
    private static bool _deviceTried;
    private static string _deviceFailure = "";
    private static IDisposable? _hook;
    private static bool _warnedListeners;

    static AudioSystem()
    {
        EngineRuntime.Resetting += Reset;
    }

    /// <summary>Opens the device now rather than at the first sound (a host may call it at start-up).</summary>
    public static void Initialize() => _ = Backend;

    /// <summary>True when sound reaches a real device.</summary>
    public static bool IsDeviceReady => Backend.HasDevice;

    /// <summary>Sources being moved on this frame (playing ones).</summary>
    public static int PlayingSourceCount => Sources.Count;

    public static int PlayingStreamCount => Streams.Count;

    internal static IAudioBackend Backend
    {
        get
        {
            if (_backend is null) Start();
            return _backend!;
        }
    }

    /// <summary>Replaces the backend for the rest of the run (tests).</summary>
    internal static void UseBackend(IAudioBackend backend)
    {
        _backend?.ReleaseAll();
        _backend = backend;
        EnsureHook();
    }

    internal static void ReleaseClip(AudioClip clip) => _backend?.ReleaseClip(clip);

    // Registration

    internal static void Register(AudioSource source)
    {
        if (source.Slot >= 0) return;
        EnsureHook();
        source.Slot = Sources.Count;
        Sources.Add(source);
    }

    internal static void Unregister(AudioSource source)
    {
        int slot = source.Slot;
        if (slot < 0) return;
        int last = Sources.Count - 1;
        AudioSource moved = Sources[last];
        Sources[slot] = moved;
        moved.Slot = slot;
        Sources.RemoveAt(last);
        source.Slot = -1;
    }

    internal static void Register(StreamingAudioSource stream)
    {
        if (stream.Slot >= 0) return;
        EnsureHook();
        stream.Slot = Streams.Count;
        Streams.Add(stream);
    }

    internal static void Unregister(StreamingAudioSource stream)
    {
        int slot = stream.Slot;
        if (slot < 0) return;
        int last = Streams.Count - 1;
        StreamingAudioSource moved = Streams[last];
        Streams[slot] = moved;
        moved.Slot = slot;
        Streams.RemoveAt(last);
        stream.Slot = -1;
    }

    internal static void RegisterMixer(AudioMixer mixer)
    {
        if (mixer.Slot >= 0) return;
        EnsureHook();
        mixer.Slot = Mixers.Count;
        Mixers.Add(mixer);
    }

    internal static void UnregisterMixer(AudioMixer mixer)
    {
        int slot = mixer.Slot;
        if (slot < 0) return;
        int last = Mixers.Count - 1;
        AudioMixer moved = Mixers[last];
        Mixers[slot] = moved;
        moved.Slot = slot;
        Mixers.RemoveAt(last);
        mixer.Slot = -1;
    }

    internal static void AddListener(AudioListener listener)
    {
        Listeners.Remove(listener);
        Listeners.Add(listener);
        if (Listeners.Count > 1 && !_warnedListeners)
        {
            _warnedListeners = true;
            Log.Warning($"There are {Listeners.Count} audio listeners enabled; the last one enabled ('{listener.Name}') is used");
        }
    }

    internal static void RemoveListener(AudioListener listener)
    {
        Listeners.Remove(listener);
        if (Listeners.Count <= 1) _warnedListeners = false;
    }

    /// <summary>The most recently enabled listener that is still enabled.</summary>
    internal static AudioListener? ActiveListener => Listeners.Count > 0 ? Listeners[^1] : null;

    // Frame

    private static void Frame()
    {
        float dt = Time.UnscaledDeltaTime;
        int frame = Time.FrameCount;
        for (int i = Mixers.Count - 1; i >= 0; i--)
            if (i < Mixers.Count) Mixers[i].Advance(dt);
        for (int i = Sources.Count - 1; i >= 0; i--)
            if (i < Sources.Count) Sources[i].Advance(dt, frame);
        for (int i = Streams.Count - 1; i >= 0; i--)
            if (i < Streams.Count) Streams[i].Advance(dt, frame);
    }

    // Lifetime

    private static void Start()
    {
        if (!Application.IsHeadless && !_deviceTried)
        {
            _deviceTried = true;
            _device = RaylibAudioBackend.Open(StreamChunkFrames, out _deviceFailure);
        }
        if (!Application.IsHeadless && _device is { HasDevice: true })
        {
            _backend = _device;
        }
        else
        {
            _backend = NullAudioBackend.Instance;
            if (Application.IsHeadless) Log.Info(NoDeviceMessage + " (headless run)");
            else Log.Warning(NoDeviceMessage + " (" + _deviceFailure + ")");
        }
        Application.Quitting += Shutdown;
        EnsureHook();
    }

    private static void EnsureHook()
    {
        if (_backend is null) Start();
        _hook ??= EngineLoop.AddHook(LoopPhase.EndOfFrame, Frame, HookOrder);
    }

    /// <summary>Stops every source and forgets the run's state; the device stays open for the next run.</summary>
    private static void Reset()
    {
        foreach (AudioSource s in Sources) s.Slot = -1;
        foreach (StreamingAudioSource s in Streams) s.Slot = -1;
        foreach (AudioMixer m in Mixers) m.Slot = -1;
        Sources.Clear();
        Streams.Clear();
        Mixers.Clear();
        Listeners.Clear();
        _warnedListeners = false;
        _backend?.ReleaseAll();
        _backend = null;
        _hook?.Dispose();
        _hook = null;
    }

    private static void Shutdown()
    {
        Reset();
        _device?.Shutdown();
        _device = null;
        _deviceTried = false;
    }
}

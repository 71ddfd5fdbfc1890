using System.Numerics;
using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// Plays a clip, and one-shot clips over it. Its state runs on its own clock (unscaled frame time × pitch), so it
/// reports what a real source would with or without a device: playing until the clip ends (then not playing, at
/// position 0), looping, paused, muted. A device voice, when there is one, follows that state.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private bool _mainActive;
    private bool _paused;
    private double _position;
    private int _mainStartFrame = -1;
    private IClipVoice? _mainVoice;
    private float _sentVolume = -1f, _sentPitch = -1f;
    private OneShot[]? _oneShots;
    private int _oneShotCount;
    internal int Slot = -1;

    private struct OneShot
    {
        public AudioClip? Clip;
        public double Position;
        public float VolumeScale;
        public int StartFrame;
        public IClipVoice? Voice;
        public float SentVolume;
    }

    /// <summary>The clip <see cref="Play"/> plays; a new clip stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _mainVoice?.Dispose();
            _mainVoice = null;
            _clip = value;
            UpdateRegistration();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, 0..3 (1 is normal); it also speeds up the clock.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Silent but still playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Plays the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public AudioMixerGroup? OutputMixerGroup { get; set; }

    /// <summary>0 plays the same everywhere; 1 fades with the distance to the active listener.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Within this distance the source is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance the source fades no further.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The clip or a one-shot is sounding (muted counts, paused does not).</summary>
    public bool IsPlaying => !_paused && (_mainActive || _oneShotCount > 0);

    public bool IsPaused => _paused;

    /// <summary>Play position in the clip, in seconds; 0 once a non-looping clip has ended or the source stopped.</summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            double length = _clip?.LengthSeconds ?? 0d;
            _position = double.IsNaN(value) ? 0d : Math.Clamp(value, 0d, length);
        }
    }

    /// <summary>What reaches the listener: volume × mixer gain × distance fade, 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * MixGain();

    /// <summary>Plays the clip from the start, or resumes it when paused.</summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (_paused && _mainActive)
        {
            UnPause();
            return;
        }
        if (_clip is null) return;
        ResumeAll();
        if (_mainActive) _position = 0d;
        _mainActive = true;
        _mainStartFrame = Engine.Time.FrameCount;

        IAudioBackend backend = AudioSystem.Backend;
        if (_mainVoice is { IsAlive: false }) _mainVoice = null;
        _mainVoice ??= backend.CreateVoice(_clip);
        if (_mainVoice is not null)
        {
            SetMainVolume(EffectiveVolume);
            _mainVoice.SetPitch(_pitch);
            _mainVoice.Play();
        }
        UpdateRegistration();
    }

    /// <summary>Plays a clip once over whatever plays, at volume × <paramref name="volumeScale"/>; the clip and position stay.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was called without a clip");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot))) return;
        ResumeAll();
        OneShot[] shots = _oneShots ??= new OneShot[MaxOneShots];
        int slot = _oneShotCount < MaxOneShots ? TakeFreeSlot(shots, clip) : OldestOneShot();
        ref OneShot shot = ref shots[slot];
        if (shot.Voice is { } old && (!old.IsAlive || old.Clip != clip))
        {
            old.Dispose();
            shot.Voice = null;
        }
        shot.Clip = clip;
        shot.Position = 0d;
        shot.VolumeScale = float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f);
        shot.StartFrame = Engine.Time.FrameCount;
        shot.Voice ??= AudioSystem.Backend.CreateVoice(clip);
        if (shot.Voice is not null)
        {
            shot.SentVolume = EffectiveVolume * shot.VolumeScale;
            shot.Voice.SetVolume(shot.SentVolume);
            shot.Voice.SetPitch(_pitch);
            shot.Voice.Play();
        }
        UpdateRegistration();
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        _paused = true;
        _mainVoice?.Pause();
        for (int i = 0; i < _oneShotCount; i++) _oneShots![i].Voice?.Pause();
        UpdateRegistration();
    }

    public void UnPause()
    {
        if (!_paused) return;
        ResumeAll();
        UpdateRegistration();
    }

    /// <summary>Stops the clip and the one-shots; the position goes back to 0.</summary>
    public void Stop()
    {
        _paused = false;
        StopMain();
        for (int i = 0; i < _oneShotCount; i++)
        {
            _oneShots![i].Voice?.Stop();
            _oneShots[i].Clip = null;
        }
        _oneShotCount = 0;
        UpdateRegistration();
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        _mainVoice?.Dispose();
        _mainVoice = null;
        if (_oneShots is null) return;
        for (int i = 0; i < _oneShots.Length; i++)
        {
            _oneShots[i].Voice?.Dispose();
            _oneShots[i].Voice = null;
        }
    }

    /// <summary>Moves the clock on by unscaled seconds; voices started this frame wait for the next.</summary>
    internal void Advance(float dt, int frame)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
        {
            OnDestroy();
            AudioSystem.Unregister(this);
            return;
        }
        double step = dt * (double)_pitch;
        if (_mainActive && _mainStartFrame != frame && _clip is not null)
        {
            _position += step;
            double length = _clip.LengthSeconds;
            if (_position >= length)
            {
                if (Loop && length > 0d)
                {
                    _position %= length;
                    _mainVoice?.Play();
                }
                else
                {
                    StopMain();
                }
            }
        }
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref OneShot shot = ref _oneShots![i];
            if (shot.StartFrame == frame) continue;
            shot.Position += step;
            if (shot.Position >= shot.Clip!.LengthSeconds) RemoveOneShot(i);
        }
        if (AudioSystem.Backend.HasDevice) SendVoices();
        UpdateRegistration();
    }

    private void SendVoices()
    {
        float volume = EffectiveVolume;
        bool pitchChanged = Math.Abs(_pitch - _sentPitch) > 1e-4f;
        _sentPitch = _pitch;
        if (_mainVoice is not null && _mainActive)
        {
            if (Math.Abs(volume - _sentVolume) > 1e-4f) SetMainVolume(volume);
            if (pitchChanged) _mainVoice.SetPitch(_pitch);
        }
        for (int i = 0; i < _oneShotCount; i++)
        {
            ref OneShot shot = ref _oneShots![i];
            if (shot.Voice is null) continue;
            float v = volume * shot.VolumeScale;
            if (Math.Abs(v - shot.SentVolume) > 1e-4f)
            {
                shot.SentVolume = v;
                shot.Voice.SetVolume(v);
            }
            if (pitchChanged) shot.Voice.SetPitch(_pitch);
        }
    }

    private void SetMainVolume(float volume)
    {
        _sentVolume = volume;
        _mainVoice!.SetVolume(volume);
    }

    private float MixGain()
    {
        float gain = OutputMixerGroup?.Gain ?? 1f;
        if (_spatialBlend > 0f && gain > 0f && AudioSystem.ActiveListener is { } listener)
        {
            float min = Math.Max(MinDistance, 1e-3f);
            float max = Math.Max(MaxDistance, min);
            float distance = Vector3.Distance(Transform.Position, listener.Transform.Position);
            float fade = min / Math.Clamp(distance, min, max);
            gain *= 1f + (fade - 1f) * _spatialBlend;
        }
        return gain;
    }

    private bool CanPlay(string what)
    {
        if (Enabled && !IsDestroyed && GameObject is { ActiveInHierarchy: true, IsDestroyed: false }) return true;
        Log.Warning($"{what} on '{Name}': a disabled audio source can not play");
        return false;
    }

    private void StopMain()
    {
        if (_mainActive) _mainVoice?.Stop();
        _mainActive = false;
        _position = 0d;
    }

    private void ResumeAll()
    {
        if (!_paused) return;
        _paused = false;
        if (_mainActive) _mainVoice?.Resume();
        for (int i = 0; i < _oneShotCount; i++) _oneShots![i].Voice?.Resume();
    }

    // Moves the best free slot to the end of the busy ones: one whose voice plays this clip, else one without a voice.
    private int TakeFreeSlot(OneShot[] shots, AudioClip clip)
    {
        int slot = _oneShotCount++;
        int best = -1;
        for (int i = slot; i < shots.Length; i++)
        {
            IClipVoice? voice = shots[i].Voice;
            if (voice is { IsAlive: true } && voice.Clip == clip)
            {
                best = i;
                break;
            }
            if (best < 0 && voice is null) best = i;
        }
        if (best > slot) (shots[slot], shots[best]) = (shots[best], shots[slot]);
        return slot;
    }

    private int OldestOneShot()
    {
        int oldest = 0;
        for (int i = 1; i < _oneShotCount; i++)
            if (_oneShots![i].Position > _oneShots[oldest].Position) oldest = i;
        return oldest;
    }

    private void RemoveOneShot(int index)
    {
        OneShot[] shots = _oneShots!;
        shots[index].Voice?.Stop();
        int last = --_oneShotCount;
        // Keep the finished slot's voice for reuse at the end of the list.
        (shots[index], shots[last]) = (shots[last], shots[index]);
        shots[last].Clip = null;
    }

    private void UpdateRegistration()
    {
        if (IsPlaying) AudioSystem.Register(this);
        else AudioSystem.Unregister(this);
    }
}

using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// The engine-sound component: an <see cref="EngineSoundSynth"/> played on a <see cref="StreamingAudioSource"/> of the
/// same object while the component is enabled and its object active. A driver sets the vehicle's state every frame
/// (<see cref="CurrentRpm"/>, <see cref="GasPedalPressed"/>, <see cref="Shifting"/>, <see cref="Reversing"/>,
/// <see cref="CurrentSpeed"/>); the throttle follows the pedal over a short ramp, and lifting off the gas high in the
/// revs may pop the exhaust. Without an audio device the stream is pulled silently at real-time pace.
/// </summary>
public sealed class EngineSoundSynthesizer : Component
{
    private const float ThrottleRise = 8f, ThrottleFall = 5f;
    private const float OverrunShare = 0.6f;

    private float _throttle;
    private bool _wasPressed, _wasShifting;
    private uint _chance = 0x9E3779B9u;
    private float _volume = 1f;

    public EngineSoundSynth Synth { get; } = new();

    public StreamingAudioSource Source { get; private set; } = null!;

    /// <summary>The listener the sound is meant for (the stream itself is heard as it is, not placed).</summary>
    public AudioListener? Listener { get; set; }

    /// <summary>Top speed in the units of <see cref="CurrentSpeed"/>, for the wind and the reverse whine.</summary>
    public float MaxSpeed { get; set; } = 300f;

    /// <summary>The engine's rpm limit.</summary>
    public float RpmLimit
    {
        get => Synth.MaxRpm;
        set => Synth.MaxRpm = value;
    }

    public float CurrentRpm { get; set; }
    public bool GasPedalPressed { get; set; }
    public bool Shifting { get; set; }
    public bool Reversing { get; set; }
    public float CurrentSpeed { get; set; }

    /// <summary>Chance, 0..1, that lifting off the gas above 60 % of the limit pops the exhaust.</summary>
    public float OverrunBackfireChance { get; set; } = 0.35f;

    /// <summary>0..1; kept until the source exists.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (Source is not null) Source.Volume = _volume;
        }
    }

    public int ShiftsHeard { get; private set; }
    public int BackfiresHeard { get; private set; }

    protected override void Awake()
    {
        Source = GetComponent<StreamingAudioSource>() ?? GameObject.AddComponent<StreamingAudioSource>();
        Source.PlayOnAwake = false;
        Source.Provider = Synth;
        Source.Volume = _volume;
    }

    protected override void OnDisable()
    {
        if (Source is { IsDestroyed: false }) Source.Stop();
    }

    /// <summary>A backfire heard now (the vehicle's own backfire event, say).</summary>
    public void Backfire(float strength = 1f)
    {
        BackfiresHeard++;
        Synth.Backfire(strength);
    }

    protected override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        float target = GasPedalPressed ? 1f : 0f;
        _throttle = Mathx.MoveTowards(_throttle, target, (target > _throttle ? ThrottleRise : ThrottleFall) * dt);

        Synth.Rpm = CurrentRpm;
        Synth.Throttle = _throttle;
        Synth.Load = GasPedalPressed ? 1f : 0.15f * _throttle;
        Synth.Shifting = Shifting;
        Synth.Reversing = Reversing;
        Synth.Speed = MaxSpeed > 0f ? MathF.Abs(CurrentSpeed) / MaxSpeed : 0f;

        if (Shifting && !_wasShifting) ShiftsHeard++;
        if (!GasPedalPressed && _wasPressed && CurrentRpm > OverrunShare * Synth.MaxRpm && NextChance() < OverrunBackfireChance)
            Backfire(0.8f);
        _wasShifting = Shifting;
        _wasPressed = GasPedalPressed;

        if (Source is null) return;
        if (!Source.IsPlaying && Source.Enabled && ActiveAndEnabledSource()) Source.Play();
    }

    private bool ActiveAndEnabledSource() => GameObject is { ActiveInHierarchy: true, IsDestroyed: false };

    private float NextChance()
    {
        _chance ^= _chance << 13;
        _chance ^= _chance >> 17;
        _chance ^= _chance << 5;
        return (_chance & 0xFFFFFF) / (float)0x1000000;
    }
}

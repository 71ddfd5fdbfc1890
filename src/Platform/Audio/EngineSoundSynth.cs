namespace Throttlevale.Audio;

/// <summary>
/// A four-stroke engine tone: a firing pulse at rpm / 60 × cylinders / 2 made of a few harmonics, an exhaust pulse
/// ringing at the pipe's resonance after each firing, a rumble at the cycle rate, and filtered combustion noise,
/// driven harder and brighter by throttle and load. A gear shift cuts the ignition for its duration and clunks;
/// a backfire is a sharp pop; reverse adds a gear whine and speed adds wind. Inputs are read at each
/// <see cref="Fill"/> and glided over <see cref="Smoothing"/> seconds; rpm 0 is a stopped, silent engine (the
/// pops and the wind still sound).
/// </summary>
public sealed class EngineSoundSynth : ISampleProvider
{
    private const int Harmonics = 6;

    private float _rpm, _throttle, _load, _maxRpm = 10000f, _volume = 0.8f, _smoothing = 0.03f;
    private int _cylinders = 2;
    private float _curRpm, _curThrottle, _curLoad;
    private double _firePhase, _cyclePhase;
    private float _noise;
    private readonly uint _seed;
    private uint _noiseState;
    private readonly float[] _weights = new float[Harmonics];
    private bool _shifting, _reversing;
    private float _speed, _curCut, _curSpeed, _wind, _whinePhase;
    private float _popLeft, _popLevel, _popTone, _popPhase, _clunkLeft, _clunkPhase;

    /// <summary>Length of a backfire pop and of a shift clunk, in seconds.</summary>
    public const float PopSeconds = 0.09f, ClunkSeconds = 0.06f;

    public EngineSoundSynth(uint seed = 1)
    {
        _seed = seed == 0 ? 1u : seed;
        _noiseState = _seed;
    }

    /// <summary>Engine speed in revolutions per minute; sounded up to 1.2 × <see cref="MaxRpm"/>.</summary>
    public float Rpm
    {
        get => _rpm;
        set => _rpm = Clean(value, 0f, float.MaxValue);
    }

    /// <summary>How far the throttle is open, 0..1: louder, with more intake and exhaust noise.</summary>
    public float Throttle
    {
        get => _throttle;
        set => _throttle = Clean(value, 0f, 1f);
    }

    /// <summary>How hard the engine works, 0..1: more drive and brighter harmonics.</summary>
    public float Load
    {
        get => _load;
        set => _load = Clean(value, 0f, 1f);
    }

    /// <summary>The rev limit; the noise colour scales with rpm / MaxRpm.</summary>
    public float MaxRpm
    {
        get => _maxRpm;
        set => _maxRpm = Clean(value, 1000f, 30000f);
    }

    /// <summary>1..12; sets the firing rate per revolution.</summary>
    public int Cylinders
    {
        get => _cylinders;
        set => _cylinders = Math.Clamp(value, 1, 12);
    }

    /// <summary>Output level, 0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clean(value, 0f, 1f);
    }

    /// <summary>Seconds the sound takes to follow a change of the inputs.</summary>
    public float Smoothing
    {
        get => _smoothing;
        set => _smoothing = Clean(value, 0f, 1f);
    }

    /// <summary>While set the ignition is cut: the firing pulses fade to a quiet rumble.</summary>
    public bool Shifting
    {
        get => _shifting;
        set
        {
            if (value && !_shifting) _clunkLeft = ClunkSeconds;
            _shifting = value;
        }
    }

    /// <summary>In reverse gear: a gear whine that rises with <see cref="Speed"/>.</summary>
    public bool Reversing
    {
        get => _reversing;
        set => _reversing = value;
    }

    /// <summary>Vehicle speed as a share of its top speed, 0..1: wind and, in reverse, the whine.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = Clean(value, 0f, 1f);
    }

    /// <summary>True while a backfire pop sounds.</summary>
    public bool Popping => _popLeft > 0f;

    /// <summary>Starts a backfire pop, <paramref name="strength"/> 0..1.</summary>
    public void Backfire(float strength = 1f)
    {
        _popLeft = PopSeconds;
        _popLevel = Clean(strength, 0f, 1f);
        _popTone = 90f + 60f * ClipSynth.NextNoise(ref _noiseState);
    }

    /// <summary>The firing frequency in Hz for an engine speed.</summary>
    public float FiringFrequency(float rpm) => rpm / 60f * _cylinders / 2f;

    /// <summary>Jumps to the current inputs and starts the waveform and noise afresh.</summary>
    public void Reset()
    {
        _curRpm = Math.Min(_rpm, 1.2f * _maxRpm);
        _curThrottle = _throttle;
        _curLoad = _load;
        _firePhase = _cyclePhase = 0d;
        _noise = 0f;
        _noiseState = _seed;
        _curCut = _shifting ? 1f : 0f;
        _curSpeed = _speed;
        _wind = _whinePhase = _popPhase = _clunkPhase = 0f;
        _popLeft = _clunkLeft = 0f;
    }

    public void Fill(Span<float> buffer, int sampleRate)
    {
        float glide = _smoothing <= 0f ? 1f : 1f - MathF.Exp(-1f / (_smoothing * sampleRate));
        float targetRpm = Math.Min(_rpm, 1.2f * _maxRpm);
        float nyquist = 0.45f * sampleRate;
        // Harmonic weights follow the load once per call; more load keeps more of the upper harmonics.
        float rolloff = 1.8f - (0.25f + 0.75f * _curLoad);
        for (int k = 0; k < Harmonics; k++) _weights[k] = MathF.Pow(k + 1, -rolloff);
        float dt = 1f / sampleRate;
        float cutGlide = 1f - MathF.Exp(-dt / 0.015f);
        float cutTarget = _shifting ? 1f : 0f;
        float windCut = 1f - MathF.Exp(-2f * MathF.PI * 700f * dt);
        for (int i = 0; i < buffer.Length; i++)
        {
            _curCut += cutGlide * (cutTarget - _curCut);
            _curSpeed += glide * (_speed - _curSpeed);
            _curRpm += glide * (targetRpm - _curRpm);
            _curThrottle += glide * (_throttle - _curThrottle);
            _curLoad += glide * (_load - _curLoad);

            float cycleHz = _curRpm / 120f;
            float fireHz = cycleHz * _cylinders;
            _firePhase += fireHz / (double)sampleRate;
            _firePhase -= Math.Floor(_firePhase);
            _cyclePhase += cycleHz / (double)sampleRate;
            _cyclePhase -= Math.Floor(_cyclePhase);

            float effort = Math.Max(_curThrottle, _curLoad) * (1f - 0.85f * _curCut);

            // Harmonics of the firing rate by the sine recurrence s(k) = 2cos(x)s(k-1) - s(k-2).
            (float sin1, float cos1) = MathF.SinCos(2f * MathF.PI * (float)_firePhase);
            float tone = 0f, prev = 0f, cur = sin1;
            for (int k = 1; k <= Harmonics && k * fireHz < nyquist; k++)
            {
                tone += cur * _weights[k - 1];
                float next = 2f * cos1 * cur - prev;
                prev = cur;
                cur = next;
            }

            float rumble = 0.1f * MathF.Sin(2f * MathF.PI * (float)_cyclePhase);

            float rpmShare = Math.Clamp(_curRpm / _maxRpm, 0f, 1.2f);
            float cutoff = 400f + 3600f * rpmShare;
            _noise += (1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate)) * (ClipSynth.NextNoise(ref _noiseState) - _noise);
            float pulse = 0.5f + 0.5f * cos1;
            float noise = _noise * (0.1f + 0.3f * _curThrottle) * (0.35f + 0.65f * pulse * pulse * pulse);

            // The exhaust pulse: each firing rings the pipe and dies away before the next one.
            float sinceFire = (float)_firePhase / Math.Max(fireHz, 1f);
            float pipe = MathF.Sin(2f * MathF.PI * (180f + 140f * rpmShare) * sinceFire) * MathF.Exp(-6f * (float)_firePhase);
            float firing = 1f - 0.8f * _curCut;

            float drive = 1f + 2.5f * _curLoad * (1f - _curCut);
            float shaped = MathF.Tanh(((0.5f * tone + 0.35f * pipe) * firing + rumble + noise * firing) * drive) / MathF.Tanh(drive);
            float running = Math.Clamp(_curRpm / 300f, 0f, 1f);
            float engine = Math.Clamp(shaped, -1f, 1f) * (0.45f + 0.55f * effort) * running;

            float extra = 0f;
            float white = ClipSynth.NextNoise(ref _noiseState);
            _wind += windCut * (white - _wind);
            extra += _wind * 0.12f * _curSpeed * _curSpeed;
            if (_reversing && _curSpeed > 0f)
            {
                _whinePhase += (250f + 2500f * _curSpeed) * dt;
                _whinePhase -= MathF.Floor(_whinePhase);
                extra += 0.08f * MathF.Min(1f, _curSpeed * 8f) * MathF.Sin(2f * MathF.PI * _whinePhase);
            }
            if (_popLeft > 0f)
            {
                float age = PopSeconds - _popLeft;
                _popPhase += _popTone * dt;
                _popPhase -= MathF.Floor(_popPhase);
                float env = MathF.Exp(-age * 45f);
                extra += _popLevel * env * (0.9f * white + 0.9f * MathF.Sin(2f * MathF.PI * _popPhase));
                _popLeft -= dt;
            }
            if (_clunkLeft > 0f)
            {
                float age = ClunkSeconds - _clunkLeft;
                _clunkPhase += 55f * dt;
                _clunkPhase -= MathF.Floor(_clunkPhase);
                extra += 0.25f * MathF.Exp(-age * 70f) * (MathF.Sin(2f * MathF.PI * _clunkPhase) + 0.3f * white);
                _clunkLeft -= dt;
            }
            buffer[i] = Math.Clamp(engine + extra, -1f, 1f) * _volume;
        }
    }

    private static float Clean(float value, float min, float max) => float.IsNaN(value) ? min : Math.Clamp(value, min, max);
}

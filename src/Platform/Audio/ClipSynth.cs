using Throttlevale.Engine;

namespace Throttlevale.Audio;

public enum Waveform { Sine, Square, Triangle, Sawtooth }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level with short fades against clicks.</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);

    /// <summary>A quick strike that fades: coins, plucked notes.</summary>
    public static Envelope Pluck => new(0.003f, 0.12f, 0.35f, 0.08f);

    /// <summary>A sharp hit that dies away: bangs and pops.</summary>
    public static Envelope Hit => new(0.001f, 0.05f, 0.25f, 0.15f);

    /// <summary>Level at <paramref name="t"/> seconds into a sound of <paramref name="length"/> seconds.</summary>
    public float Gain(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float a = Math.Max(Attack, 0f), d = Math.Max(Decay, 0f), r = Math.Max(Release, 0f);
        float total = a + d + r;
        if (total > length && total > 0f)
        {
            float k = length / total;
            a *= k;
            d *= k;
            r *= k;
        }
        float s = Math.Clamp(Sustain, 0f, 1f);
        float g = t < a ? t / a : t < a + d ? 1f + (s - 1f) * (t - a) / d : s;
        float releaseStart = length - r;
        if (t > releaseStart && r > 0f) g *= (length - t) / r;
        return g;
    }
}

/// <summary>One note of a melody: a frequency in Hz (0 for a rest), a duration, a level.</summary>
public readonly record struct Note(float Frequency, float Seconds, float Volume = 1f)
{
    public static Note Rest(float seconds) => new(0f, seconds, 0f);

    /// <summary>Frequency of a note by its MIDI number (69 is A4, 440 Hz).</summary>
    public static float Midi(int number) => 440f * MathF.Pow(2f, (number - 69) / 12f);
}

/// <summary>
/// Procedural clips: tones, sweeps, noise bursts and melodies, mixed and shaped by envelopes. Every clip is cached by
/// its name: asking again for a name returns the clip made the first time, whatever the other arguments.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    private static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    static ClipSynth()
    {
        EngineRuntime.Resetting += Clear;
    }

    public static bool TryGet(string name, out AudioClip clip) => Cache.TryGetValue(name, out clip!);

    /// <summary>The cached clip of this name, or the one <paramref name="build"/> makes (then cached).</summary>
    public static AudioClip GetOrCreate(string name, Func<string, AudioClip> build)
    {
        if (Cache.TryGetValue(name, out AudioClip? clip)) return clip;
        clip = build(name);
        clip.Name = name;
        Cache[name] = clip;
        return clip;
    }

    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 1f) =>
        Sweep(name, frequency, frequency, seconds, wave, envelope, volume);

    /// <summary>A tone gliding exponentially from one frequency to another.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine,
        Envelope? envelope = null, float volume = 1f) =>
        GetOrCreate(name, n =>
        {
            var samples = new float[FrameCount(seconds)];
            RenderTone(samples, fromHz, toHz, wave, envelope ?? Envelope.Flat, volume);
            return new AudioClip(n, samples, 1, SampleRate);
        });

    /// <summary>White noise through a low-pass filter at <paramref name="lowPassHz"/>, peaking at <paramref name="volume"/>.</summary>
    public static AudioClip Noise(string name, float seconds, float lowPassHz = 8000f, Envelope? envelope = null,
        float volume = 1f, uint seed = 1) =>
        GetOrCreate(name, n =>
        {
            var samples = new float[FrameCount(seconds)];
            uint state = seed == 0 ? 1u : seed;
            float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(lowPassHz, 1f) / SampleRate);
            float y = 0f;
            for (int i = 0; i < samples.Length; i++)
            {
                y += a * (NextNoise(ref state) - y);
                samples[i] = y;
            }
            Normalize(samples, 1f);
            Envelope env = envelope ?? Envelope.Flat;
            float length = (float)samples.Length / SampleRate;
            for (int i = 0; i < samples.Length; i++) samples[i] *= env.Gain((float)i / SampleRate, length) * volume;
            return new AudioClip(n, samples, 1, SampleRate);
        });

    /// <summary>Notes one after another, each shaped by the envelope.</summary>
    public static AudioClip Melody(string name, ReadOnlySpan<Note> notes, Waveform wave = Waveform.Square,
        Envelope? envelope = null, float volume = 1f)
    {
        if (Cache.TryGetValue(name, out AudioClip? cached)) return cached;
        Envelope env = envelope ?? Envelope.Pluck;
        int total = 0;
        foreach (Note note in notes) total += FrameCount(note.Seconds);
        var samples = new float[total];
        int at = 0;
        foreach (Note note in notes)
        {
            int count = FrameCount(note.Seconds);
            if (note.Frequency > 0f) RenderTone(samples.AsSpan(at, count), note.Frequency, note.Frequency, wave, env, volume * note.Volume);
            at += count;
        }
        return GetOrCreate(name, n => new AudioClip(n, samples, 1, SampleRate));
    }

    /// <summary>Clips summed from their starts (stereo when any is stereo), scaled down when the sum would clip.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips) =>
        GetOrCreate(name, n =>
        {
            if (clips.Length == 0) throw new ArgumentException("Nothing to mix", nameof(clips));
            int channels = 1, frames = 0;
            foreach (AudioClip c in clips)
            {
                if (c.SampleRate != clips[0].SampleRate) throw new ArgumentException("Mixed clips need one sample rate", nameof(clips));
                channels = Math.Max(channels, c.Channels);
                frames = Math.Max(frames, c.Frames);
            }
            var samples = new float[frames * channels];
            foreach (AudioClip c in clips)
            {
                ReadOnlySpan<float> src = c.Samples;
                for (int f = 0; f < c.Frames; f++)
                    for (int ch = 0; ch < channels; ch++)
                        samples[f * channels + ch] += src[f * c.Channels + Math.Min(ch, c.Channels - 1)];
            }
            if (Peak(samples) > 1f) Normalize(samples, 1f);
            return new AudioClip(n, samples, channels, clips[0].SampleRate);
        });

    internal static void Clear() => Cache.Clear();

    private static int FrameCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    private static void RenderTone(Span<float> into, float fromHz, float toHz, Waveform wave, Envelope env, float volume)
    {
        float length = (float)into.Length / SampleRate;
        double phase = 0d;
        double ratio = fromHz > 0f && toHz > 0f ? toHz / (double)fromHz : 1d;
        for (int i = 0; i < into.Length; i++)
        {
            double progress = into.Length > 1 ? (double)i / (into.Length - 1) : 0d;
            double hz = fromHz * Math.Pow(ratio, progress);
            double step = hz / SampleRate;
            into[i] += (float)Oscillator(wave, phase, step) * env.Gain((float)i / SampleRate, length) * volume;
            phase += step;
            if (phase >= 1d) phase -= 1d;
        }
    }

    /// <summary>One sample of a band-limited oscillator at <paramref name="phase"/> (0..1) stepping <paramref name="step"/> per sample.</summary>
    internal static double Oscillator(Waveform wave, double phase, double step)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Math.Sin(2d * Math.PI * phase);
            case Waveform.Square:
                double sq = phase < 0.5d ? 1d : -1d;
                return sq + PolyBlep(phase, step) - PolyBlep((phase + 0.5d) % 1d, step);
            case Waveform.Sawtooth:
                return 2d * phase - 1d - PolyBlep(phase, step);
            default:
                return 1d - 4d * Math.Abs(phase - 0.5d);
        }
    }

    // Smooths the jump of a square or sawtooth over one sample either side, against aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0d) return 0d;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1d;
        }
        if (t > 1d - dt)
        {
            t = (t - 1d) / dt;
            return t * t + t + t + 1d;
        }
        return 0d;
    }

    internal static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    private static void Normalize(Span<float> samples, float target)
    {
        float peak = Peak(samples);
        if (peak <= 0f) return;
        float k = target / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}

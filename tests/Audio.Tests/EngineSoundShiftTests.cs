/*
 * Measures the sound of EngineSoundSynth as gears change, then checks the component that feeds it.
 * Segment sets rpm and shifting on a synth, discards a settling stretch and returns the samples
 * that follow. CrossingFrequency turns such samples into a pitch, and Rms turns them into a
 * loudness. One synth is often passed through several Segment calls, so its state carries over and
 * the order of those calls matters.
 */
using Throttlevale.Engine;

namespace Throttlevale.Audio.Tests;

/// <summary>The engine synthesiser across a gearbox's run: pitch by rpm, the drop at each up-shift, the pops.</summary>
public sealed class EngineSoundShiftTests
{
    private const int Rate = 44100;

    /// <summary>The firing rate estimated by zero crossings of the signal's low band (below 2.5 × the expected rate).</summary>
    private static float CrossingFrequency(float[] x, float expectedHz)
    {
        // Two one-pole low passes keep the fundamental and drop the upper harmonics and the noise.
        float a = 1f - MathF.Exp(-2f * MathF.PI * expectedHz * 1.2f / Rate);
        // The factor a puts the cutoff of each pass at 1.2 times expectedHz: for 100 Hz that is
        // 120 Hz, and a is about 0.017. An estimate is therefore only good near the expected rate.
        float y1 = 0f, y2 = 0f, mean = 0f;
        var low = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            y1 += a * (x[i] - y1);
            y2 += a * (y1 - y2);
            low[i] = y2;
            mean += y2;
        }
        // The mean is taken off below, because a constant offset could keep the wave from ever
        // crossing zero.
        mean /= x.Length;
        int first = -1, last = -1, crossings = 0;
        for (int i = 1; i < low.Length; i++)
        {
            // Only upward crossings count, which gives one per cycle.
            if (low[i - 1] - mean < 0f && low[i] - mean >= 0f)
            {
                if (first < 0) first = i;
                last = i;
                crossings++;
            }
        }
        // A number of crossings spans one period fewer: 26 crossings over 11025 samples give 25 ×
        // 44100 / 11025 = 100 Hz. Fewer than two span no period, and returning 0 also avoids a
        // division by zero.
        return crossings > 1 ? (crossings - 1) * (float)Rate / (last - first) : 0f;
    }

    /// <summary>
    /// Shifting falls back to false when it is left out, so the next plain call also ends a shift
    /// begun by an earlier one.
    /// </summary>
    private static float[] Segment(EngineSoundSynth synth, float rpm, bool shifting = false, float seconds = 0.25f)
    {
        synth.Rpm = rpm;
        synth.Shifting = shifting;
        // The first 0.1 s after the change is thrown away so that the measured samples don't
        // include the move from the previous inputs.
        synth.Fill(new float[Rate / 10], Rate);
        var samples = new float[(int)(seconds * Rate)];
        synth.Fill(samples, Rate);
        return samples;
    }

    private static float Rms(ReadOnlySpan<float> x)
    {
        // The sum is kept in double, since thousands of small squares would lose precision in a
        // float. The span must not be empty, or the division gives NaN.
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    /// <summary>A gearbox's rpm: rising in a gear, falling at each up-shift while the shift cuts the ignition.</summary>
    [Fact]
    public void The_pitch_climbs_through_each_gear_and_drops_at_every_up_shift()
    {
        using var host = new HeadlessHost();
        var synth = new EngineSoundSynth { Cylinders = 2, MaxRpm = 7000f, Throttle = 1f, Load = 1f };
        (float from, float to)[] gears = [(2500f, 6500f), (4200f, 6500f), (4800f, 6500f)];
        // Zero marks that no gear has been finished yet, so the first gear skips the check for a
        // drop.
        float previousTop = 0f;
        foreach ((float from, float to) in gears)
        {
            float low = CrossingFrequency(Segment(synth, from), synth.FiringFrequency(from));
            float high = CrossingFrequency(Segment(synth, to), synth.FiringFrequency(to));
            Assert.Equal(synth.FiringFrequency(from), low, synth.FiringFrequency(from) * 0.06f);
            Assert.Equal(synth.FiringFrequency(to), high, synth.FiringFrequency(to) * 0.06f);
            // The third gear is the tightest case: 6500 / 4800 is about 1.35, just over the
            // required 1.3.
            Assert.True(high > low * 1.3f, $"rises in the gear: {low:0.0} -> {high:0.0} Hz");
            // The new gear starts at 4200 / 6500 = 0.65 and then 4800 / 6500 = 0.74 of the
            // previous top, both under 0.8.
            if (previousTop > 0f) Assert.True(low < previousTop * 0.8f, $"drops at the shift: {previousTop:0.0} -> {low:0.0} Hz");
            previousTop = high;
            // The shift itself: the revs fall with the ignition cut.
            Segment(synth, to * 0.7f, shifting: true, seconds: 0.1f);
        }
    }

    [Fact]
    public void A_shift_cuts_the_drive_and_clunks_and_a_backfire_pops()
    {
        using var host = new HeadlessHost();
        var synth = new EngineSoundSynth(seed: 3) { MaxRpm = 7000f, Throttle = 1f, Load = 1f, Volume = 1f };
        float pulling = Rms(Segment(synth, 5000f));
        float[] shifting = Segment(synth, 5000f, shifting: true, seconds: 0.3f);
        // Skips another 0.1 s on top of what Segment discards, so the loudness is taken well after
        // the start of the shift.
        float cut = Rms(shifting.AsSpan(Rate / 10));
        Assert.True(cut < 0.6f * pulling, $"the ignition is cut: {pulling:0.000} -> {cut:0.000}");

        synth.Shifting = false;
        var idle = new EngineSoundSynth(seed: 3) { MaxRpm = 7000f, Volume = 1f };
        float quiet = Rms(Segment(idle, 1200f));
        idle.Backfire();
        Assert.True(idle.Popping);
        // Half of the pop's length keeps the measurement inside the pop; a longer buffer would
        // dilute it with plain idle sound.
        var pop = new float[(int)(EngineSoundSynth.PopSeconds * Rate * 0.5f)];
        idle.Fill(pop, Rate);
        Assert.True(Rms(pop) > 1.8f * quiet, $"the pop stands out: {quiet:0.000} -> {Rms(pop):0.000}");
        // Another 0.2 s of samples runs the pop out. Its time passes through Fill, as no host
        // frame is run here.
        idle.Fill(new float[Rate / 5], Rate);
        Assert.False(idle.Popping);
    }

    [Fact]
    public void Reverse_whines_and_speed_adds_wind_while_a_stopped_engine_stays_silent_at_rest()
    {
        using var host = new HeadlessHost();
        var still = new EngineSoundSynth { Rpm = 0f };
        // With no rpm and no speed the output must be exactly zero, not just quiet.
        Assert.Equal(0f, Rms(Segment(still, 0f)));
        var rolling = new EngineSoundSynth { Speed = 0.5f };
        // The engine is still at 0 rpm, so whatever is heard here comes from the speed alone.
        float wind = Rms(Segment(rolling, 0f));
        Assert.True(wind > 0f);
        rolling.Reversing = true;
        // Speed and rpm are unchanged, so the extra loudness can only come from Reversing.
        Assert.True(Rms(Segment(rolling, 0f)) > wind, "the reverse whine adds to the wind");
    }

    [Fact]
    public void The_component_streams_while_enabled_without_a_device_and_stops_when_disabled()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("engine");
        EngineSoundSynthesizer engine = go.AddComponent<EngineSoundSynthesizer>();
        engine.RpmLimit = 7000f;
        engine.CurrentRpm = 3000f;
        engine.GasPedalPressed = true;
        host.Step(10);
        Assert.True(engine.Source.IsPlaying);
        // Samples are pulled even though no device is there to play them.
        Assert.True(engine.Source.SamplesPulled > 0);
        Assert.Equal(3000f, engine.Synth.Rpm);
        Assert.True(engine.Synth.Throttle > 0.5f);

        // The flag is held for one frame and then released, and the pair must count as one shift,
        // not one for each change.
        engine.Shifting = true;
        host.Step();
        engine.Shifting = false;
        host.Step();
        Assert.Equal(1, engine.ShiftsHeard);

        engine.Enabled = false;
        host.Step();
        Assert.False(engine.Source.IsPlaying);
        // Enabling again must restart the stream without any further call.
        engine.Enabled = true;
        host.Step(2);
        Assert.True(engine.Source.IsPlaying);
    }
}

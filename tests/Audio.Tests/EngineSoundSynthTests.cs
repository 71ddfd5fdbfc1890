/*
 * Checks the synthesiser alone, by rendering samples and measuring them. Render fills a buffer
 * once the sound has settled, DominantFrequency finds its repetition rate, and Rms finds its
 * loudness. The tests compare these with the rate given by FiringFrequency, between throttle
 * settings, and against the limits of the output. Synths that are compared with each other are
 * created separately, so none inherits state from another.
 */
using Throttlevale.Engine;

namespace Throttlevale.Audio.Tests;

public sealed class EngineSoundSynthTests
{
    private const int Rate = 44100;

    /// <summary>Samples after the inputs have settled.</summary>
    private static float[] Render(EngineSoundSynth synth, float seconds = 0.5f)
    {
        // The first 0.2 s is rendered and dropped, because the inputs take a while to settle.
        synth.Fill(new float[Rate / 5], Rate);
        var samples = new float[(int)(seconds * Rate)];
        synth.Fill(samples, Rate);
        return samples;
    }

    /// <summary>The repetition rate: the first autocorrelation peak close to the highest one.</summary>
    private static float DominantFrequency(float[] x, float minHz = 15f, float maxHz = 1500f)
    {
        // Lags are periods in samples, so the highest frequency gives the shortest lag: 1500 Hz
        // becomes 29 samples and 15 Hz becomes 2940.
        int minLag = (int)(Rate / maxHz), maxLag = (int)(Rate / minHz);
        // Keeps x[i + lag] inside the array up to the longest lag, maxLag + 1, where the last
        // index is x.Length - 1. The input must therefore be longer than maxLag + 1 samples.
        int n = x.Length - maxLag - 1;
        // One lag past maxLag is stored too, because the peak test below compares each lag with
        // both neighbours.
        var r = new double[maxLag + 2];
        for (int lag = minLag; lag <= maxLag + 1; lag++)
        {
            double sum = 0, e0 = 0, e1 = 0;
            for (int i = 0; i < n; i++)
            {
                sum += x[i] * x[i + lag];
                e0 += x[i] * x[i];
                e1 += x[i + lag] * x[i + lag];
            }
            // Dividing by the energy of both stretches makes lags comparable whatever the
            // loudness, and the small constant avoids 0 / 0 on silence.
            r[lag] = sum / Math.Sqrt(e0 * e1 + 1e-12);
        }
        double best = 0;
        for (int lag = minLag + 1; lag <= maxLag; lag++) best = Math.Max(best, r[lag]);
        // Multiples of the period match almost as well as the period itself: at 100 Hz the peak is
        // at lag 441, but lag 882 could score slightly higher and read as 50 Hz. Taking the first
        // peak within 85% of the best avoids that.
        for (int lag = minLag + 1; lag <= maxLag; lag++)
            if (r[lag] >= 0.85 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1]) return (float)Rate / lag;
        return 0f;
    }

    private static float Rms(float[] x)
    {
        double sum = 0;
        foreach (float v in x) sum += v * v;
        return (float)Math.Sqrt(sum / x.Length);
    }

    [Theory]
    [InlineData(2, 2000f, 6000f)]
    [InlineData(4, 1500f, 9000f)]
    [InlineData(1, 3000f, 9000f)]
    public void ThePitchRisesWithRpm(int cylinders, float low, float high)
    {
        using var host = new HeadlessHost();
        // Used only for its FiringFrequency formula and never rendered.
        var reference = new EngineSoundSynth { Cylinders = cylinders };
        float At(float rpm)
        {
            // A fresh synth for each rpm keeps the settling of one measurement out of the other.
            var synth = new EngineSoundSynth { Cylinders = cylinders, MaxRpm = 10000f, Rpm = rpm, Throttle = 0.5f, Load = 0.5f };
            return DominantFrequency(Render(synth));
        }

        float fLow = At(low), fHigh = At(high);

        Assert.True(fHigh > fLow * 1.5f, $"{fLow:0.0} Hz at {low} rpm, {fHigh:0.0} Hz at {high} rpm");
        // The check above only demands a clear rise, while each row at least triples the rpm; this
        // one ties the measured pitch to the formula within 8%.
        Assert.Equal(reference.FiringFrequency(low), fLow, reference.FiringFrequency(low) * 0.08f);
        Assert.Equal(reference.FiringFrequency(high), fHigh, reference.FiringFrequency(high) * 0.08f);
    }

    [Fact]
    public void ThrottleAndLoadMakeItLouder()
    {
        using var host = new HeadlessHost();
        var idle = new EngineSoundSynth { Rpm = 3000f, Throttle = 0f, Load = 0f };
        var pulling = new EngineSoundSynth { Rpm = 3000f, Throttle = 1f, Load = 1f };

        Assert.True(Rms(Render(pulling)) > 1.3f * Rms(Render(idle)));
    }

    /// <summary>
    /// The last row goes beyond the usual ranges with throttle 5 and load -3, and the samples must
    /// still stay within -1 to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(12000f, 1f, 1f)]
    [InlineData(800f, 1f, 0f)]
    [InlineData(50000f, 5f, -3f)]
    public void TheOutputStaysInRangeAndAStoppedEngineIsSilent(float rpm, float throttle, float load)
    {
        using var host = new HeadlessHost();
        var synth = new EngineSoundSynth { Rpm = rpm, Throttle = throttle, Load = load, Volume = 1f };
        float[] samples = Render(synth);

        foreach (float s in samples) Assert.InRange(s, -1f, 1f);
        // A stopped engine must give exact zeros, while the other rows must be audible, so silence
        // can't pass the range check by itself.
        if (rpm == 0f) Assert.Equal(0f, Rms(samples));
        else Assert.True(Rms(samples) > 0.01f);
    }

    [Fact]
    public void TheSameSeedMakesTheSameSound()
    {
        using var host = new HeadlessHost();
        float[] a = Render(new EngineSoundSynth(seed: 7) { Rpm = 4000f, Throttle = 1f });
        float[] b = Render(new EngineSoundSynth(seed: 7) { Rpm = 4000f, Throttle = 1f });

        // The arrays are compared sample by sample with no tolerance, so any randomness that
        // doesn't come from the seed would break this.
        Assert.Equal(a, b);
    }
}

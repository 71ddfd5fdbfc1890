using Throttlevale.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Throttlevale.Audio.Tests;

internal static class Fixtures
{
    /// <summary>A low sample rate keeps test clips small; the clock only needs the length.</summary>
    public const int Rate = 1000;

    /// <summary>One frame of the default headless host.</summary>
    public const float Frame = 1f / 60f;

    public static AudioClip Silence(float seconds, string name = "clip") => new(name, new float[(int)MathF.Round(seconds * Rate)], 1, Rate);

    public static AudioSource Source(AudioClip? clip = null, bool loop = false, string name = "speaker")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    /// <summary>A playing stream.</summary>
    public static StreamingAudioSource Stream(ISampleProvider provider, string name = "stream")
    {
        var stream = new GameObject(name).AddComponent<StreamingAudioSource>();
        stream.Provider = provider;
        stream.Play();
        return stream;
    }
}

/// <summary>Counts the samples asked of it and writes a ramp.</summary>
internal sealed class CountingProvider : ISampleProvider
{
    public long Samples;
    public int Calls;

    public void Fill(Span<float> buffer, int sampleRate)
    {
        Calls++;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (Samples + i) % 100 / 100f;
        Samples += buffer.Length;
    }
}

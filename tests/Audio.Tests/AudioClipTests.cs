/*
 * Tests how audio clips are decoded from WAV bytes and synthesised from tones, noise, melodies and
 * envelopes. The decoding tests share one builder, Wav, which encodes the same six samples in a
 * chosen format, so results can be compared with the source values; the refusal cases cut or patch
 * its output. The synthesis tests check measurable properties such as length, zero crossings and
 * peak. Every test opens its own HeadlessHost, and the clip cache is expected to be emptied when
 * another host is created and disposed.
 */
using System.Buffers.Binary;
using Throttlevale.Engine;

namespace Throttlevale.Audio.Tests;

public sealed class AudioClipTests
{
    /// <summary>
    /// Multiples of 0.25 are exact at every bit depth used here, and -1 is the lowest integer code.
    /// Six values divide evenly into one or two channels.
    /// </summary>
    private static readonly float[] Values = [0f, 0.5f, -0.5f, 0.25f, -1f, 0.75f];

    /// <summary>A WAV file of <see cref="Values"/>; format 1 is integer PCM, 3 is float.</summary>
    private static byte[] Wav(ushort format, ushort bits, ushort channels, int rate = 8000, bool extraChunk = false)
    {
        int bytes = bits / 8;
        var data = new byte[Values.Length * bytes];
        for (int i = 0; i < Values.Length; i++)
        {
            Span<byte> s = data.AsSpan(i * bytes, bytes);
            float v = Values[i];
            switch (format, bits)
            {
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
                // 8-bit PCM is unsigned and centred on 128, so 0 becomes 128, 0.5 becomes 192 and
                // -1 becomes 0.
                case (_, 8): s[0] = (byte)Math.Clamp(128 + v * 128, 0, 255); break;
                case (_, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Clamp(v * 32768, -32768, 32767)); break;
                case (_, 24):
                    // Stored as the low three bytes, lowest first: -0.5 gives -4194304, written as
                    // 00 00 C0.
                    int i24 = (int)Math.Clamp(v * 8388608, -8388608, 8388607);
                    s[0] = (byte)i24;
                    s[1] = (byte)(i24 >> 8);
                    s[2] = (byte)(i24 >> 16);
                    break;
                // Scaled as a double because a float cannot hold int.MaxValue exactly.
                default: BinaryPrimitives.WriteInt32LittleEndian(s, (int)Math.Clamp(v * 2147483648d, int.MinValue, int.MaxValue)); break;
            }
        }
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            // An unrelated chunk before the format, which the decoder has to skip. Its length
            // field says 3, but chunks are padded to even size, so a fourth byte follows; a reader
            // that ignores the padding would look for the next chunk one byte too early.
            w.Write("LIST"u8);
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bytes);
        w.Write((ushort)(channels * bytes));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        w.Flush();
        byte[] file = ms.ToArray();
        // The RIFF size excludes the first 8 bytes and is only known once everything is written.
        // For 16-bit mono without the extra chunk, the file is 44 + 12 = 56 bytes and the field
        // holds 48.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), file.Length - 8);
        return file;
    }

    /// <summary>
    /// The tolerances for 8 and 16 bits are one quantisation step; the float formats must come back
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 1, 1f / 128)]
    [InlineData(1, 16, 1, 1f / 32768)]
    [InlineData(1, 16, 2, 1f / 32768)]
    [InlineData(1, 24, 1, 1e-6f)]
    [InlineData(1, 32, 2, 1e-6f)]
    [InlineData(3, 32, 1, 0f)]
    [InlineData(3, 64, 2, 0f)]
    public void WavFilesDecodeToTheirSamples(ushort format, ushort bits, ushort channels, float tolerance)
    {
        using var host = new HeadlessHost();
        AudioClip clip = AudioClip.FromWav("w", Wav(format, bits, channels, extraChunk: true));

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(8000, clip.SampleRate);
        // Samples are interleaved, so two channels give 6 / 2 = 3 frames, while the loop below
        // still compares all six values in file order.
        Assert.Equal(Values.Length / channels, clip.Frames);
        Assert.Equal(Values.Length / channels / 8000f, clip.Length, 1e-6f);
        for (int i = 0; i < Values.Length; i++) Assert.Equal(Values[i], clip.Samples[i], tolerance);
    }

    /// <summary>
    /// The offsets rely on the plain header without the extra chunk: format tag at 20, channel
    /// count at 22, bit depth at 34. Cutting at 36 keeps the whole format chunk and ends just
    /// before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "not RIFF", "RIFX\0\0\0\0WAVEfmt "u8.ToArray() },
        { "no data chunk", Wav(1, 16, 1)[..36] },
        { "12-bit samples", Patch(Wav(1, 16, 1), 34, 12) },
        { "six channels", Patch(Wav(1, 16, 1), 22, 6) },
        { "A-law", Patch(Wav(1, 16, 1), 20, 6) },
    };

    /// <summary>
    /// Changes the array in place and returns it; each case passes a freshly built file, so cases
    /// do not affect one another.
    /// </summary>
    private static byte[] Patch(byte[] file, int offset, ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(offset), value);
        return file;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadWavFilesAreRefused(string what, byte[] file)
    {
        using var host = new HeadlessHost();
        // The label only names the case in the test output; this line uses the parameter, which
        // the xUnit analyzers would otherwise report.
        Assert.NotNull(what);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("bad", file));
    }

    [Fact]
    public void RaylibsDecoderReadsWhatOursReads()
    {
        using var host = new HeadlessHost();
        byte[] file = Wav(1, 16, 2, rate: 22050);

        AudioClip ours = AudioClip.FromWav("ours", file);
        AudioClip theirs = RaylibDecoder.Decode("theirs", file, ".wav");

        Assert.Equal(ours.Channels, theirs.Channels);
        Assert.Equal(ours.SampleRate, theirs.SampleRate);
        // Compared without tolerance, so both decoders must scale 16-bit samples identically.
        Assert.Equal(ours.Samples.ToArray(), theirs.Samples.ToArray());
        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile("noise", [1, 2, 3, 4, 5, 6, 7, 8], ".ogg"));
    }

    [Fact]
    public void SynthesisedClipsAreCachedByName()
    {
        using var host = new HeadlessHost();
        AudioClip first = ClipSynth.Tone("beep", 440f, 0.1f);

        // The name alone is the key: a different frequency and length still return the first clip.
        Assert.Same(first, ClipSynth.Tone("beep", 880f, 2f));
        Assert.True(ClipSynth.TryGet("beep", out AudioClip cached));
        Assert.Same(first, cached);

        // A second host's creation and disposal must clear the cache, even though the first host
        // is still open.
        new HeadlessHost().Dispose();
        Assert.False(ClipSynth.TryGet("beep", out _));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 1000f)]
    [InlineData(Waveform.Sawtooth, 110f)]
    public void AToneHasItsFrequencyAndLength(Waveform wave, float hz)
    {
        using var host = new HeadlessHost();
        AudioClip clip = ClipSynth.Tone("tone", hz, 0.5f, wave, volume: 0.8f);

        Assert.Equal(0.5f, clip.Length, 1e-4f);
        // Each cycle crosses from negative to non-negative once, so 440 Hz over 0.5 s should give
        // about 220 rises. The margin of 2 covers partial cycles at the ends, such as a start at
        // zero, which is not counted.
        int rises = 0;
        ReadOnlySpan<float> s = clip.Samples;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) rises++;
        Assert.InRange(rises, hz * 0.5f - 2, hz * 0.5f + 2);
        foreach (float v in s) Assert.InRange(v, -0.9f, 0.9f);
    }

    [Fact]
    public void MelodiesAndMixesLastAsLongAsTheirParts()
    {
        using var host = new HeadlessHost();
        AudioClip coin = ClipSynth.Melody("coin", [new(Note.Midi(83), 0.08f), Note.Rest(0.02f), new(Note.Midi(88), 0.3f)]);
        AudioClip hiss = ClipSynth.Noise("hiss", 0.6f, 2000f);
        // A mix lasts as long as its longest part, here 0.6 s against the melody's 0.08 + 0.02 +
        // 0.3 = 0.4 s. The same clip may be passed twice.
        AudioClip both = ClipSynth.Mix("both", coin, hiss, hiss);

        Assert.Equal(0.4f, coin.Length, 1e-4f);
        Assert.Equal(0.6f, both.Length, 1e-4f);
        float peak = 0f;
        foreach (float v in both.Samples) peak = Math.Max(peak, Math.Abs(v));
        Assert.InRange(peak, 0.5f, 1.0001f);
        // Note 83 is 14 semitones above A4 (69), so 440 × 2^(14/12) ≈ 987.77 Hz.
        Assert.Equal(987.77f, Note.Midi(83), 0.01f);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.25f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.5f, 0f)]
    public void AnEnvelopeRisesDecaysHoldsAndReleases(float t, float gain)
    {
        using var host = new HeadlessHost();
        // For a note of length 1 the gain peaks at 0.1, falls to 0.5 by 0.3, holds until 0.8 and
        // reaches 0 at 1.0, so the release lies inside the length. At 0.2 the decay is half done:
        // 1 - 0.5 × 0.5 = 0.75. Past the end the gain stays 0.
        var envelope = new Envelope(Attack: 0.1f, Decay: 0.2f, Sustain: 0.5f, Release: 0.2f);

        Assert.Equal(gain, envelope.Gain(t, 1f), 1e-4f);
    }
}

using System.Buffers.Binary;
using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// Sound data: interleaved float samples in -1..1 with a sample rate and one or two channels. Made from samples
/// generated in code (<see cref="ClipSynth"/>) or decoded from a WAV or OGG file.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _samples;

    /// <summary>A clip over <paramref name="samples"/> (interleaved when stereo); the clip keeps the array.</summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels");
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames", nameof(samples));
        Name = name;
        _samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples.Length / channels;
        LengthSeconds = (double)Frames / sampleRate;
    }

    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds { get; }

    /// <summary>Interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] SampleArray => _samples;

    /// <summary>Frees the copy the audio device holds; the clip stays usable and is uploaded again when played.</summary>
    public void UnloadAudioData() => AudioSystem.ReleaseClip(this);

    /// <summary>A clip over a copy of <paramref name="samples"/>.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate) =>
        new(name, samples.ToArray(), channels, sampleRate);

    /// <summary>Decodes a RIFF WAV file: PCM of 8, 16, 24 or 32 bits, or 32- or 64-bit float; mono or stereo.</summary>
    /// <exception cref="InvalidDataException">The data is not a WAV file this reader understands.</exception>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data) => WavReader.Read(name, data);

    /// <summary>
    /// Decodes a file by its extension: ".wav" here, anything else (".ogg", ".qoa", ".mp3", ".flac") with raylib's
    /// decoders, which need no audio device.
    /// </summary>
    /// <exception cref="InvalidDataException">The data could not be decoded.</exception>
    public static AudioClip FromFile(string name, byte[] data, string extension)
    {
        ArgumentNullException.ThrowIfNull(data);
        string ext = extension.StartsWith('.') ? extension : "." + extension;
        if (ext.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return WavReader.Read(name, data);
        return RaylibDecoder.Decode(name, data, ext.ToLowerInvariant());
    }
}

internal static class WavReader
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static AudioClip Read(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file");

        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException($"'{name}' has a short format chunk");
                ReadOnlySpan<byte> f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"'{name}' has its data before its format");
                return Decode(name, data.Slice(body, available), format, channels, rate, bits);
            }
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }
        throw new InvalidDataException($"'{name}' has no data chunk");
    }

    private static AudioClip Decode(string name, ReadOnlySpan<byte> pcm, ushort format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 2) throw new InvalidDataException($"'{name}' has {channels} channels; one or two are supported");
        if (rate < 1000) throw new InvalidDataException($"'{name}' has a sample rate of {rate}");
        bool isFloat = format == FormatFloat && bits is 32 or 64;
        bool isPcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        if (!isFloat && !isPcm) throw new InvalidDataException($"'{name}' uses format {format} with {bits} bits, which is not supported");

        int bytesPerSample = bits / 8;
        int frames = pcm.Length / (bytesPerSample * channels);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            samples[i] = (isFloat, bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }
}

namespace Throttlevale.Audio;

/// <summary>Makes mono samples on demand, for a <see cref="StreamingAudioSource"/>.</summary>
public interface ISampleProvider
{
    /// <summary>Writes the next <c>buffer.Length</c> samples (-1..1) at <paramref name="sampleRate"/>; called on the main thread.</summary>
    void Fill(Span<float> buffer, int sampleRate);
}

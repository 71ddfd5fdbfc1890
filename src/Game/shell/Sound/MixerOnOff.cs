using Throttlevale.Audio;

namespace Throttlevale.Game.Shell;

/// <summary>A pair of mixer snapshots: sound on and sound off.</summary>
public sealed class MixerOnOff
{
    public AudioMixerSnapshot? On;
    public AudioMixerSnapshot? Off;
}

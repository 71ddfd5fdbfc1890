namespace Throttlevale.Game.Shell;

/// <summary>Sound effects and music.</summary>
public sealed class SoundController : PersistentSingleton<SoundController>
{
    private bool _isMusicActive;

    /// <summary>Whether the music is switched on.</summary>
    public bool IsMusicActive => _isMusicActive;

    /// <summary>Whether the effect mixers are muted.</summary>
    public bool IsSoundMuted { get; private set; }

    public void MuteSound() => IsSoundMuted = true;

    public void UnmuteSound() => IsSoundMuted = false;

    public void MuteUnmuteMusic(bool isMusicOn)
    {
        if (isMusicOn == _isMusicActive) return;
        _isMusicActive = isMusicOn;
    }
}

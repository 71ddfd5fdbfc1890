/*
 * Plays interface effects by name, runs a list of music tracks, and silences both while an ad
 * shows or the app is away. Initialize fills the name-to-clip table and hooks the ad and scene
 * events; OnDestroyHandler removes the hooks. Loading the garage scene shuffles the tracks and
 * starts the music, while loading the main scene fetches the mixers. Effects share playNow and
 * _blocks, which keep a name from overlapping itself. Music goes through SwitchMusic, whose stored
 * handle tells a late load whether it is still wanted, and Update moves on when a track ends.
 */
using System.Collections;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Services;

namespace Throttlevale.Game.Shell;

/// <summary>
/// Named interface sounds, a shuffled music list loaded one track at a time, the pause of both for ads and the
/// background, and the mute of interface sound through the mixers' "Volume" parameter.
/// </summary>
public sealed class SoundController : PersistentSingleton<SoundController>
{
    public const float DURATION_FADE = 5f;
    public const string MIXER_VOLUME = "Volume";
    /// <summary>
    /// In decibels: -80 scales the amplitude by 10^(-80/20) = 0.0001, in effect silence, while 0
    /// leaves the level unchanged.
    /// </summary>
    public const float MUTED_DB = -80f;
    public const float UNMUTED_DB = 0f;
    /// <summary>
    /// Level given to the music source at each pause and resume; effects return to 1 instead.
    /// </summary>
    public const float MUSIC_VOLUME = 0.3f;
    public const float SNAPSHOT_SECONDS = 0.1f;

    /// <summary>
    /// These names are the playlist keys, compared ordinally, so a name in different case finds no
    /// clip.
    /// </summary>
    public const string KEY_MUSIC = "Music";
    public const string KEY_SOUND_WIN = "Win";
    public const string KEY_SOUND_LOSS = "Loss";
    public const string KEY_SOUND_TIE = "Tie";
    public const string KEY_SOUND_FLASH = "Flash";
    public const string KEY_SOUND_WIND = "Wind";
    public const string KEY_SOUND_FREEZE = "Freeze";
    public const string KEY_SOUND_SCORE_X = "ScoreX";
    public const string KEY_SOUND_BUBBLE1 = "Bubble1";
    public const string KEY_SOUND_BUBBLE2 = "Bubble2";
    public const string KEY_SOUND_BUTTON = "Button";
    public const string KEY_SOUND_COUNTDOWN = "Countdown";
    public const string KEY_SOUND_COLOR_BRUSH = "ColorBrush";
    public const string KEY_SOUND_ERROR = "Error";
    public const string KEY_SOUND_CHANGE_TARGET = "ChangeTarget";
    public const string KEY_SOUND_FLY_TO_TARGET = "FlyToTarget";
    public const string KEY_SOUND_FLY_TO_BOTTOM = "FlyToBottom";
    public const string KEY_SOUND_DESTROY = "Destroy";
    public const string KEY_SOUND_COINS_SMALL = "CoinsSmall";
    public const string KEY_SOUND_COINS_MEDIUM = "CoinsMedium";
    public const string KEY_SOUND_COINS_LARGE = "CoinsLarge";

    // Editor-set values of the object the controller is made from.
    public AudioMixer? audioMixerGroup;
    public MixerOnOff[] soundOnOffs = [];
    public AudioClip? soundMusic, soundWin, soundLoss, soundTie, soundFlash, soundWind, soundFreeze, soundScoreX,
        soundBubble1, soundBubble2, soundColorBrush, soundError, soundChangeTarget, soundFlyToTarget, soundFlyToBottom,
        soundDestroy, soundButton, soundCountdown, soundCoinsSmall, soundCoinsMedium, soundCoinsLarge;
    public AudioSource? sound;
    public AudioSource? music;
    public AudioSource? soundBubble;
    /// <summary>
    /// Tried in array order by PlayCoins, so the length caps how many coin sounds can overlap.
    /// </summary>
    public AudioSource?[] coins = [];
    public AudioMixerSnapshot? snapshotDialogShow, snapshotDialogHide;

    /// <summary>Resource paths of the music tracks.</summary>
    public string[] musicRefs = [];

    public string[] mixersRefs = [];
    /// <summary>
    /// Asset label queried by LoadMixers; while it is empty no mixers load, and muting only records
    /// its flag.
    /// </summary>
    public string mixersLabel = "";

    /// <summary>
    /// Filled by BuildPlaylist during Initialize, so a clip field changed afterwards has no effect
    /// here. Values are null for clips that were not set.
    /// </summary>
    private readonly Dictionary<string, AudioClip?> playlist = new(StringComparer.Ordinal);
    /// <summary>
    /// Names held by the no-overlap rule: PlaySound puts one in, and Unblock takes it out after the
    /// clip's length.
    /// </summary>
    private readonly Dictionary<string, AudioClip> playNow = new(StringComparer.Ordinal);
    /// <summary>
    /// The waiting Unblock routine of each held name, kept so that StopSound can cancel it.
    /// </summary>
    private readonly Dictionary<string, Routine> _blocks = new(StringComparer.Ordinal);
    private readonly List<AudioMixer> _mixers = [];
    /// <summary>
    /// The same array as musicRefs, not a copy, because ShuffleClips works in place. Null until the
    /// garage scene first loads, and SwitchMusic does nothing until then.
    /// </summary>
    private string[]? _musicRefsShuffled;
    /// <summary>
    /// Handle of the newest requested track; a finished load compares itself with it to learn
    /// whether it has been replaced.
    /// </summary>
    private AssetHandle<AudioClip>? _currentMusicHandle;
    private AssetHandle<IList<AudioMixer>>? _mixersHandle;
    /// <summary>
    /// Kept within the list's range by SwitchMusic and carried over scene loads, so a reshuffled
    /// list goes on from the same position, possibly with another track.
    /// </summary>
    private int _currentMusicSongIndex;
    private bool _isMusicActive;
    /// <summary>
    /// True once Initialize has run, so that the teardown unsubscribes only what was subscribed.
    /// </summary>
    private bool _initialized;
    private System.Random? _shuffleRandom;

    /// <summary>Whether the music is switched on.</summary>
    public bool IsMusicActive => _isMusicActive;

    /// <summary>Whether interface sound is muted; applied to every mixer, including those that load later.</summary>
    public bool IsSoundMuted { get; private set; }

    /// <summary>True while sound is paused for an ad or the background.</summary>
    public bool IsApplicationPause { get; private set; }

    /// <summary>The mixers loaded by label.</summary>
    public IReadOnlyList<AudioMixer> Mixers => _mixers;

    protected override void Initialize()
    {
        _initialized = true;
        _shuffleRandom = EngineRandom.CreateGenerator("music-shuffle");
        AdsShower.OnBeforeShowAds += OnBeforeShowAds;
        AdsShower.OnAfterShowAds += OnAfterShowAds;
        SceneManager.SceneLoaded += OnSceneLoaded;
        playNow.Clear();
        BuildPlaylist();
        // Made after the first scene has loaded: that scene's load was missed.
        Scene active = SceneManager.ActiveScene;
        if (active.IsLoaded && active.Name == SceneNamesHelper.MAIN) LoadMixers();
    }

    protected override void OnDestroyHandler()
    {
        base.OnDestroyHandler();
        // Stopped first, so that no waiting Unblock or ByTurns step touches the tables cleared
        // below.
        StopAllRoutines();
        playNow.Clear();
        _blocks.Clear();
        _mixersHandle?.Release();
        if (!_initialized) return;
        _initialized = false;
        // These events are static and outlive the controller; left subscribed, they would keep it
        // reachable and call into it after its destruction.
        AdsShower.OnBeforeShowAds -= OnBeforeShowAds;
        AdsShower.OnAfterShowAds -= OnAfterShowAds;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>
    /// Binds each key to its clip field. An unset clip is stored as null and refused at play time,
    /// so it makes a silent call rather than an error.
    /// </summary>
    private void BuildPlaylist()
    {
        playlist.Clear();
        playlist[KEY_MUSIC] = soundMusic;
        playlist[KEY_SOUND_WIN] = soundWin;
        playlist[KEY_SOUND_LOSS] = soundLoss;
        playlist[KEY_SOUND_TIE] = soundTie;
        playlist[KEY_SOUND_FLASH] = soundFlash;
        playlist[KEY_SOUND_WIND] = soundWind;
        playlist[KEY_SOUND_FREEZE] = soundFreeze;
        playlist[KEY_SOUND_SCORE_X] = soundScoreX;
        playlist[KEY_SOUND_BUBBLE1] = soundBubble1;
        playlist[KEY_SOUND_BUBBLE2] = soundBubble2;
        playlist[KEY_SOUND_BUTTON] = soundButton;
        playlist[KEY_SOUND_COUNTDOWN] = soundCountdown;
        playlist[KEY_SOUND_COLOR_BRUSH] = soundColorBrush;
        playlist[KEY_SOUND_ERROR] = soundError;
        playlist[KEY_SOUND_CHANGE_TARGET] = soundChangeTarget;
        playlist[KEY_SOUND_FLY_TO_TARGET] = soundFlyToTarget;
        playlist[KEY_SOUND_FLY_TO_BOTTOM] = soundFlyToBottom;
        playlist[KEY_SOUND_DESTROY] = soundDestroy;
        playlist[KEY_SOUND_COINS_SMALL] = soundCoinsSmall;
        playlist[KEY_SOUND_COINS_MEDIUM] = soundCoinsMedium;
        playlist[KEY_SOUND_COINS_LARGE] = soundCoinsLarge;
    }

    // Scenes

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name == SceneConst.Garage)
        {
            // Each garage load reshuffles and restarts the music at the kept index; with music
            // off, SwitchMusic loads nothing.
            _musicRefsShuffled = ShuffleClips(musicRefs);
            SwitchMusic(_currentMusicSongIndex);
        }
        else if (scene.Name == SceneNamesHelper.MAIN)
        {
            LoadMixers();
        }
    }

    private void LoadMixers()
    {
        // The handle stays set after the first request, so coming back to the main scene neither
        // loads again nor adds the mixers twice.
        if (_mixersHandle is not null || string.IsNullOrEmpty(mixersLabel)) return;
        AssetHandle<IList<AudioMixer>> handle = _mixersHandle = Assets.LoadByLabelAsync<AudioMixer>(mixersLabel);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded || h.Result is null || !ReferenceEquals(h, _mixersHandle)) return;
            foreach (AudioMixer mixer in h.Result)
            {
                _mixers.Add(mixer);
                // A mute chosen before the mixers arrived takes effect here, since SetMixersVolume
                // reaches only those already in the list.
                mixer.SetFloat(MIXER_VOLUME, IsSoundMuted ? MUTED_DB : UNMUTED_DB);
            }
        };
    }

    /// <summary>Fisher-Yates in place from the controller's own generator; returns the same array.</summary>
    public T[] ShuffleClips<T>(T[] clips)
    {
        System.Random random = _shuffleRandom ??= EngineRandom.CreateGenerator("music-shuffle");
        for (int n = clips.Length - 1; n >= 1; n--)
        {
            // The upper bound of Next is exclusive, so k runs from 0 to n and an element may stay
            // in place. With 4 clips, n goes 3, 2, 1 and k is drawn from 4, 3, then 2 positions.
            int k = random.Next(0, n + 1);
            (clips[n], clips[k]) = (clips[k], clips[n]);
        }
        return clips;
    }

    // Effects

    public bool PlaySound(string name, float volumeScale = 1f) => PlaySound(name, sound, volumeScale);

    /// <summary>Plays once on the source unless the same name still sounds; true when it played.</summary>
    public bool PlaySound(string name, AudioSource? source, float volumeScale)
    {
        if (!TryGetClip(name, source, out AudioClip clip)) return false;
        // A held name is refused, not queued: asking for a 2-second clip again after 1 second
        // returns false, and the first play runs on.
        if (playNow.ContainsKey(name)) return false;
        playNow[name] = clip;
        _blocks[name] = StartRoutine(Unblock(name, clip.Length));
        source!.PlayOneShot(clip, volumeScale);
        return true;
    }

    /// <summary>Plays once on the source, overlapping whatever sounds.</summary>
    public bool PlaySoundForce(string name, AudioSource? source, float volumeScale)
    {
        if (!TryGetClip(name, source, out AudioClip clip)) return false;
        source!.PlayOneShot(clip, volumeScale);
        return true;
    }

    /// <summary>Plays the names one after another on the main effects source.</summary>
    public void PlaySoundByTurns(AudioSource? source, string[] sounds)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(ByTurns(source, sounds));
    }

    /// <summary>Plays on the first idle coin source at full volume; nothing when all are busy.</summary>
    public void PlayCoins(string name, float volume = 1f)
    {
        if (string.IsNullOrEmpty(name) || !playlist.TryGetValue(name, out AudioClip? clip) || clip is null) return;
        foreach (AudioSource? source in coins)
        {
            if (!source.IsAlive() || source.IsPlaying) continue;
            source.Volume = 1f;
            source.Clip = clip;
            source.Play();
            return;
        }
    }

    /// <summary>Whether the name is held by the no-overlap rule.</summary>
    public bool IsPlayingNow(string name) => playNow.ContainsKey(name);

    public void StopSound()
    {
        if (sound.IsAlive()) sound.Stop();
        // An Unblock left waiting would wake later and free the name while a newer play of the
        // same sound is still going.
        foreach (Routine routine in _blocks.Values) StopRoutine(routine);
        _blocks.Clear();
        playNow.Clear();
    }

    public void SoundVolume(float volume) => SetVolume(sound, volume);

    public void BubbleVolume(float volume) => SetVolume(soundBubble, volume);

    public void SnapshotsDialogShow() => snapshotDialogShow?.TransitionTo(SNAPSHOT_SECONDS);

    public void SnapshotsDialogHide() => snapshotDialogHide?.TransitionTo(SNAPSHOT_SECONDS);

    /// <summary>
    /// Succeeds only for a live source and a name that has a clip. Callers rely on true meaning
    /// that both are non-null, hence their null-forgiving use of the source; on false the clip is
    /// null.
    /// </summary>
    private bool TryGetClip(string name, AudioSource? source, out AudioClip clip)
    {
        clip = null!;
        if (!source.IsAlive() || string.IsNullOrEmpty(name)) return false;
        if (!playlist.TryGetValue(name, out AudioClip? found) || found is null) return false;
        clip = found;
        return true;
    }

    /// <summary>
    /// Goes by the clip's length, not by the state of the source, so a source stopped by other
    /// means than StopSound leaves its name held until the time is up.
    /// </summary>
    private IEnumerator Unblock(string name, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        playNow.Remove(name);
        _blocks.Remove(name);
    }

    private IEnumerator ByTurns(AudioSource? source, string[] sounds)
    {
        foreach (string name in sounds)
        {
            // A name without a clip is passed over with no wait. The given source only has to be
            // alive here; PlaySound sends the clip to the main source.
            if (!TryGetClip(name, source, out AudioClip clip)) continue;
            // Waits only for a clip that started. Clips of 1 and 0.5 seconds start at 0 and 1, and
            // the sequence ends at 1.5; a name still held is passed over at once.
            if (PlaySound(name, 1f)) yield return new WaitForSeconds(clip.Length);
        }
    }

    private static void SetVolume(AudioSource? source, float volume)
    {
        if (source.IsAlive()) source.Volume = volume;
    }

    // Mixers

    public void MuteSound()
    {
        IsSoundMuted = true;
        SetMixersVolume(MUTED_DB);
    }

    public void UnmuteSound()
    {
        IsSoundMuted = false;
        SetMixersVolume(UNMUTED_DB);
    }

    private void SetMixersVolume(float dB)
    {
        foreach (AudioMixer mixer in _mixers) mixer.SetFloat(MIXER_VOLUME, dB);
    }

    // Music

    public void MuteUnmuteMusic(bool isMusicOn)
    {
        // Without this check, a repeated "on" would skip to another track.
        if (isMusicOn == _isMusicActive) return;
        // Set before the switch, because SwitchMusic loads nothing while the flag is false.
        _isMusicActive = isMusicOn;
        if (isMusicOn) SwitchMusic(_currentMusicSongIndex + 1);
        else ReleaseCurMusic();
    }

    public void GoToNextMusic()
    {
        if (_isMusicActive) SwitchMusic(_currentMusicSongIndex + 1);
    }

    /// <summary>Releases the current track and, with music on, loads and plays the track at the index (wrapped).</summary>
    public void SwitchMusic(int musicIndex)
    {
        string[]? list = _musicRefsShuffled;
        if (list is null || list.Length == 0) return;
        // Adding the length makes negative indexes wrap too: with 4 tracks, 4 gives 0 and -1 gives
        // (-1 + 4) % 4 = 3.
        _currentMusicSongIndex = (musicIndex % list.Length + list.Length) % list.Length;
        ReleaseCurMusic();
        if (!_isMusicActive) return;
        // The field is assigned before the callback is attached, so even a load that completes at
        // once finds itself current.
        AssetHandle<AudioClip> handle = _currentMusicHandle = Assets.LoadAsync<AudioClip>(list[_currentMusicSongIndex]);
        handle.Completed += h =>
        {
            if (h.Status != AssetStatus.Succeeded) return;
            // A track replaced while it loaded is let go instead of playing.
            if (!ReferenceEquals(h, _currentMusicHandle))
            {
                h.Release();
                return;
            }
            // Not looped, so that the track runs out and Update can move to the next. PlayMusic
            // tests the music flag again, as music may have been switched off during the load.
            PlayMusic(h.Result, false);
        };
    }

    public bool PlayMusic(AudioClip? clip, bool loop)
    {
        if (!_isMusicActive || clip is null || !music.IsAlive()) return false;
        music.Clip = clip;
        music.Loop = loop;
        music.Play();
        return true;
    }

    public void MusicPause()
    {
        if (music.IsAlive()) music.Pause();
    }

    public void MusicUnPause()
    {
        if (music.IsAlive()) music.UnPause();
    }

    public void MusicStop()
    {
        if (music.IsAlive()) music.Stop();
    }

    public void MusickVolume(float volume) => SetVolume(music, volume);

    public void MusicVolumeOne() => MusickVolume(MUSIC_VOLUME);

    private void ReleaseCurMusic()
    {
        // The source lets go of the clip before its asset is released. A load still under way is
        // not released here; its callback does that once another handle has taken its place.
        if (music.IsAlive()) music.Clip = null;
        AssetHandle<AudioClip>? handle = _currentMusicHandle;
        if (handle is { IsDone: true, Status: AssetStatus.Succeeded }) handle.Release();
    }

    /// <summary>
    /// ReleaseCurMusic leaves the field set, so a non-null handle alone does not mean a usable
    /// track.
    /// </summary>
    private bool CurrentTrackLoaded => _currentMusicHandle is { IsDone: true, IsValid: true, Status: AssetStatus.Succeeded };

    protected override void Update()
    {
        if (!_isMusicActive || !CurrentTrackLoaded || !music.IsAlive()) return;
        // A paused source is not playing either, but it keeps its position; the test for time 0
        // stops a pause from being taken for the end of the track.
        if (!music.IsPlaying && music.Time == 0f) SwitchMusic(_currentMusicSongIndex + 1);
    }

    // Ads and background

    private void OnBeforeShowAds() => SoundAndMusic(true);

    private void OnAfterShowAds() => SoundAndMusic(false);

    protected override void OnApplicationFocus(bool hasFocus) => SoundAndMusic(!hasFocus);

    protected override void OnApplicationPause(bool paused) => SoundAndMusic(paused);

    /// <summary>
    /// Effects are turned down to 0, not paused, so one-shots already started run on unheard and
    /// their names are freed on schedule. Resuming sets both effect sources to 1, whatever level
    /// they had before.
    /// </summary>
    private void SoundAndMusic(bool isPaused)
    {
        MusicVolumeOne();
        if (isPaused)
        {
            MusicPause();
            SoundVolume(0f);
            BubbleVolume(0f);
            IsApplicationPause = true;
        }
        else
        {
            // Checked so that the end of an ad cannot resume music that has been switched off.
            if (_isMusicActive) MusicUnPause();
            SoundVolume(1f);
            BubbleVolume(1f);
            IsApplicationPause = false;
        }
    }
}

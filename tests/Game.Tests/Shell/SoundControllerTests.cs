/*
 * Runs a SoundController on short silent clips and checks when a named sound may play, how the
 * music list advances, what holds the audio, and how mute reaches the mixers. Create registers
 * tracks and labelled mixers before it wakes the controller, and Load then changes scene: a garage
 * load starts the music, and a MainScene load brings in the mixers. Tests therefore call Create
 * first, then Load, then run the host to let time pass. The mixers are kept in _mixers so that
 * their decibel values can be read back.
 */
using System.Reflection;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Content;
using Throttlevale.Game.Services;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Tests.Shell;

public sealed class SoundControllerTests : HostedTest
{
    private const string Label = "TestMixers";
    /// <summary>
    /// Short enough for a track to end well inside the 2 second limit of the playlist test, yet
    /// longer than the 0.2 seconds the hold test plays before it interrupts.
    /// </summary>
    private const float TrackSeconds = 0.5f;
    private readonly List<AudioMixer> _mixers = [];

    /// <summary>
    /// At 8000 samples a second, a 0.5 second clip is an array of 4000 zeros.
    /// </summary>
    private static AudioClip Silence(string name, float seconds) => new(name, new float[(int)(seconds * 8000)], 1, 8000);

    private static AudioSource Source(GameObject owner, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(owner.Transform, false);
        AudioSource source = child.AddComponent<AudioSource>();
        // Keeps the source quiet when its object wakes, so whatever plays was started by the
        // controller.
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>A controller with short silent clips, three coin sources, the given number of tracks and two labelled mixers.</summary>
    private SoundController Create(int tracks = 3)
    {
        var paths = new string[tracks];
        for (int i = 0; i < tracks; i++)
        {
            // The lambda below captures path, which is a new variable in each pass. Capturing i
            // instead would share one variable that equals tracks by the time an asset is built.
            string path = paths[i] = "Test/Music/" + i;
            Resources.RegisterAsset(path, () => Silence(path, TrackSeconds));
        }
        for (int i = 0; i < 2; i++)
        {
            var mixer = new AudioMixer("Mixer" + i);
            // Exposes the master volume under the name the controller uses, so its changes can be
            // read back through MixerDb.
            mixer.ExposeVolume(SoundController.MIXER_VOLUME, mixer.Master);
            _mixers.Add(mixer);
            Resources.RegisterAsset("Test/Mixers/" + i, () => mixer);
        }
        Assets.Label(Label, "Test/Mixers/0", "Test/Mixers/1");

        var go = new GameObject("Sound");
        // The object stays inactive while the component is added and its fields are filled.
        // Activating it at the end wakes the controller with its sources, clips, tracks and mixer
        // label in place.
        go.SetActive(false);
        SoundController c = go.AddComponent<SoundController>();
        c.sound = Source(go, "sound");
        c.soundBubble = Source(go, "bubble");
        c.music = Source(go, "music");
        c.coins = [Source(go, "c0"), Source(go, "c1"), Source(go, "c2")];
        c.soundWin = Silence("win", 0.5f);
        c.soundLoss = Silence("loss", 0.3f);
        c.soundCoinsSmall = Silence("coins", 1f);
        c.soundCoinsLarge = Silence("coinsLarge", 1f);
        c.musicRefs = paths;
        c.mixersLabel = Label;
        go.SetActive(true);
        Assert.Same(c, SoundController.Instance);
        return c;
    }

    private void Load(string scene)
    {
        if (!SceneManager.IsRegistered(scene)) SceneManager.Register(scene, () => { });
        SceneLoadOperation load = Host.LoadScene(scene);
        Assert.True(Host.RunUntil(() => load.IsDone, 5d), scene + " did not load");
        // Two more frames after the load let the track or mixer loading that the scene change sets
        // off finish before a test looks at the result.
        Host.Step(2);
    }

    private float MixerDb(int index)
    {
        Assert.True(_mixers[index].GetFloat(SoundController.MIXER_VOLUME, out float dB));
        return dB;
    }

    private static string? Track(SoundController c) => c.music!.Clip?.Name;

    private static void RaiseAdEvent(string name)
    {
        // Code outside AdsShower cannot raise its events, but a field-like event keeps its
        // delegate in a private static field of the same name, which reflection can read. The
        // delegate is null without subscribers, so the controller must exist before this is
        // called.
        var handler = (Action?)typeof(AdsShower).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null);
        Assert.NotNull(handler);
        handler!();
    }

    [Fact]
    public void A_named_sound_is_blocked_for_its_clip_length_in_scaled_time()
    {
        SoundController c = Create();

        Assert.True(c.PlaySound(SoundController.KEY_SOUND_WIN, 1f));
        Assert.False(c.PlaySound(SoundController.KEY_SOUND_WIN, 1f));
        // The block is held per name: the loss sound plays although the win sound is still blocked
        // on the same source.
        Assert.True(c.PlaySound(SoundController.KEY_SOUND_LOSS, 1f));

        // A second of real frames passes with no scaled time, so none of the 0.5 second block is
        // used up.
        Time.TimeScale = 0f;
        Host.RunSeconds(1d);
        Assert.False(c.PlaySound(SoundController.KEY_SOUND_WIN, 1f));

        Time.TimeScale = 1f;
        // 0.35 scaled seconds is still short of the 0.5 second clip; the further 0.25 makes 0.60
        // and frees the name.
        Host.RunSeconds(0.35d);
        Assert.False(c.PlaySound(SoundController.KEY_SOUND_WIN, 1f));
        Host.RunSeconds(0.25d);
        Assert.True(c.PlaySound(SoundController.KEY_SOUND_WIN, 1f));
    }

    /// <summary>
    /// The tie key is a known name, but Create assigns it no clip. The last row has a valid name
    /// and clip and lacks only the source.
    /// </summary>
    [Theory]
    [InlineData("Nope", true)]
    [InlineData("", true)]
    [InlineData(SoundController.KEY_SOUND_TIE, true)]
    [InlineData(SoundController.KEY_SOUND_WIN, false)]
    public void A_sound_without_a_name_entry_clip_or_source_does_not_play(string name, bool withSource)
    {
        SoundController c = Create();
        AudioSource? source = withSource ? c.sound : null;

        Assert.False(c.PlaySound(name, source, 1f));
        Assert.False(c.PlaySoundForce(name, source, 1f));
        // A refused call must not mark the name as playing, or later calls would be blocked for a
        // sound nobody heard.
        Assert.False(c.IsPlayingNow(name));
        Assert.False(c.sound!.IsPlaying);
    }

    [Fact]
    public void Stopping_the_sounds_frees_the_names_at_once()
    {
        SoundController c = Create();
        c.PlaySound(SoundController.KEY_SOUND_WIN, 1f);

        c.StopSound();

        Assert.False(c.sound!.IsPlaying);
        // No frame has run since the first call, so only StopSound can have lifted the block.
        Assert.True(c.PlaySound(SoundController.KEY_SOUND_WIN, 1f));
    }

    [Fact]
    public void Sounds_by_turns_play_one_after_another_and_skip_unknown_names()
    {
        SoundController c = Create();

        c.PlaySoundByTurns(c.sound, ["Nope", SoundController.KEY_SOUND_WIN, SoundController.KEY_SOUND_LOSS]);
        Host.Step();
        Assert.True(c.IsPlayingNow(SoundController.KEY_SOUND_WIN));
        Assert.False(c.IsPlayingNow(SoundController.KEY_SOUND_LOSS));

        // The win clip ends at 0.5 seconds and the loss clip lasts 0.3, so 0.55 falls inside the
        // second sound.
        Host.RunSeconds(0.55d);
        Assert.True(c.IsPlayingNow(SoundController.KEY_SOUND_LOSS));
    }

    [Fact]
    public void Coins_take_the_first_idle_source_at_full_volume_and_none_when_all_are_busy()
    {
        SoundController c = Create();
        // Lowered so that the expected 1 can only come from PlayCoins.
        foreach (AudioSource? s in c.coins) s!.Volume = 0.2f;

        // Three calls with the same name fill the three sources, so coins are not blocked by name.
        // The fourth call finds no idle source, and "coinsLarge" must not replace a clip that is
        // playing.
        for (int i = 0; i < 3; i++) c.PlayCoins(SoundController.KEY_SOUND_COINS_SMALL, 0.1f);
        c.PlayCoins(SoundController.KEY_SOUND_COINS_LARGE);

        Assert.All(c.coins, s => Assert.Equal((true, 1f, "coins"), (s!.IsPlaying, s.Volume, s.Clip!.Name)));

        // The coin clips last 1 second, so after 1.1 all three sources are idle and the first one
        // is taken again.
        Host.RunSeconds(1.1d);
        c.PlayCoins(SoundController.KEY_SOUND_COINS_LARGE);
        Assert.Equal("coinsLarge", c.coins[0]!.Clip!.Name);
    }

    [Fact]
    public void Music_plays_the_shuffled_list_in_turn_and_wraps_with_one_track_loaded_at_a_time()
    {
        SoundController c = Create();
        c.MuteUnmuteMusic(true);
        Assert.Null(Track(c));

        Load(SceneConst.Garage);
        // Copied after the garage load, because the load shuffles musicRefs. Sorted, it must still
        // hold the same three paths.
        string[] order = [.. c.musicRefs];
        Assert.Equal(["Test/Music/0", "Test/Music/1", "Test/Music/2"], order.Order());

        var heard = new List<string?>();
        for (int i = 0; i < 4; i++)
        {
            heard.Add(Track(c));
            // A clip is named after its path, so the playing track must have one reference and the
            // others none: the old track is released when the next one takes over.
            Assert.All(order, path => Assert.Equal(path == Track(c) ? 1 : 0, Assets.ReferenceCount(path)));
            Assert.True(Host.RunUntil(() => Track(c) != heard[^1] && c.music!.IsPlaying, 2d));
        }

        // Four tracks heard from a list of three show the step from the last entry back to the
        // first.
        Assert.Equal([order[0], order[1], order[2], order[0]], heard);
    }

    [Fact]
    public void Each_garage_load_reshuffles_without_drawing_from_the_engine_generator()
    {
        EngineRandom.Seed(11);
        int expected = EngineRandom.Range(0, int.MaxValue);
        // Seeding again with 11 rewinds the generator. If the shuffle drew from it, the next
        // number would no longer match the one noted above.
        EngineRandom.Seed(11);
        SoundController c = Create(tracks: 8);

        Load(SceneConst.Garage);
        string[] first = [.. c.musicRefs];
        Load(SceneConst.Garage);

        Assert.Equal(expected, EngineRandom.Range(0, int.MaxValue));
        // Eight tracks have 40320 possible orders, so a shuffle that happens to repeat the first
        // order is very unlikely to fail this check.
        Assert.NotEqual(first, c.musicRefs);
        Assert.Equal(first.Order(), c.musicRefs.Order());
    }

    [Fact]
    public void Music_switched_off_and_on_releases_the_track_and_resumes_with_the_next()
    {
        SoundController c = Create();
        c.MuteUnmuteMusic(true);
        Load(SceneConst.Garage);
        Assert.Equal(c.musicRefs[0], Track(c));

        c.MuteUnmuteMusic(false);
        Host.Step(2);
        Assert.False(c.IsMusicActive);
        Assert.Null(Track(c));
        Assert.All(c.musicRefs, path => Assert.Equal(0, Assets.ReferenceCount(path)));

        c.MuteUnmuteMusic(true);
        Host.Step(2);
        // Switching on again moves to index 1 and does not replay the released track at index 0.
        Assert.Equal(c.musicRefs[1], Track(c));
    }

    /// <summary>
    /// With 5 tracks, 7 wraps to 2 and -1 to the last, 4; with 3 tracks, 3 wraps to 0. The negative
    /// row matters because the C# remainder of -1 by 5 is -1, which is no valid index.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 2)]
    [InlineData(5, -1, 4)]
    [InlineData(3, 3, 0)]
    public void A_track_index_beyond_the_list_wraps_around(int tracks, int index, int played)
    {
        SoundController c = Create(tracks);
        c.MuteUnmuteMusic(true);
        Load(SceneConst.Garage);

        c.SwitchMusic(index);
        Host.Step(2);

        Assert.Equal(c.musicRefs[played], Track(c));
    }

    [Fact]
    public void A_track_replaced_while_it_loads_is_released_and_never_plays()
    {
        SoundController c = Create();
        c.MuteUnmuteMusic(true);
        Load(SceneConst.Garage);

        c.SwitchMusic(1);
        // Both requests come before any frame runs, so the first is still loading when the second
        // replaces it. Its reference must be given back, which the count of 0 at index 1 confirms.
        c.SwitchMusic(2);
        Host.Step(2);

        Assert.Equal(c.musicRefs[2], Track(c));
        Assert.Equal([0, 0, 1], c.musicRefs.Select(Assets.ReferenceCount));
    }

    [Fact]
    public void An_empty_music_list_plays_nothing()
    {
        // An empty list has no index to wrap to, so both calls must return without choosing a
        // track, while the music still counts as switched on.
        SoundController c = Create(tracks: 0);
        c.MuteUnmuteMusic(true);

        Load(SceneConst.Garage);
        c.GoToNextMusic();
        c.SwitchMusic(3);
        Host.Step(2);

        Assert.Null(Track(c));
        Assert.True(c.IsMusicActive);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("ads")]
    public void Focus_pause_and_ads_hold_the_music_and_silence_the_effects_until_they_end(string cause)
    {
        // Turns each cause into one on/off call. Focus is inverted, since losing focus is reported
        // as false.
        Action<bool> hold = cause switch
        {
            "focus" => on => Application.NotifyFocus(!on),
            "pause" => Application.NotifyPause,
            _ => on => RaiseAdEvent(on ? nameof(AdsShower.OnBeforeShowAds) : nameof(AdsShower.OnAfterShowAds)),
        };
        SoundController c = Create();
        c.MuteUnmuteMusic(true);
        // MainScene comes first so that the mixers are loaded when their levels are checked; the
        // garage then starts the music.
        Load("MainScene");
        Load(SceneConst.Garage);
        c.MusickVolume(1f);
        c.coins[0]!.Volume = 0.7f;
        Host.RunSeconds(0.2d);
        string? track = Track(c);

        hold(true);
        float position = c.music!.Time;
        // Waits longer than a whole track, so an unchanged track and position prove the music is
        // held and not just silent.
        Host.RunSeconds(1d);

        Assert.True(c.IsApplicationPause);
        // MusickVolume(1f) arrives at the source as 0.3, and the hold leaves it there.
        Assert.Equal((true, track, position, 0.3f), (c.music.IsPaused, Track(c), c.music.Time, c.music.Volume));
        // The hold works on the volumes of the two effect sources. Coins keep their 0.7 and the
        // mixers stay at 0 dB, so it does not go through mute.
        Assert.Equal((0f, 0f, 0.7f), (c.sound!.Volume, c.soundBubble!.Volume, c.coins[0]!.Volume));
        Assert.Equal((0f, 0f), (MixerDb(0), MixerDb(1)));

        hold(false);
        Host.Step();

        Assert.False(c.IsApplicationPause);
        Assert.Equal((true, track, 0.3f), (c.music.IsPlaying, Track(c), c.music.Volume));
        // The same track further on shows that it resumed from the held position and did not
        // restart.
        Assert.True(c.music.Time > position);
        Assert.Equal((1f, 1f, 0.7f), (c.sound.Volume, c.soundBubble.Volume, c.coins[0]!.Volume));
    }

    [Fact]
    public void Resuming_with_the_music_off_keeps_it_silent()
    {
        SoundController c = Create();
        Load(SceneConst.Garage);

        // Music was not switched on in this test, so the end of a pause must not start a track.
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        Host.Step(2);

        Assert.Null(Track(c));
        Assert.False(c.music!.IsPlaying);
    }

    [Fact]
    public void Mute_sets_every_loaded_mixer_to_minus_80_and_unmute_to_0()
    {
        SoundController c = Create();
        Load("MainScene");
        Assert.Equal(_mixers, c.Mixers);

        c.MuteSound();
        Assert.Equal((-80f, -80f, true), (MixerDb(0), MixerDb(1), c.IsSoundMuted));

        c.UnmuteSound();
        Assert.Equal((0f, 0f, false), (MixerDb(0), MixerDb(1), c.IsSoundMuted));
    }

    [Theory]
    [InlineData(true, -80f)]
    [InlineData(false, 0f)]
    public void A_sound_setting_chosen_before_the_mixers_load_is_applied_when_they_load(bool muted, float dB)
    {
        SoundController c = Create();
        // -20 is neither the muted nor the unmuted level, so both rows can tell an applied setting
        // from an untouched mixer.
        _mixers[0].SetFloat(SoundController.MIXER_VOLUME, -20f);
        _mixers[1].SetFloat(SoundController.MIXER_VOLUME, -20f);

        if (muted) c.MuteSound();
        else c.UnmuteSound();
        // There is no mixer to write to yet, so the choice has to be remembered until MainScene
        // loads them.
        Assert.Empty(c.Mixers);
        Assert.Equal(-20f, MixerDb(0));

        Load("MainScene");

        Assert.Equal((dB, dB), (MixerDb(0), MixerDb(1)));
    }

    [Fact]
    public void Mixers_load_once_whatever_scenes_follow()
    {
        SoundController c = Create();
        Load("MainScene");
        Load(SceneConst.Garage);
        Load("MainScene");

        // A second load of MainScene must not add the same mixers again, which would give 4.
        Assert.Equal(2, c.Mixers.Count);
    }

    [Fact]
    public void The_game_content_gives_every_effect_a_clip_and_three_tracks_and_two_mixers_to_load()
    {
        SoundContent.Register();
        SoundController c = SoundContent.CreateSoundController().GetComponent<SoundController>()!;
        Assert.Same(c, SoundController.Instance);

        // Takes in the public AudioClip fields by reflection, so a new effect field changes the
        // count of 20 and must be given a clip too.
        FieldInfo[] clips = typeof(SoundController).GetFields().Where(f => f.FieldType == typeof(AudioClip) && f.Name != "soundMusic").ToArray();
        Assert.Equal(20, clips.Length);
        Assert.All(clips, f => Assert.True(((AudioClip?)f.GetValue(c))?.Length > 0f, f.Name));
        // A second controller gets the same clip object, so the content is built once and shared.
        Assert.Same(c.soundWin, SoundContent.CreateSoundController().GetComponent<SoundController>()!.soundWin);

        Load("MainScene");
        Assert.Equal(2, c.Mixers.Count);
        c.MuteSound();
        // An effective volume of exactly 0 shows that these sources play through the muted mixers.
        Assert.Equal(0f, c.sound!.EffectiveVolume);
        Assert.Equal(0f, c.coins[0]!.EffectiveVolume);

        Assert.Equal(3, SoundContent.MusicPaths.Distinct().Count());
        Assert.All(SoundContent.MusicPaths, path => Assert.True(Resources.Load<AudioClip>(path)!.Length > 10f, path));
    }
}

using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Shell;

namespace Throttlevale.Game.Content;

/// <summary>
/// The game's sound content: synthesised effects, three music tracks and two mixers registered as assets (the
/// mixers under one label), and the object the <see cref="SoundController"/> is made from.
/// </summary>
public static class SoundContent
{
    public const string MixersLabel = "AudioMixers";
    public const string EffectsMixerPath = "Audio/Mixers/Effects";
    public const string CoinsMixerPath = "Audio/Mixers/Coins";
    public const string SnapshotDialogShow = "DialogShow";
    public const string SnapshotDialogHide = "DialogHide";
    public const int CoinSources = 3;

    /// <summary>Resource paths of the music tracks.</summary>
    public static readonly string[] MusicPaths = ["Audio/Music/SunsetCruise", "Audio/Music/NightHighway", "Audio/Music/OpenRoad"];

    /// <summary>Registers the mixers and tracks; each is made on its first load and kept.</summary>
    public static void Register()
    {
        if (Resources.Exists(EffectsMixerPath)) return;
        Resources.RegisterAsset(EffectsMixerPath, () => CreateMixer("Effects", dialogDb: -12f));
        Resources.RegisterAsset(CoinsMixerPath, () => CreateMixer("Coins", dialogDb: 0f));
        Assets.Label(MixersLabel, EffectsMixerPath, CoinsMixerPath);
        Resources.RegisterAsset(MusicPaths[0], () => Compose("SunsetCruise", bpm: 100f, [60, 57, 53, 55], [4, 3, 4, 4], Waveform.Triangle));
        Resources.RegisterAsset(MusicPaths[1], () => Compose("NightHighway", bpm: 118f, [57, 53, 60, 55], [3, 4, 4, 4], Waveform.Square));
        Resources.RegisterAsset(MusicPaths[2], () => Compose("OpenRoad", bpm: 92f, [62, 59, 55, 57], [4, 3, 4, 4], Waveform.Sine));
    }

    /// <summary>The controller's object: its three sources, the coin sources, the effect clips and the music list.</summary>
    public static GameObject CreateSoundController()
    {
        var go = new GameObject(nameof(SoundController));
        go.SetActive(false);
        var effects = Resources.Load<AudioMixer>(EffectsMixerPath);
        var coinsMixer = Resources.Load<AudioMixer>(CoinsMixerPath);
        AudioMixerGroup? effectsGroup = effects?.FindMatchingGroups("Master/Effects") is [var g, ..] ? g : effects?.Master;

        SoundController c = go.AddComponent<SoundController>();
        c.sound = Source(go, "Sound", effectsGroup, 1f);
        c.soundBubble = Source(go, "SoundBubble", effectsGroup, 1f);
        c.music = Source(go, "Music", null, SoundController.MUSIC_VOLUME);
        c.coins = new AudioSource?[CoinSources];
        for (int i = 0; i < CoinSources; i++) c.coins[i] = Source(go, "Coins" + i, coinsMixer?.Master, 1f);
        c.snapshotDialogShow = effects?.FindSnapshot(SnapshotDialogShow);
        c.snapshotDialogHide = effects?.FindSnapshot(SnapshotDialogHide);
        c.musicRefs = [.. MusicPaths];
        c.mixersRefs = [EffectsMixerPath, CoinsMixerPath];
        c.mixersLabel = MixersLabel;
        AssignEffects(c);
        go.SetActive(true);
        return go;
    }

    /// <summary>Puts the synthesised effect clips on the controller's clip fields.</summary>
    public static void AssignEffects(SoundController c)
    {
        c.soundWin = Notes("Win", Waveform.Square, 0.11f, 72, 76, 79, 84, 84);
        c.soundLoss = Notes("Loss", Waveform.Triangle, 0.22f, 67, 64, 60, 55);
        c.soundTie = Notes("Tie", Waveform.Triangle, 0.16f, 67, 67);
        c.soundFlash = ClipSynth.Sweep("Sfx/Flash", 800f, 3000f, 0.25f, Waveform.Sine, Envelope.Hit, 0.6f);
        c.soundWind = ClipSynth.Noise("Sfx/Wind", 1.2f, 600f, new Envelope(0.4f, 0.2f, 0.8f, 0.5f), 0.5f, seed: 7);
        c.soundFreeze = ClipSynth.Sweep("Sfx/Freeze", 2200f, 1200f, 0.5f, Waveform.Sine, Envelope.Pluck, 0.5f);
        c.soundScoreX = Notes("ScoreX", Waveform.Square, 0.08f, 76, 83);
        c.soundBubble1 = ClipSynth.Sweep("Sfx/Bubble1", 300f, 900f, 0.12f, Waveform.Sine, Envelope.Pluck, 0.6f);
        c.soundBubble2 = ClipSynth.Sweep("Sfx/Bubble2", 400f, 1200f, 0.1f, Waveform.Sine, Envelope.Pluck, 0.6f);
        c.soundButton = ClipSynth.Tone("Sfx/Button", 1200f, 0.04f, Waveform.Triangle, Envelope.Hit, 0.5f);
        c.soundCountdown = ClipSynth.Tone("Sfx/Countdown", 880f, 0.2f, Waveform.Sine, Envelope.Pluck, 0.6f);
        c.soundColorBrush = ClipSynth.Noise("Sfx/ColorBrush", 0.3f, 3000f, Envelope.Pluck, 0.4f, seed: 11);
        c.soundError = Notes("Error", Waveform.Square, 0.12f, 45, 42);
        c.soundChangeTarget = ClipSynth.Sweep("Sfx/ChangeTarget", 600f, 900f, 0.15f, Waveform.Triangle, Envelope.Pluck, 0.5f);
        c.soundFlyToTarget = ClipSynth.Sweep("Sfx/FlyToTarget", 400f, 1600f, 0.35f, Waveform.Sine, Envelope.Flat, 0.4f);
        c.soundFlyToBottom = ClipSynth.Sweep("Sfx/FlyToBottom", 1200f, 300f, 0.35f, Waveform.Sine, Envelope.Flat, 0.4f);
        c.soundDestroy = ClipSynth.Noise("Sfx/Destroy", 0.4f, 1500f, Envelope.Hit, 0.7f, seed: 3);
        c.soundCoinsSmall = Notes("CoinsSmall", Waveform.Square, 0.07f, 83, 88);
        c.soundCoinsMedium = Notes("CoinsMedium", Waveform.Square, 0.07f, 83, 88, 91);
        c.soundCoinsLarge = Notes("CoinsLarge", Waveform.Square, 0.06f, 79, 83, 86, 88, 91, 95);
    }

    private static AudioSource Source(GameObject owner, string name, AudioMixerGroup? group, float volume)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(owner.Transform, false);
        AudioSource source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputMixerGroup = group;
        source.Volume = volume;
        return source;
    }

    private static AudioMixer CreateMixer(string name, float dialogDb)
    {
        var mixer = new AudioMixer(name);
        AudioMixerGroup group = mixer.AddGroup(name);
        mixer.ExposeVolume(SoundController.MIXER_VOLUME, mixer.Master);
        mixer.AddSnapshot(SnapshotDialogHide);
        mixer.AddSnapshot(SnapshotDialogShow).SetVolume(group, dialogDb);
        return mixer;
    }

    private static AudioClip Notes(string name, Waveform wave, float seconds, params int[] midi)
    {
        var notes = new Note[midi.Length];
        for (int i = 0; i < midi.Length; i++)
        {
            // The last note rings longer.
            float length = i == midi.Length - 1 ? seconds * 3f : seconds;
            notes[i] = new Note(Note.Midi(midi[i]), length, 0.5f);
        }
        return ClipSynth.Melody("Sfx/" + name, notes, wave, Envelope.Pluck);
    }

    // Eight bars over a four-chord loop (thirds: 4 major, 3 minor) played twice: an arpeggio, a walking bass and a soft three-voice pad.
    private static AudioClip Compose(string name, float bpm, int[] roots, int[] thirds, Waveform lead)
    {
        float beat = 60f / bpm, eighth = beat / 2f, bar = beat * 4f;
        int[] arpeggio = [0, 1, 2, 3, 2, 1, 0, 1];
        int[] bassSteps = [0, 0, 2, 0];
        var arp = new List<Note>();
        var bass = new List<Note>();
        var pad = new[] { new List<Note>(), new List<Note>(), new List<Note>() };
        for (int repeat = 0; repeat < 2; repeat++)
        {
            for (int c = 0; c < roots.Length; c++)
            {
                int root = roots[c];
                int[] chord = [root, root + thirds[c], root + 7, root + 12];
                foreach (int step in arpeggio) arp.Add(new Note(Note.Midi(chord[step] + 12), eighth, 0.8f));
                foreach (int step in bassSteps) bass.Add(new Note(Note.Midi(chord[step] - 24), beat, 1f));
                for (int v = 0; v < 3; v++) pad[v].Add(new Note(Note.Midi(chord[v]), bar, 1f));
            }
        }
        string prefix = "Music/" + name + "/";
        return ClipSynth.Mix("Music/" + name,
            ClipSynth.Melody(prefix + "Arp", arp.ToArray(), lead, Envelope.Pluck, lead == Waveform.Square ? 0.18f : 0.35f),
            ClipSynth.Melody(prefix + "Bass", bass.ToArray(), Waveform.Sine, new Envelope(0.01f, 0.2f, 0.6f, 0.1f), 0.45f),
            ClipSynth.Melody(prefix + "Pad0", pad[0].ToArray(), Waveform.Triangle, new Envelope(0.3f, 0.4f, 0.7f, 0.5f), 0.1f),
            ClipSynth.Melody(prefix + "Pad1", pad[1].ToArray(), Waveform.Sine, new Envelope(0.3f, 0.4f, 0.7f, 0.5f), 0.1f),
            ClipSynth.Melody(prefix + "Pad2", pad[2].ToArray(), Waveform.Sine, new Envelope(0.3f, 0.4f, 0.7f, 0.5f), 0.1f));
    }
}

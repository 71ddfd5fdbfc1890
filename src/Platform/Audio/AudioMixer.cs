using Throttlevale.Engine;

namespace Throttlevale.Audio;

/// <summary>
/// A mixer asset: a tree of groups under <see cref="Master"/>, each with a volume in decibels. Group volumes come from
/// the current snapshot (blended during a transition) unless an exposed parameter set with <see cref="SetFloat"/>
/// overrides them; <see cref="ClearFloat"/> hands a parameter back to the snapshots.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    /// <summary>The lowest volume: silence.</summary>
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;

    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private float[] _from = [];
    private float[] _to = [];
    private float _elapsed, _duration;
    internal int Slot = -1;

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, 0);
        _groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    /// <summary>The snapshot last transitioned to (the first one added until then).</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public bool IsTransitioning => Slot >= 0;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent, _groups.Count);
        _groups.Add(group);
        if (_from.Length > 0 && _from.Length < _groups.Count)
        {
            Array.Resize(ref _from, _groups.Count);
            Array.Resize(ref _to, _groups.Count);
        }
        return group;
    }

    /// <summary>Groups whose path ("Master/Music/...") contains <paramref name="subPath"/>.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        foreach (AudioMixerGroup g in _groups)
            if (g.Path.Contains(subPath, StringComparison.Ordinal)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>A snapshot holding the current volume of every group; the first one added becomes current.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var snapshot = new AudioMixerSnapshot(this, name);
        foreach (AudioMixerGroup g in _groups) snapshot.SetVolume(g, g.SnapshotDb);
        _snapshots.Add(snapshot);
        CurrentSnapshot ??= snapshot;
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (AudioMixerSnapshot s in _snapshots)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Makes a group's volume settable by name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed volume in dB (clamped to -80..20); false when no parameter has this name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out AudioMixerGroup? group)) return false;
        group.Override = float.IsNaN(value) ? MinDecibels : Math.Clamp(value, MinDecibels, MaxDecibels);
        return true;
    }

    /// <summary>The current value of an exposed parameter; false when no parameter has this name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (_exposed.TryGetValue(name, out AudioMixerGroup? group))
        {
            value = group.VolumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Gives an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out AudioMixerGroup? group)) return false;
        group.Override = null;
        return true;
    }

    /// <summary>Decibels to a linear gain; -80 dB and below is 0.</summary>
    public static float DecibelsToGain(float dB) => dB <= MinDecibels ? 0f : MathF.Pow(10f, dB / 20f);

    /// <summary>A linear gain to decibels; 0 is -80 dB.</summary>
    public static float GainToDecibels(float gain) =>
        gain <= 0f ? MinDecibels : Math.Clamp(20f * MathF.Log10(gain), MinDecibels, MaxDecibels);

    internal void BeginTransition(AudioMixerSnapshot target, float seconds)
    {
        CurrentSnapshot = target;
        int n = _groups.Count;
        if (_from.Length < n)
        {
            _from = new float[n];
            _to = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            _from[i] = _groups[i].SnapshotDb;
            _to[i] = target.VolumeAt(i);
        }
        _elapsed = 0f;
        _duration = seconds;
        if (seconds > 0f) AudioSystem.RegisterMixer(this);
        else Finish();
    }

    internal void SnapshotEdited(AudioMixerSnapshot snapshot, AudioMixerGroup group, float dB)
    {
        if (snapshot != CurrentSnapshot) return;
        if (IsTransitioning) _to[group.Index] = dB;
        else group.SnapshotDb = dB;
    }

    /// <summary>Moves a transition on by unscaled seconds; false once it is complete.</summary>
    internal bool Advance(float dt)
    {
        _elapsed += dt;
        if (_elapsed >= _duration)
        {
            Finish();
            return false;
        }
        float f = _elapsed / _duration;
        for (int i = 0; i < _groups.Count; i++) _groups[i].SnapshotDb = _from[i] + (_to[i] - _from[i]) * f;
        return true;
    }

    private void Finish()
    {
        for (int i = 0; i < _groups.Count; i++) _groups[i].SnapshotDb = _to[i];
        AudioSystem.UnregisterMixer(this);
    }
}

/// <summary>A group of a mixer that sources send to; its gain multiplies down the path from the master group.</summary>
public sealed class AudioMixerGroup : EngineObject
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Name = name;
        Mixer = mixer;
        Parent = parent;
        Index = index;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Names from the master group down to this one, joined by '/'.</summary>
    public string Path { get; }

    internal int Index { get; }
    internal float SnapshotDb { get; set; }
    internal float? Override { get; set; }

    /// <summary>The group's own volume in dB.</summary>
    public float VolumeDb => Override ?? SnapshotDb;

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float Gain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g is not null && gain > 0f; g = g.Parent) gain *= AudioMixer.DecibelsToGain(g.VolumeDb);
            return gain;
        }
    }
}

/// <summary>A stored set of group volumes; <see cref="TransitionTo"/> blends the mixer to it.</summary>
public sealed class AudioMixerSnapshot : EngineObject
{
    private float[] _volumes = [];

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Name = name;
        Mixer = mixer;
    }

    public AudioMixer Mixer { get; }

    public void SetVolume(AudioMixerGroup group, float dB)
    {
        if (group.Mixer != Mixer) throw new ArgumentException("The group belongs to another mixer", nameof(group));
        if (_volumes.Length <= group.Index) Array.Resize(ref _volumes, Mixer.Groups.Count);
        dB = Math.Clamp(dB, AudioMixer.MinDecibels, AudioMixer.MaxDecibels);
        _volumes[group.Index] = dB;
        Mixer.SnapshotEdited(this, group, dB);
    }

    public float GetVolume(AudioMixerGroup group) => VolumeAt(group.Index);

    internal float VolumeAt(int index) => index < _volumes.Length ? _volumes[index] : 0f;

    /// <summary>Blends every group's volume from where it is now to this snapshot over unscaled seconds.</summary>
    public void TransitionTo(float seconds) => Mixer.BeginTransition(this, seconds);
}

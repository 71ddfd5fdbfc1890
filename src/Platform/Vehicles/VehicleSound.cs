/*
 * Turns a vehicle's engine events into sounds and a particle burst. VehicleSound collects the
 * audio sources below it in Awake, adding an engine loop and a one-shot emitter where they are
 * missing, and then listens to the nearest IVehicleEngineEvents from OnEnable until OnDisable.
 * Volume and mute are kept as shared state and written to the sources whenever either changes.
 * VehicleEffects subscribes to the same backfire event on its own, so either component works
 * without the other.
 */
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Graphics;

namespace Throttlevale.Vehicles;

/// <summary>Engine events a vehicle raises; the kit's sound and effects listen when the vehicle offers them.</summary>
public interface IVehicleEngineEvents
{
    event Action<float>? OnStartEngineAction;
    event Action? OnStopEngineAction;
    event Action? BackFireAction;
}

/// <summary>
/// The vehicle's sounds: every audio source below it, with a shared volume factor and mute. Creates an
/// "Engine source" child (the engine loop) and an "EngineEmitterSource" child (start, stop and backfire shots)
/// when the object has none.
/// </summary>
public class VehicleSound : Component
{
    public const string EngineSourcePrefix = "Engine source";
    public const string EmitterName = "EngineEmitterSource";

    /// <summary>
    /// Parallel lists: _baseVolumes[i] is the unscaled volume of _sources[i]. Entries are only
    /// appended, so destroyed sources stay in place and the indexes keep matching.
    /// </summary>
    private readonly List<AudioSource> _sources = [];
    private readonly List<float> _baseVolumes = [];
    private IVehicleEngineEvents? _events;
    private Action<float>? _onStart;
    private Action? _onStop, _onBackfire;

    public VehicleController? Vehicle { get; private set; }

    public bool IsMuted { get; private set; }

    /// <summary>Product of every <see cref="AdjustVolume"/> factor.</summary>
    public float VolumeFactor { get; private set; } = 1f;

    /// <summary>Raised with true on mute, false on unmute.</summary>
    public event Action<bool>? MuteAction;

    public AudioClip? StartEngineClip { get; set; }
    public AudioClip? StopEngineClip { get; set; }
    public AudioClip? BackfireClip { get; set; }

    public AudioSource EngineSource { get; private set; } = null!;
    public AudioSource Emitter { get; private set; } = null!;

    /// <summary>
    /// These count handler calls, so they rise even when the clip is null and nothing is heard.
    /// </summary>
    public int StartsPlayed { get; private set; }
    public int StopsPlayed { get; private set; }
    public int BackfiresPlayed { get; private set; }

    protected override void Awake()
    {
        Vehicle = GetComponentInParent<VehicleController>();
        List<Transform> engines = Transform.ChildrenStartingWith(EngineSourcePrefix);
        // Only the first child with the prefix is examined; if it carries no AudioSource, a new
        // child is created even when a later match has one.
        EngineSource = engines.Count > 0 && engines[0].GameObject.GetComponent<AudioSource>() is { } s ? s : Child(EngineSourcePrefix, loop: true);
        Transform? emitter = Transform.Find(EmitterName);
        Emitter = emitter?.GameObject.GetComponent<AudioSource>() ?? Child(EmitterName, loop: false);
        // Runs after both sources exist, so that newly created children are registered and follow
        // volume and mute too.
        RefreshSources();
        _onStart = OnStartEngine;
        _onStop = OnStopEngine;
        _onBackfire = OnBackFire;
    }

    protected override void OnEnable()
    {
        // Looked up again on each enable, so a vehicle that was reparented while disabled binds to
        // its new parent's events. Without a provider the component stays unsubscribed, but its
        // public handlers can still be called directly.
        _events = GetComponentInParent<IVehicleEngineEvents>();
        if (_events is null) return;
        _events.OnStartEngineAction += _onStart;
        _events.OnStopEngineAction += _onStop;
        _events.BackFireAction += _onBackfire;
    }

    protected override void OnDisable()
    {
        if (_events is null) return;
        _events.OnStartEngineAction -= _onStart;
        _events.OnStopEngineAction -= _onStop;
        _events.BackFireAction -= _onBackfire;
        // The reference is held until here because the handlers must come off the same object they
        // were added to.
        _events = null;
    }

    /// <summary>Takes in audio sources added below the object since creation.</summary>
    public void RefreshSources()
    {
        foreach (AudioSource source in GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            // A known source must be skipped: its Volume is already scaled. With base 0.5 and
            // factor 0.85 it reads 0.425, and recording that as a base would scale it twice.
            if (_sources.Contains(source)) continue;
            _sources.Add(source);
            _baseVolumes.Add(source.Volume);
            Apply(_sources.Count - 1);
        }
    }

    public void Mute()
    {
        // Returning early keeps MuteAction to real changes of state.
        if (IsMuted) return;
        IsMuted = true;
        ApplyAll();
        MuteAction?.Invoke(true);
    }

    public void Unmute()
    {
        if (!IsMuted) return;
        IsMuted = false;
        ApplyAll();
        MuteAction?.Invoke(false);
    }

    /// <summary>Multiplies the volume by <paramref name="factor"/> (0.85 then 1/0.85 restores it).</summary>
    public void AdjustVolume(float factor)
    {
        // Negative factors count as 0. A factor of 0 is final, since later factors multiply a
        // product that is already 0.
        VolumeFactor *= MathF.Max(0f, factor);
        ApplyAll();
    }

    public void OnStartEngine(float delay)
    {
        StartsPlayed++;
        if (StartEngineClip is not null) Emitter.PlayOneShot(StartEngineClip);
        // A repeated start leaves a running loop alone instead of restarting it.
        if (EngineSource.Clip is not null && !EngineSource.IsPlaying) EngineSource.Play();
    }

    public void OnStopEngine()
    {
        StopsPlayed++;
        EngineSource.Stop();
        // The stop shot plays on the emitter, so stopping the engine source just before does not
        // cut it off.
        if (StopEngineClip is not null) Emitter.PlayOneShot(StopEngineClip);
    }

    public void OnBackFire()
    {
        BackfiresPlayed++;
        if (BackfireClip is not null) Emitter.PlayOneShot(BackfireClip);
    }

    private AudioSource Child(string name, bool loop)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        AudioSource source = go.AddComponent<AudioSource>();
        source.Loop = loop;
        source.PlayOnAwake = false;
        source.SpatialBlend = 1f;
        return source;
    }

    private void ApplyAll()
    {
        for (int i = 0; i < _sources.Count; i++) Apply(i);
    }

    private void Apply(int i)
    {
        AudioSource s = _sources[i];
        if (s.IsDestroyed) return;
        // Computed from the base volume each time, so repeated calls do not accumulate. Mute is a
        // separate flag, which lets unmuting bring back the current volume.
        s.Volume = _baseVolumes[i] * VolumeFactor;
        s.Mute = IsMuted;
    }
}

/// <summary>Vehicle effects: a backfire flash on the vehicle's backfire.</summary>
public class VehicleEffects : Component
{
    private IVehicleEngineEvents? _events;
    private Action? _onBackfire;

    /// <summary>Optional exhaust particles, a burst per backfire.</summary>
    public ParticleSystem? Backfire { get; set; }
    public int BackfireParticles { get; set; } = 8;
    public int BackfiresShown { get; private set; }

    /// <summary>
    /// The delegate has to exist before OnEnable adds it; adding null would subscribe nothing.
    /// </summary>
    protected override void Awake() => _onBackfire = OnBackFire;

    protected override void OnEnable()
    {
        _events = GetComponentInParent<IVehicleEngineEvents>();
        if (_events is not null) _events.BackFireAction += _onBackfire;
    }

    protected override void OnDisable()
    {
        if (_events is not null) _events.BackFireAction -= _onBackfire;
        _events = null;
    }

    public void OnBackFire()
    {
        // Counts the backfire even when no particle system is assigned.
        BackfiresShown++;
        Backfire?.Emit(BackfireParticles);
    }
}

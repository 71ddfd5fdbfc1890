/*
 * Drives engine-sound synthesisers from a car's live state. Start collects them disabled, and
 * SynthStartUp launches WaitForStart, which after a short wait silences the vehicle's own sources,
 * hooks the mute and backfire events, enables the synthesisers and sets isStarted last. From then
 * on Update feeds only the active synthesiser, and LateUpdate picks that one from the camera view.
 * The N key stops the feed and goes through the start-up again, so the start-up has to bear being
 * repeated.
 */
using System.Collections;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Game.Data;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Services;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// Feeds the engine-sound synthesisers below it (0 exterior, 1 interior) with the vehicle's rpm, gas pedal, gear
/// shifts, reverse and speed every frame; switches the kit's own engine sources off, follows the kit sound's mute
/// and volume, and swaps exterior and interior sound with the camera view. Removed with its object when
/// "is_engine_sfx_enabled" is off.
/// </summary>
public class EngineSoundBridge : Component
{
    public const string ExteriorName = "Engine Sound Exterior";
    public const string InteriorName = "Engine Sound Interior";
    private const string EmitterPath = "/" + VehicleSound.EmitterName;
    private const float KmhPerUnit = 3.6f;

    private EngineSoundSynthesizer[] _synths = [];
    private CarController? _car;
    private VehicleCameraController? _cameraController;
    private VehicleSound? _vehicleSound;
    private GameObject? _vehicleObject;
    private WaitForSeconds? _wait001, _wait01;
    /// <summary>
    /// 0 is exterior and 1 interior; 2 means not chosen yet. With up to two synthesisers, Active is
    /// null at 2, so Update feeds nothing until LateUpdate has chosen.
    /// </summary>
    private int _activeIndex = 2;
    private bool isStarted;
    private bool releaseLoadDuringShifting = true;
    private float maxSpeed = 300f;

    private Action<bool>? _onMute;
    private Action? _onBackfire;
    /// <summary>
    /// The objects that the two handlers are hooked to now, which may differ from _vehicleSound and
    /// _car. WaitForStart and OnDestroy unhook through these.
    /// </summary>
    private VehicleSound? _mutedBy;
    private CarController? _backfiresOf;
    /// <summary>
    /// Volumes as found in Start, in the order of _synths. Update scales these and not the current
    /// Volume, because the factor would otherwise compound: 0.8 at a factor of 0.5 would go to 0.4,
    /// 0.2, 0.1 frame by frame.
    /// </summary>
    private float[] _baseVolumes = [];

    public IReadOnlyList<EngineSoundSynthesizer> Synthesizers => _synths;
    public CarController? Car => _car;
    public int ActiveIndex => _activeIndex;
    public bool IsStarted => isStarted;

    public bool ReleaseLoadDuringShifting
    {
        get => releaseLoadDuringShifting;
        set => releaseLoadDuringShifting = value;
    }

    public float MaxSpeed
    {
        get => maxSpeed;
        set => maxSpeed = value;
    }

    /// <summary>The active synthesiser, or null before one is chosen.</summary>
    public EngineSoundSynthesizer? Active => _activeIndex < _synths.Length ? _synths[_activeIndex] : null;

    /// <summary>Adds a bridge with an exterior and (when asked) an interior synthesiser below <paramref name="vehicle"/>.</summary>
    public static EngineSoundBridge Attach(Transform vehicle, bool interior = true)
    {
        // One engine per vehicle: a second call gives the bridge already there.
        if (vehicle.GetComponentInChildren<EngineSoundBridge>(true) is { } existing) return existing;
        var go = new GameObject("EngineSoundBridge");
        // Kept inactive while it is put together, so that the bridge does not wake before its
        // synthesisers hang below it. The exterior one is added first, which gives it index 0.
        go.SetActive(false);
        go.Transform.SetParent(vehicle, false);
        EngineSoundBridge bridge = go.AddComponent<EngineSoundBridge>();
        Synth(go.Transform, ExteriorName, 0.8f);
        if (interior) Synth(go.Transform, InteriorName, 0.55f).Synth.Smoothing = 0.05f;
        // Activation lets Awake run, and Awake destroys the object when the engine sound is
        // switched off, so the bridge returned may already be on its way out.
        go.SetActive(true);
        return bridge;
    }

    private static EngineSoundSynthesizer Synth(Transform parent, string name, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        EngineSoundSynthesizer synth = go.AddComponent<EngineSoundSynthesizer>();
        synth.Volume = volume;
        return synth;
    }

    /// <summary>Reads "is_engine_sfx_enabled": the controller's value, else the service's, else on (its default).</summary>
    public static bool IsEngineSfxEnabled()
    {
        if (RemoteConfigController.appController is { } remote && remote.IsAlive()) return remote.GetBooleanValue(GameConstants.IsEngineSfxEnabled);
        RemoteValue value = PlatformServices.RemoteConfig.GetValue(GameConstants.IsEngineSfxEnabled);
        // A value with a Static source counts as on whatever its BooleanValue says; only a value
        // from another source can switch the sound off here.
        return value.Source == ValueSource.Static || value.BooleanValue;
    }

    protected override void Awake()
    {
        _onMute = OnVehicleMute;
        _onBackfire = OnVehicleBackfire;
        if (!IsEngineSfxEnabled()) Destroy(GameObject);
    }

    protected override void Start()
    {
        _wait001 = new WaitForSeconds(0.01f);
        _wait01 = new WaitForSeconds(0.1f);
        // Inactive ones are included because the index decides the role, and a skipped object
        // would shift the others.
        _synths = GetComponentsInChildren<EngineSoundSynthesizer>(includeInactive: true);
        _baseVolumes = new float[_synths.Length];
        for (int i = 0; i < _synths.Length; i++)
        {
            _baseVolumes[i] = _synths[i].Volume;
            // They stay off until WaitForStart has given them their rpm limit.
            _synths[i].Enabled = false;
        }
        _car = GetComponentInParent<CarController>();
        _vehicleObject = _car?.GameObject;
        _cameraController = VehicleCameraController.Find();
        _vehicleSound = _vehicleObject?.GetComponentInChildren<VehicleSound>(includeInactive: true);
        EnsureListener();
        if (_car?.CarControl is not null) SynthStartUp();
        StartRoutine(WaitForCarChange());
    }

    protected override void OnDestroy()
    {
        // The car and its sound can outlive this bridge, and their events would go on calling a
        // destroyed component.
        if (_mutedBy is { } sound) sound.MuteAction -= _onMute;
        if (_backfiresOf is { } car) car.BackFireAction -= _onBackfire;
        _mutedBy = null;
        _backfiresOf = null;
    }

    private static AudioListener? EnsureListener()
    {
        if (Camera.Main is not { } camera) return null;
        return camera.GameObject.GetComponent<AudioListener>() ?? camera.GameObject.AddComponent<AudioListener>();
    }

    private void SynthStartUp()
    {
        StartRoutine(WaitForStart());
        AudioListener? listener = EnsureListener();
        foreach (EngineSoundSynthesizer synth in _synths)
        {
            synth.Listener = listener;
            synth.MaxSpeed = maxSpeed;
        }
        // Leaves the main camera's listener as the one in use. When the vehicle has no other
        // listener yet, WaitForListener looks once more after 0.1 s.
        if (_vehicleObject?.GetComponent<AudioListener>() is { } own && own != listener) own.Enabled = false;
        else StartRoutine(WaitForListener());
    }

    private IEnumerator WaitForStart()
    {
        yield return _wait001;
        if (_vehicleSound.IsAlive() && _car.IsAlive())
        {
            // Becomes true only once the mute handler is hooked. If there is no synthesiser, or an
            // exception comes first, the fallback below switches off the whole emitter object
            // instead. An exception is reported and the start-up goes on. The wait has to stay
            // outside the try, since C# allows no yield return in a try block with a catch.
            bool bound = false;
            try
            {
                Transform soundTransform = _vehicleSound.Transform;
                for (int i = 0; i < soundTransform.ChildCount; i++)
                    if (soundTransform.GetChild(i) is var child && child.GameObject.Name.StartsWith(VehicleSound.EngineSourcePrefix, StringComparison.OrdinalIgnoreCase))
                        child.GameObject.SetActive(false);
                if (_synths.Length > 0)
                {
                    // The start-up can run more than once for the same vehicle. Unhooking first
                    // keeps it at one handler; otherwise each run would add another call per
                    // event. The backfire handler below follows the same rule.
                    if (_mutedBy is { } old) old.MuteAction -= _onMute;
                    _mutedBy = _vehicleSound;
                    _vehicleSound.MuteAction += _onMute;
                    bound = true;
                }
            }
            catch (Exception e)
            {
                CaughtExceptions.Report(e, "component EngineSoundBridge");
                Log.Warning("EngineSoundBridge: " + e.Message);
            }
            if (!bound && _vehicleObject?.Transform.Find(_vehicleSound.GameObject.Name + EmitterPath) is { } emitter)
                emitter.GameObject.SetActive(false);
        }
        if (_car.IsAlive())
        {
            if (_backfiresOf is { } previous) previous.BackFireAction -= _onBackfire;
            _backfiresOf = _car;
            _car.BackFireAction += _onBackfire;
        }
        _cameraController = VehicleCameraController.Find();
        float limit = _car?.MaxRPM ?? 7000f;
        foreach (EngineSoundSynthesizer synth in _synths)
        {
            synth.RpmLimit = limit;
            synth.Enabled = true;
        }
        // Set last, because Update starts feeding as soon as it is true.
        isStarted = true;
    }

    private IEnumerator WaitForListener()
    {
        yield return _wait01;
        if (_vehicleObject?.GetComponent<AudioListener>() is { } own && own != EnsureListener()) own.Enabled = false;
    }

    private IEnumerator WaitForCarChange()
    {
        yield return _wait001;
        SynthStartUp();
        if (_car?.CarControl is { IsDestroyed: true })
        {
            foreach (EngineSoundSynthesizer synth in _synths) synth.Enabled = false;
            isStarted = false;
        }
        else if (!isStarted)
        {
            SynthStartUp();
        }
    }

    private void OnVehicleMute(bool muted)
    {
        if (_synths.Length > 0 && _synths[0].IsAlive()) _synths[0].GameObject.SetActive(!muted);
    }

    private void OnVehicleBackfire()
    {
        // Only the synthesiser being heard may pop; the one for the other view is inactive.
        if (Active is { IsActiveAndEnabled: true } synth) synth.Backfire();
    }

    protected override void Update()
    {
        if (GameInput.GetKeyDown(Key.N))
        {
            // Update stops feeding at once and resumes when WaitForStart has enabled the
            // synthesisers and set isStarted again.
            if (Active is { } active) active.Enabled = false;
            isStarted = false;
            StartRoutine(WaitForCarChange());
        }
        if (!isStarted || _car is null || _car.IsDestroyed || Active is not { Enabled: true } synth) return;
        synth.CurrentRpm = _car.EngineRPM;
        // With releaseLoadDuringShifting on, the pedal counts as released during a gear change
        // even while the engine is under load, so the sound drops between gears.
        synth.GasPedalPressed = _car.EngineLoad != 0f && (!releaseLoadDuringShifting || !_car.InChangeGear);
        synth.Shifting = _car.InChangeGear;
        synth.Reversing = _car.CurrentGearIndex == 0;
        synth.CurrentSpeed = _car.CurrentSpeed * KmhPerUnit;
        // The base volume of the active synthesiser times the vehicle sound's factor: 0.55 at a
        // factor of 0.5 plays at 0.275. Without a live vehicle sound the factor is 1.
        synth.Volume = _baseVolumes[_activeIndex] * (_vehicleSound is { IsDestroyed: false } sound ? sound.VolumeFactor : 1f);
    }

    protected override void LateUpdate()
    {
        // The first choice is made even while the synthesisers are still disabled. Later swaps
        // wait until the active one is enabled, so the view cannot change the sound in the middle
        // of a restart. With fewer than two there is nothing to swap, and index 0 is taken.
        if (_activeIndex == 2)
        {
            if (_synths.Length < 2)
            {
                _activeIndex = 0;
                return;
            }
            CameraUpdate();
        }
        else if (Active is { Enabled: true } && _synths.Length >= 2)
        {
            CameraUpdate();
        }
    }

    /// <summary>
    /// Needs at least two synthesisers, which LateUpdate checks before calling; other callers must
    /// do the same. Objects are switched only when the view differs from _activeIndex, and the
    /// starting value 2 differs from both. A missing camera controller counts as the exterior view.
    /// </summary>
    public void CameraUpdate()
    {
        bool firstPerson = _cameraController is { IsDestroyed: false } c && c.IsFirstPersonView;
        if (firstPerson && _activeIndex != 1)
        {
            _synths[0].GameObject.SetActive(false);
            _synths[1].GameObject.SetActive(true);
            _activeIndex = 1;
        }
        else if (!firstPerson && _activeIndex != 0)
        {
            _synths[0].GameObject.SetActive(true);
            _synths[1].GameObject.SetActive(false);
            _activeIndex = 0;
        }
    }
}

/*
 * Switches a vehicle's lights by kind. Start sorts the child lights into lists and then sets Car,
 * whose gear event drives the reverse lights; Update polls the brake and runs the blinking.
 * TurnsEnable is the entry for the signals: it stops the current blinking, then either ends the
 * state or lets Blink choose a new list and start the clock. Main, brake and reverse switches
 * reach the lists, the event and the optional second light set in that order.
 */
using Throttlevale.Engine;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The light set of one vehicle: collects the <see cref="CarLight"/> children at start, lights the brake lights while
/// the car brakes and the reverse lights in reverse gear, and blinks the turn signals on request.
/// </summary>
public class CarLightingExt : Component
{
    public float TurnsSwitchHalfRepeatTime = 0.5f;
    public List<CarLight> MainLights = [];
    public List<CarLight> LeftTurnLights = [];
    public List<CarLight> RightTurnLights = [];
    public List<CarLight> BrakeLights = [];
    public List<CarLight> ReverseLights = [];
    private CarController? _Car;
    public bool InBrake;
    public bool MainLightsIsOn;
    /// <summary>
    /// Refers to one of the lists here rather than a copy, so it must not be cleared or filled
    /// through this field: that would change a side's own lights.
    /// </summary>
    public List<CarLight> ActiveTurns = [];
    // The signals blink on the game clock (a routine's wait each half period) rather than in a routine, so that
    // switching them allocates nothing; both sides' list and the empty one are kept for the same reason.
    private readonly List<CarLight> _noTurns = [];
    private readonly List<CarLight> _bothTurns = [];
    private bool _blinking, _blinkOn;
    /// <summary>
    /// Game time of the next flip, read only while _blinking is true.
    /// </summary>
    private double _blinkAt;
    public TurnsStates CurrentTurnsState = TurnsStates.Off;

    /// <summary>Raised with the kind of light and its new state whenever a kind is switched.</summary>
    public event Action<CarLightType, bool>? OnSetActiveLight;

    /// <summary>An optional second light set; nothing is forwarded while it is absent.</summary>
    public IAdditionalLighting? AdditionalLighting;

    /// <summary>
    /// One delegate kept for both subscribing and unsubscribing. Awake creates it before Start sets
    /// Car.
    /// </summary>
    private Action<int>? _onChangeGear;

    public CarController? Car
    {
        get => _Car;
        set
        {
            // The old car's event is dropped and its reverse lights put out, so it can no longer
            // switch this set.
            if (_Car is not null)
            {
                _Car.OnChangeGearAction -= _onChangeGear;
                SetActiveReverse(false);
            }
            _Car = value;
            if (_Car is not null) _Car.OnChangeGearAction += _onChangeGear;
        }
    }

    protected override void Awake()
    {
        _onChangeGear = OnChangeGear;
    }

    protected override void Start()
    {
        CarLight[] lights = GetComponentsInChildren<CarLight>(includeInactive: true);
        foreach (CarLight light in lights)
        {
            // A light of type Alarm joins no list; the alarm signal uses the left and right lists
            // together.
            switch (light.carLightType)
            {
                case CarLightType.Main: MainLights.Add(light); break;
                case CarLightType.Brake: BrakeLights.Add(light); break;
                case CarLightType.TurnLeft: LeftTurnLights.Add(light); break;
                case CarLightType.TurnRight: RightTurnLights.Add(light); break;
                case CarLightType.Reverse: ReverseLights.Add(light); break;
            }
        }
        // Lights each side and puts it out again, so the signals end hidden whatever their objects
        // showed before, with the state back at Off.
        if (lights.Length > 0)
        {
            TurnsEnable(TurnsStates.Left);
            TurnsEnable(TurnsStates.Off);
            TurnsEnable(TurnsStates.Right);
            TurnsEnable(TurnsStates.Off);
        }
        // Assigned through the property, as its setter makes the gear subscription.
        Car = GetComponent<CarController>();
    }

    protected override void OnDestroy()
    {
        if (_Car is not null) _Car.OnChangeGearAction -= _onChangeGear;
    }

    /// <summary>
    /// Stops the flips only; lights that are lit at this moment stay lit.
    /// </summary>
    protected override void OnDisable() => _blinking = false;

    protected override void Update()
    {
        // The small tolerance lets a flip happen on its due frame despite rounding in the clock.
        // With the default of 0.5 the lights are on for half a second and off for half a second.
        if (_blinking && Time.FrameGameTime + 1e-9 >= _blinkAt)
        {
            _blinkOn = !_blinkOn;
            Switch(ActiveTurns, _blinkOn);
            // Counted from the current frame, so a long frame causes one late flip rather than
            // several in a row.
            _blinkAt = Time.FrameGameTime + TurnsSwitchHalfRepeatTime;
        }
        // A missing or destroyed car counts as not braking, which puts the brake lights out.
        bool braking = _Car is { IsDestroyed: false } car && car.CurrentBrake > 0f;
        // Acts only when braking starts or ends, so the event is not raised every frame.
        if (braking == InBrake) return;
        InBrake = braking;
        SetActiveBrake(braking);
    }

    public void OnChangeGear(int gear) => SetActiveReverse(gear < 0);

    public void SetActiveMainLights(bool value)
    {
        Switch(MainLights, value);
        OnSetActiveLight?.Invoke(CarLightType.Main, value);
        AdditionalLighting?.SetActiveMainLights(value);
    }

    public void SetActiveBrake(bool value)
    {
        Switch(BrakeLights, value);
        OnSetActiveLight?.Invoke(CarLightType.Brake, value);
        AdditionalLighting?.SetActiveBrake(value);
    }

    public void SetActiveReverse(bool value)
    {
        Switch(ReverseLights, value);
        OnSetActiveLight?.Invoke(CarLightType.Reverse, value);
        AdditionalLighting?.SetActiveReverse(value);
    }

    /// <summary>
    /// Asking for the running state ends it: Left then Left goes back to Off, while Left then Right
    /// moves to the right side.
    /// </summary>
    public void TurnsEnable(TurnsStates state)
    {
        // Comes first because it puts out the list in ActiveTurns, which Blink is about to
        // replace.
        TurnsDisable();
        if (state == CurrentTurnsState)
        {
            // The alarm is reported as TurnRight here, as it is in Blink when it starts.
            if (state is TurnsStates.Left or TurnsStates.Right or TurnsStates.Alarm)
                OnSetActiveLight?.Invoke(state == TurnsStates.Left ? CarLightType.TurnLeft : CarLightType.TurnRight, false);
            CurrentTurnsState = TurnsStates.Off;
        }
        else
        {
            CurrentTurnsState = state;
            Blink(state);
        }
        // Passes on the state asked for, not the resulting one: a second Left is forwarded as Left
        // although the signals here are now off.
        AdditionalLighting?.TurnsEnable(state);
    }

    /// <summary>
    /// Leaves CurrentTurnsState as it was, since TurnsEnable compares the request with it right
    /// after this call.
    /// </summary>
    public void TurnsDisable()
    {
        _blinking = false;
        Switch(ActiveTurns, false);
    }

    public void SwitchMainLights()
    {
        // Without main lights the flag stays unchanged and no event is raised.
        if (MainLights.Count == 0) return;
        MainLightsIsOn = !MainLightsIsOn;
        SetActiveMainLights(MainLightsIsOn);
    }

    public void SwithOffAllLights()
    {
        SetActiveMainLights(false);
        SetActiveBrake(false);
        SetActiveReverse(false);
        TurnsEnable(TurnsStates.Off);
    }

    public void InitSoftSwitches(IEnumerable<ISoftSwitchLight> lights)
    {
        foreach (ISoftSwitchLight light in lights) light.InitSoftSwitch();
    }

    private void Blink(TurnsStates state)
    {
        // As a routine, nothing starts on an inactive object.
        if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
        switch (state)
        {
            case TurnsStates.Left:
                ActiveTurns = LeftTurnLights;
                OnSetActiveLight?.Invoke(CarLightType.TurnLeft, true);
                break;
            case TurnsStates.Right:
                ActiveTurns = RightTurnLights;
                OnSetActiveLight?.Invoke(CarLightType.TurnRight, true);
                break;
            case TurnsStates.Alarm:
                // Rebuilt on each alarm request, so changes to either side's list are picked up.
                _bothTurns.Clear();
                _bothTurns.AddRange(LeftTurnLights);
                _bothTurns.AddRange(RightTurnLights);
                ActiveTurns = _bothTurns;
                OnSetActiveLight?.Invoke(CarLightType.TurnRight, true);
                break;
            default:
                // For Off the clock keeps running over an empty list, so its flips touch no light.
                _noTurns.Clear();
                ActiveTurns = _noTurns;
                break;
        }
        // The first lit half period starts at once instead of after a wait.
        _blinkOn = true;
        Switch(ActiveTurns, true);
        _blinking = true;
        _blinkAt = Time.FrameGameTime + TurnsSwitchHalfRepeatTime;
    }

    private static void Switch(List<CarLight> lights, bool value)
    {
        // Destroyed lights stay in the lists and are skipped here.
        foreach (CarLight light in lights)
            if (light is { IsDestroyed: false }) light.Switch(value, false);
    }
}

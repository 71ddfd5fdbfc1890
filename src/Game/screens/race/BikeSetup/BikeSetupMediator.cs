/*
 * Connects the tuning panel's widgets to the live bike and the tilt controls. The Fields table
 * pairs each input with a reader and a writer; InitAndSubscribe fills and wires the inputs from
 * it, and TextChanged uses the same index to store a typed number. The sliders go through
 * BikeUpgradeGlobalConfig and then Refresh, which rewrites the read-only texts. Bike, Engine,
 * Steer and Tilt are looked up at each use, so callers must check that the bike or the tilt
 * controls exist before running a reader or writer.
 */
using System.Globalization;
using Throttlevale.Engine;
using Throttlevale.Game.Race;
using Throttlevale.Game.Vehicle;
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>
/// The development tuning panel over a frozen race: shows the live bike's engine and steering values and the tilt
/// values, stores every typed number at once, maps three upgrade sliders onto the bike, and on Back sets the bike up
/// again with the edits and resumes the race. Nothing is saved.
/// </summary>
public class BikeSetupMediator : BaseMediator
{
    /// <summary>
    /// Upper end of the three upgrade sliders, which run from 0 to this in whole steps.
    /// </summary>
    public const float MaxUpgradeValue = 200f;
    public const string NoUpgradeConfig = "bikeUpgradeConfig == null";

    // A typed field: its input, how it reads the live value, and how it stores a parsed one.
    private readonly record struct Field(Func<BikeSetupView, InputField> Input, Func<BikeSetupMediator, float> Read, Action<BikeSetupMediator, float> Write);

    /// <summary>
    /// Order matters: entries before BikeFieldCount need a bike, the rest need the tilt controls,
    /// and that split picks the null check that makes the "!" below valid. A new bike field goes
    /// before DeadZone and raises the count. HelpDriftIntensity, ABS and TCS are clamped to 0..1,
    /// so typing 1.5 stores 1 while the input still reads 1.5.
    /// </summary>
    private static readonly Field[] Fields =
    [
        new(v => v.MaxMotorTorque, m => m.Engine!.MaxMotorTorque, (m, x) => m.Engine!.MaxMotorTorque = x),
        new(v => v.MaxRPM, m => m.Engine!.MaxRPM, (m, x) => m.Engine!.MaxRPM = x),
        new(v => v.MinRPM, m => m.Engine!.MinRPM, (m, x) => m.Engine!.MinRPM = x),
        new(v => v.MaxSteerAngle, m => m.Steer!.MaxSteerAngle, (m, x) => m.Steer!.MaxSteerAngle = x),
        new(v => v.MaxVelocityAngleForHelp, m => m.Steer!.MaxVelocityAngleForHelp, (m, x) => m.Steer!.MaxVelocityAngleForHelp = x),
        new(v => v.HelpDriftIntensity, m => m.Steer!.HelpDriftIntensity, (m, x) => m.Steer!.HelpDriftIntensity = Mathx.Clamp01(x)),
        new(v => v.MaxSpeedForMaxAngular, m => m.Steer!.MaxSpeedForMaxAngularHelp, (m, x) => m.Steer!.MaxSpeedForMaxAngularHelp = x),
        new(v => v.DriftLimitAngle, m => m.Steer!.DriftLimitAngle, (m, x) => m.Steer!.DriftLimitAngle = x),
        new(v => v.Abs, m => m.Steer!.ABS, (m, x) => m.Steer!.ABS = Mathx.Clamp01(x)),
        new(v => v.Tcs, m => m.Steer!.TCS, (m, x) => m.Steer!.TCS = Mathx.Clamp01(x)),
        new(v => v.RpmEngineToRPMWheelsFast, m => m.Engine!.RPMEngineToRPMWheelsFast, (m, x) => m.Engine!.RPMEngineToRPMWheelsFast = x),
        new(v => v.RpmEngineToRPMWheelsSlow, m => m.Engine!.RPMEngineToRPMWheelsSlow, (m, x) => m.Engine!.RPMEngineToRPMWheelsSlow = x),
        new(v => v.DeadZone, m => m.Tilt!.DeadZone, (m, x) => m.Tilt!.DeadZone = x),
        new(v => v.MaxAngle, m => m.Tilt!.MaxAngle, (m, x) => m.Tilt!.MaxAngle = x),
        new(v => v.AccelerometerLerpSpeed, m => m.Tilt!.AccelerometerLerpSpeed, (m, x) => m.Tilt!.AccelerometerLerpSpeed = x),
        new(v => v.FactorAngle, m => m.Tilt!.factorAngle, (m, x) => m.Tilt!.factorAngle = x),
    ];

    // The first twelve fields are the bike's; the last four the tilt controls'.
    private const int BikeFieldCount = 12;

    private BikeSetupView? _view;
    private GameHUDView? _gameHUDView;
    /// <summary>
    /// Guards against attaching the slider handlers twice; OnRemove clears it together with the
    /// listeners.
    /// </summary>
    private bool _slidersListening;
    private Action? _onBack;
    private Action<bool>? _onTurbo, _onSteerLimit;
    private Action<float>? _onTorque, _onRpm, _onBrake;
    /// <summary>
    /// One cached handler for each entry of Fields, at the same index.
    /// </summary>
    private readonly Action<string>?[] _onText = new Action<string>?[Fields.Length];

    public BikeSetupView? ViewLoader => _view ??= GetComponent<BikeSetupView>();

    /// <summary>The game controller's race scene model.</summary>
    public InGameSceneModel GameSceneModel => GameController.Instance.InGameSceneModel;

    /// <summary>
    /// Null once the player or its bike controller is gone, which turns the edits below into no-ops
    /// instead of writes to a dead object.
    /// </summary>
    private BikeController? Bike => GameSceneModel.player is { } player && player.IsAlive() && player.bikeController.IsAlive() ? player.bikeController : null;

    private EngineConfig? Engine => Bike?.Engine;

    private SteerConfig? Steer => Bike?.Steer;

    private CustomAccelerometerControls? Tilt => _gameHUDView is { } hud && hud.IsAlive() ? hud.customAccelerometerControls : null;

    public override void OnRegister()
    {
        base.OnRegister();
        // Found before the inputs are filled, because Tilt reads it. The search includes inactive
        // objects, so a hidden HUD still supplies the tilt values.
        _gameHUDView = EngineObject.FindFirstObjectByType<GameHUDView>(includeInactive: true);
        if (ViewLoader is not { } view) return;
        InitAndSubscribe(view);
        view.LoadView();
    }

    public override void OnRemove()
    {
        // Uses the cached view, so if none was ever found there is nothing to unwire.
        if (_view is { } view)
        {
            view.BackBtn.OnClick.RemoveAllListeners();
            foreach (Field field in Fields) field.Input(view).OnValueChanged.RemoveAllListeners();
            view.EnableTurbo.OnValueChanged.RemoveAllListeners();
            view.EnableSteerLimit.OnValueChanged.RemoveAllListeners();
            view.UpgradeEMaxTorque.OnValueChanged.RemoveAllListeners();
            view.UpgradeERpm.OnValueChanged.RemoveAllListeners();
            view.UpgradeWheelsBrake.OnValueChanged.RemoveAllListeners();
            _slidersListening = false;
            view.RemoveView();
        }
        base.OnRemove();
    }

    /// <summary>(value - from1) / (to1 - from1) × (to2 - from2) + from2.</summary>
    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    // Each widget is filled before it is listened to, so filling stores nothing.
    private void InitAndSubscribe(BikeSetupView view)
    {
        // The delegate is made once and reused when the panel registers again.
        _onBack ??= BackHandler;
        view.BackBtn.OnClick.AddListener(_onBack);
        for (int i = 0; i < Fields.Length; i++)
        {
            // The toggles are set up between the bike fields and the tilt fields. This is reached
            // only because the table has more entries than BikeFieldCount.
            if (i == BikeFieldCount) InitToggles(view);
            Field field = Fields[i];
            InputField input = field.Input(view);
            bool known = i < BikeFieldCount ? Bike is not null : Tilt is not null;
            // With no bike or no tilt controls the input is left blank, but its listener is still
            // attached, so it works if the target exists by the time something is typed.
            input.SetTextWithoutNotify(known ? field.Read(this).ToString(CultureInfo.CurrentCulture) : "");
            // A for loop has one variable for all its passes. Without this copy each handler would
            // see its final value, 16, which is past the end of the table.
            int index = i;
            _onText[i] ??= text => TextChanged(index, text);
            input.OnValueChanged.AddListener(_onText[i]!);
        }
        InitSliders(view);
        Refresh();
    }

    private void InitToggles(BikeSetupView view)
    {
        view.EnableTurbo.SetIsOnWithoutNotify(Engine?.EnableTurbo ?? false);
        view.EnableSteerLimit.SetIsOnWithoutNotify(Steer?.EnableSteerLimit ?? false);
        // The handlers look the bike up when the toggle changes, not now, so they reach whichever
        // bike is live then.
        _onTurbo ??= on =>
        {
            if (Engine is { } engine) engine.EnableTurbo = on;
        };
        _onSteerLimit ??= on =>
        {
            if (Steer is { } steer) steer.EnableSteerLimit = on;
        };
        view.EnableTurbo.OnValueChanged.AddListener(_onTurbo);
        view.EnableSteerLimit.OnValueChanged.AddListener(_onSteerLimit);
    }

    private void InitSliders(BikeSetupView view)
    {
        // Without an upgrade model the sliders get no range and no listeners; the rest of the
        // panel still works.
        if (GameSceneModel.player?.bikeUpgradeGlobalConfig?.Model is null)
        {
            LogError(NoUpgradeConfig);
            return;
        }
        foreach (Slider slider in (ReadOnlySpan<Slider>)[view.UpgradeEMaxTorque, view.UpgradeERpm, view.UpgradeWheelsBrake])
        {
            slider.WholeNumbers = true;
            slider.MinValue = 0f;
            slider.MaxValue = MaxUpgradeValue;
            // Set silently, so opening the panel does not apply an upgrade of 0 to the bike. The
            // slider starts at 0 whatever upgrades the bike already has.
            slider.SetValueWithoutNotify(0f);
        }
        if (_slidersListening) return;
        _slidersListening = true;
        _onTorque ??= UpgradeTorqueChanged;
        _onRpm ??= UpgradeRpmChanged;
        _onBrake ??= UpgradeBrakeChanged;
        view.UpgradeEMaxTorque.OnValueChanged.AddListener(_onTorque);
        view.UpgradeERpm.OnValueChanged.AddListener(_onRpm);
        view.UpgradeWheelsBrake.OnValueChanged.AddListener(_onBrake);
    }

    private void TextChanged(int index, string text)
    {
        // Runs on each change of the text, so half-typed input such as "" or "-" is logged and the
        // live value stays as it was. The culture is the one used to fill the inputs, so a decimal
        // comma reads back correctly. Thousands separators are not accepted.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float value))
        {
            LogError("not a number: \"" + text + "\"");
            return;
        }
        // Checked again at the time of typing, since the bike or HUD may have gone since the panel
        // was filled; the number is then dropped.
        bool known = index < BikeFieldCount ? Bike is not null : Tilt is not null;
        if (known) Fields[index].Write(this, value);
    }

    public void UpgradeTorqueChanged(float progress)
    {
        BikeUpgradeGlobalConfig.ApplyUpgradeEMaxTorque(GameSceneModel, progress);
        Refresh();
    }

    public void UpgradeRpmChanged(float progress)
    {
        // Rounded to a whole step, with halves going to the even number: 2.5 becomes 2 and 3.5
        // becomes 4.
        BikeUpgradeGlobalConfig.ApplyUpgradeERpm(GameSceneModel, MathF.Round(progress, MidpointRounding.ToEven));
        Refresh();
    }

    public void UpgradeBrakeChanged(float progress)
    {
        BikeUpgradeGlobalConfig.ApplyUpgradeWMaxBrakeTorque(GameSceneModel, progress);
        Refresh();
    }

    /// <summary>The read-only texts: torque, rev limit, cut-offs and both wheels' brake torque, two decimals.</summary>
    public void Refresh()
    {
        // Only the read-only texts are written; the typed inputs keep their text after a slider
        // moves.
        if (_view is not { } view || Bike is not { } bike) return;
        EngineConfig engine = bike.Engine;
        view.MaxTorque.Value = engine.MaxMotorTorque.ToString("F2", CultureInfo.CurrentCulture);
        view.MaxRpm.Value = engine.MaxRPM.ToString("F2", CultureInfo.CurrentCulture);
        view.CutOffRpm.Value = engine.CutOffRPM.ToString("F2", CultureInfo.CurrentCulture);
        view.TargetCutOffRpm.Value = engine.TargetCutOffRPM.ToString("F2", CultureInfo.CurrentCulture);
        // The front and rear wheels are read only when the bike has at least two; otherwise the
        // brake texts stay as they are.
        if (bike.Wheels.Length < 2) return;
        view.FrontWheelBrake.Value = bike.FrontWheel.MaxBrakeTorque.ToString("F2", CultureInfo.CurrentCulture);
        view.RearWheelBrake.Value = bike.RearWheel.MaxBrakeTorque.ToString("F2", CultureInfo.CurrentCulture);
    }

    public virtual void BackHandler()
    {
        // The bike is set up again before time may run, so the race resumes with the edited
        // values. With no live bike this step is skipped and the panel still closes.
        Bike?.ReInit();
        GameController.Instance.UnMuteVehicles();
        // The continue popup holds the race still while it is up.
        if (!ContinueMediator.ContinueOpened) Time.TimeScale = 1f;
        GameObject.SetActive(false);
    }
}

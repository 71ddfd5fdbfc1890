/*
 * Holds the tuning panel's widget references and exposes each through a read-only property; it has
 * no behaviour of its own. BikeSetupMediator fills the inputs, toggles and sliders through these
 * properties, listens to them, and writes results into the Text widgets.
 */
using Throttlevale.Game.Shell;
using Throttlevale.UI;

namespace Throttlevale.Game.Screens;

/// <summary>The bike-setup panel's widgets, carried by "CanvasBikeSetup": the live bike's tuning and tilt values, three upgrade sliders and Back.</summary>
public class BikeSetupView : BaseView
{
    /// <summary>
    /// The "null!" only quiets the compiler: these fields must be assigned before the mediator
    /// registers, since it uses the inputs, the toggles and Back without null checks.
    /// </summary>
    public InputField maxMotorTorque = null!;
    /// <summary>
    /// An input for the rev limit, not to be confused with maxRpm below, a read-only text whose
    /// name differs only in case.
    /// </summary>
    public InputField maxRPM = null!;
    public InputField minRPM = null!;
    public InputField maxSteerAngle = null!;
    public InputField maxVelocityAngleForHelp = null!;
    public InputField helpDriftIntensity = null!;
    public InputField maxSpeedForMaxAngular = null!;
    public InputField driftLimitAngle = null!;
    public InputField abs = null!;
    public InputField tcs = null!;
    public InputField rpmEngineToRPMWheelsFast = null!;
    public InputField rpmEngineToRPMWheelsSlow = null!;
    /// <summary>
    /// Exposed as EnableTurbo, without the doubled last letter.
    /// </summary>
    public Toggle enableTurboo = null!;
    public Toggle enableSteerLimit = null!;
    public InputField deadZone = null!;
    public InputField maxAngle = null!;
    public InputField accelerometerLerpSpeed = null!;
    public InputField factorAngle = null!;
    public Slider upgradeEMaxTorque = null!;
    /// <summary>
    /// Shows the bike's current motor torque as text, while maxMotorTorque above is the input that
    /// changes it.
    /// </summary>
    public Text maxTorque = null!;
    public Slider upgradeERpm = null!;
    public Text maxRpm = null!;
    public Text cutOffRpm = null!;
    public Text targetCutOffRpm = null!;
    public Slider upgradeWheelsBrake = null!;
    /// <summary>
    /// Both brake texts are filled only for a bike with two or more wheels.
    /// </summary>
    public Text frontWheelBrake = null!;
    public Text rearWheelBrake = null!;
    public Button backBtn = null!;

    public InputField MaxMotorTorque => maxMotorTorque;
    public InputField MaxRPM => maxRPM;
    public InputField MinRPM => minRPM;
    public InputField MaxSteerAngle => maxSteerAngle;
    public InputField MaxVelocityAngleForHelp => maxVelocityAngleForHelp;
    public InputField HelpDriftIntensity => helpDriftIntensity;
    public InputField MaxSpeedForMaxAngular => maxSpeedForMaxAngular;
    public InputField DriftLimitAngle => driftLimitAngle;
    public InputField Abs => abs;
    public InputField Tcs => tcs;
    public InputField RpmEngineToRPMWheelsFast => rpmEngineToRPMWheelsFast;
    public InputField RpmEngineToRPMWheelsSlow => rpmEngineToRPMWheelsSlow;
    public Toggle EnableTurbo => enableTurboo;
    public Toggle EnableSteerLimit => enableSteerLimit;
    public InputField DeadZone => deadZone;
    public InputField MaxAngle => maxAngle;
    public InputField AccelerometerLerpSpeed => accelerometerLerpSpeed;
    public InputField FactorAngle => factorAngle;
    public Slider UpgradeEMaxTorque => upgradeEMaxTorque;
    public Text MaxTorque => maxTorque;
    public Slider UpgradeERpm => upgradeERpm;
    public Text MaxRpm => maxRpm;
    public Text CutOffRpm => cutOffRpm;
    public Text TargetCutOffRpm => targetCutOffRpm;
    public Slider UpgradeWheelsBrake => upgradeWheelsBrake;
    public Text FrontWheelBrake => frontWheelBrake;
    public Text RearWheelBrake => rearWheelBrake;
    public Button BackBtn => backBtn;

    /// <summary>
    /// Called last in the mediator's OnRegister, when the widgets are already filled and wired.
    /// </summary>
    public void LoadView()
    {
    }

    /// <summary>
    /// Called from the mediator's OnRemove after the listeners have been cleared, so code placed
    /// here can no longer trigger an edit.
    /// </summary>
    public void RemoveView()
    {
    }
}

/*
 * Turns a speed needle and an rpm needle from the car's values, smoothing each share every frame
 * before mapping it to an angle. Update drives only the needles; the speed text, gear letter and
 * boost bar change when a caller invokes their own methods. Those methods remember the last shown
 * speed and gear so that unchanged text is not written again. The base class supplies the vehicle
 * and the initialised flag that Update depends on.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>A dashboard with a speed needle and an rpm needle, both turned about their local vertical axis.</summary>
public class Tachometer : PlayerInitializeBase
{
    public const string NeutralGear = "N";
    public const string RearGear = "R";
    /// <summary>
    /// The speed at which the needle reaches its end: 80 gives a share of 0.5.
    /// </summary>
    private const float SpeedSweep = 160f;

    public float updateSpeedTime = 0.1f;
    public Text? currentSpeedText, currentGearText, measurementUnits;
    public Image? gearCircleImage, arrowImage;
    public Transform? arrowRotateTransform;
    public float zeroSpeedArrowAngle, maxSpeedAngle;
    public int coefficientSpeed = 160;
    public Transform? tachometerArrow;
    public float zeroRpmAngle, maxRpmAngle = -90f;
    public int coefficientRpm = 160;
    public GameObject? boostStateGo;
    public Image? boostFillImage;
    public float zeroBoostFillAmount, maxBoostFillAmount = 1f;
    public Image? absIcon, tcsIcon, handbrakeIcon, wheelImageRef, engineImage;
    public float maxLocalDistanceBetweenWheels = 20f;

    private int _currentGear;
    private float _updateSpeedTimer, _rpmPercent, _speedPercent;
    private Routine? _setColorCoroutine = null;
    private List<Image> _wheelImages = [];
    private readonly Dictionary<DamageableObject, Action<float>> _actionsDict = [];
    private string _measurementUnits = "";
    /// <summary>
    /// No real speed equals this, so the first refresh writes its text even at 0.
    /// </summary>
    private int _prevRefreshTextSpeed = int.MinValue;

    public float SpeedPercent => _speedPercent;
    public float RpmPercent => _rpmPercent;

    protected override void Awake() =>
        _measurementUnits = VehicleKitSettings.Measurement == MeasurementSystem.Mph ? "mph" : "kmh";

    protected override void Update()
    {
        if (!IsInitialized || Car is not { IsDestroyed: false } car) return;
        float dt = Engine.Time.DeltaTime;
        // At a frame time of 0.02 the share covers 0.3 of the gap: from 0 toward 0.5 it reaches
        // 0.15. It may pass 1 above the sweep speed; only the angle below is clamped.
        _speedPercent = Smooth(_speedPercent, car.SpeedInHour / SpeedSweep, dt);
        Turn(arrowRotateTransform, zeroSpeedArrowAngle + (maxSpeedAngle - zeroSpeedArrowAngle) * Mathx.Clamp01(_speedPercent));
        float max = car.Engine.MaxRPM;
        // An engine without a maximum rpm aims the needle at zero instead of dividing by it.
        _rpmPercent = Smooth(_rpmPercent, max > 0f ? car.EngineRPM / max : 0f, dt);
        // With the default angles, half the maximum rpm gives -45 degrees.
        Turn(tachometerArrow, zeroRpmAngle + (maxRpmAngle - zeroRpmAngle) * Mathx.Clamp01(_rpmPercent));
    }

    private static void Turn(Transform? needle, float angle)
    {
        if (needle is { IsDestroyed: false }) needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Mathx.Deg2Rad);
    }

    /// <summary>Every <see cref="updateSpeedTime"/> seconds writes the whole speed, "{0}km".</summary>
    public void UpdateSpeedText(float dt)
    {
        // The call that uses up the timer still returns, so the text is written on the next one:
        // with 0.1 seconds and steps of 0.05, on the third call.
        if (_updateSpeedTimer > 0f)
        {
            _updateSpeedTimer -= dt;
            return;
        }
        // The cast drops the fraction, so 59.9 shows as 59.
        int speed = (int)(Vehicle?.SpeedInHour ?? 0f);
        if (speed != _prevRefreshTextSpeed && currentSpeedText is not null)
        {
            _prevRefreshTextSpeed = speed;
            currentSpeedText.Value = GaugeText.Speed(speed);
        }
        _updateSpeedTimer = updateSpeedTime;
    }

    public void UpdateGear()
    {
        if (Car is not { } car || currentGearText is null) return;
        if (car.InChangeGear)
        {
            // Storing 0 during a shift writes the letter once, and makes the engaged gear count as
            // a change afterwards.
            if (_currentGear != 0)
            {
                _currentGear = 0;
                currentGearText.Value = NeutralGear;
            }
            return;
        }
        if (car.CurrentGear == _currentGear) return;
        _currentGear = car.CurrentGear;
        currentGearText.Value = GaugeText.Gear(_currentGear);
    }

    public void UpdateBoost()
    {
        if (Car is not { } car || !car.Engine.EnableBoost || boostFillImage is null) return;
        float share = car.Engine.BoostAmount > 0f ? Mathx.Clamp01(car.BoostAmount / car.Engine.BoostAmount) : 0f;
        boostFillImage.FillAmount = zeroBoostFillAmount + (maxBoostFillAmount - zeroBoostFillAmount) * share;
    }

    public override void Uninitialize()
    {
        // Releases the icons before the base class lets go of the vehicle.
        GaugeText.Release(_actionsDict, _wheelImages);
        _wheelImages = [];
        if (_setColorCoroutine is not null) StopRoutine(_setColorCoroutine);
        base.Uninitialize();
    }

    /// <summary>
    /// Null for the icons means only the dictionary is cleared; no icon object is destroyed here.
    /// </summary>
    protected override void OnDestroy() => GaugeText.Release(_actionsDict, null);
}

/*
 * Shows one vehicle on the race dashboard. Initialize takes the vehicle through the base class,
 * shows or hides the turbo and boost parts and builds one wheel icon per wheel from a template
 * image. Update then refreshes the speed text on a timer and the gear, needles and boost bar every
 * frame. Uninitialize destroys the icons, and the base class calls it before taking another
 * vehicle, so icons of two vehicles do not pile up.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The race dashboard: the speed as text, the unit, the gear letter, a main needle on the speed (0..300 per hour),
/// a turbo needle, a boost bar and a top view of the wheels.
/// </summary>
public class TachometerUI : PlayerInitializeBase
{
    public const string NeutralGear = "N";
    public const string RearGear = "R";
    private const float SpeedSweep = 300f;

    public float UpdateSpeedTime = 0.1f;
    public Text? CurrentSpeedText, CurrentGearText, MeasurementUnits;
    public Image? GearCircleImage, ArrowImage;
    public Transform? ArrowRotateTransform;
    public float ZeroRpmArrowAngle, MaxRpmArrowAnle;
    public GameObject? TurboStateGO;
    public Transform? TurboArrowTransform;
    public float ZeroTurboAngle, MaxTurboAngle = -90f;
    public GameObject? BoostStateGO;
    public Image? BoostFillImage;
    public float ZeroBoostFillAmount, MaxBoostFillAmount = 1f;
    public Image? ABSIcon, TCSIcon, HandbrakeIcon, WheelImageRef, EngineImage;
    public float MaxLocalDistanceBetweenWheels = 20f;

    public int CurrentGear;
    /// <summary>
    /// RPMPercent holds the smoothed share of the speed sweep, not of the engine's rpm.
    /// </summary>
    public float UpdateSpeedTimer, RPMPercent;
    public Routine? SetColorCoroutine;
    public List<Image> WheelImages = [];
    public Dictionary<DamageableObject, Action<float>> ActionsDict = [];
    private int _prevRefreshTextSpeed = int.MinValue;

    protected override void Awake()
    {
        if (MeasurementUnits is not null) MeasurementUnits.Value = VehicleKitSettings.Measurement == MeasurementSystem.Mph ? "mph" : "kmh";
    }

    public override bool Initialize(VehicleController vehicle)
    {
        // Must run first: it sets Car, which the lines below read, and releases the icons of a
        // previously initialised vehicle before new ones are added.
        base.Initialize(vehicle);
        if (MeasurementUnits is not null) MeasurementUnits.Value = VehicleKitSettings.Measurement == MeasurementSystem.Mph ? "mph" : "kmh";
        // Without a car the pattern fails, so both groups are hidden.
        TurboStateGO?.SetActive(Car is { Engine.EnableTurbo: true });
        BoostStateGO?.SetActive(Car is { Engine.EnableBoost: true });
        if (WheelImageRef is { IsDestroyed: false } reference)
        {
            Wheel[] wheels = vehicle.Wheels;
            float d = 0f;
            // The farthest wheel from the vehicle's origin sets the scale; height counts in this
            // length although the icons use only X and Z.
            foreach (Wheel w in wheels) d = MathF.Max(d, w.RestLocalPosition.Length());
            Transform? parent = reference.Transform.Parent;
            // The template is shown while it is copied, so that the copies are visible, and hidden
            // again after the loop.
            reference.GameObject.SetActive(true);
            for (int j = 0; j < wheels.Length; j++)
            {
                GameObject copy = EngineObject.Instantiate(reference.GameObject, parent);
                copy.Name = string.Format("{0}_{1}", reference.GameObject.Name, j);
                Vector3 p = wheels[j].RestLocalPosition;
                // With the farthest wheel 2 away and a limit of 20 the scale is 10, so a wheel at
                // X 1.2, Z 1.6 lands at (12, 16). If all wheels sit at the origin, 0 avoids a
                // division by zero.
                float k = d > 0f ? MaxLocalDistanceBetweenWheels / d : 0f;
                copy.RectTransform().AnchoredPosition = new Vector2(p.X, p.Z) * k;
                WheelImages.Add(copy.GetComponent<Image>()!);
            }
            reference.GameObject.SetActive(false);
        }
        // Only the alpha changes, so each icon keeps its colour for when it is shown again.
        foreach (Image? icon in (ReadOnlySpan<Image?>)[HandbrakeIcon, ABSIcon, TCSIcon])
            if (icon is { IsDestroyed: false }) icon.Color = icon.Color with { A = 0f };
        return IsInitialized;
    }

    protected override void Update()
    {
        if (!IsInitialized) return;
        float dt = Engine.Time.DeltaTime;
        if (UpdateSpeedTimer > 0f) UpdateSpeedTimer -= dt;
        // Checked after the subtraction, so the text refreshes in the same frame the timer runs
        // out, and at once on the first frame.
        if (UpdateSpeedTimer <= 0f)
        {
            RefreshCurSpeedText((int)(Vehicle?.SpeedInHour ?? 0f));
            UpdateSpeedTimer = UpdateSpeedTime;
        }
        if (Car is not { IsDestroyed: false } car) return;
        UpdateGear(car);
        UpdateTachometr(car, dt);
        // A turbo value of 0.5 with the default angles turns the needle to -45 degrees; values
        // outside 0..1 stop at the ends.
        if (car.Engine.EnableTurbo && TurboArrowTransform is { IsDestroyed: false } turbo)
            Turn(turbo, ZeroTurboAngle + (MaxTurboAngle - ZeroTurboAngle) * Mathx.Clamp01(car.CurrentTurbo));
        if (car.Engine.EnableBoost && BoostFillImage is { IsDestroyed: false } boost)
        {
            // The amount left as a share of the engine's full amount; a full amount of 0 shows an
            // empty bar.
            float share = car.Engine.BoostAmount > 0f ? Mathx.Clamp01(car.BoostAmount / car.Engine.BoostAmount) : 0f;
            boost.FillAmount = ZeroBoostFillAmount + (MaxBoostFillAmount - ZeroBoostFillAmount) * share;
        }
    }

    public void RefreshCurSpeedText(int speed)
    {
        // Skips text that already shows this whole speed.
        if (speed == _prevRefreshTextSpeed) return;
        _prevRefreshTextSpeed = speed;
        if (CurrentSpeedText is not null) CurrentSpeedText.Value = GaugeText.Speed(speed);
    }

    private void UpdateGear(CarController car)
    {
        if (car.InChangeGear)
        {
            // Neutral is already shown, so a long shift writes the letter only once.
            if (CurrentGear == 0) return;
            CurrentGear = 0;
            if (CurrentGearText is not null) CurrentGearText.Value = NeutralGear;
            return;
        }
        if (car.CurrentGear == CurrentGear) return;
        CurrentGear = car.CurrentGear;
        if (CurrentGearText is not null) CurrentGearText.Value = GaugeText.Gear(CurrentGear);
    }

    private void UpdateTachometr(CarController car, float dt)
    {
        // A speed of 225 aims at 0.75 of the sweep. The share itself is not clamped, so above 300
        // the needle rests at its end until the share falls below 1.
        RPMPercent = Smooth(RPMPercent, car.SpeedInHour / SpeedSweep, dt);
        if (ArrowRotateTransform is { IsDestroyed: false } arrow)
            Turn(arrow, ZeroRpmArrowAngle + (MaxRpmArrowAnle - ZeroRpmArrowAngle) * Mathx.Clamp01(RPMPercent));
    }

    private static void Turn(Transform t, float angle) => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathx.Deg2Rad);

    public override void Uninitialize()
    {
        // The list is emptied in place and filled again by the next Initialize.
        GaugeText.Release(ActionsDict, WheelImages);
        base.Uninitialize();
    }

    /// <summary>
    /// Clears the dictionary only; the null leaves the wheel icons alone.
    /// </summary>
    protected override void OnDestroy() => GaugeText.Release(ActionsDict, null);
}

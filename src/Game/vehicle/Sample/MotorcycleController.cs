/*
 * Runs a two-wheeled vehicle on two wheel colliders and one rigidbody. FixedUpdate reads the axes,
 * then steers, poses the visible parts, keeps the bike upright, drives the rear wheel and shifts,
 * and stores the speed in km/h last, so the earlier steps work with the speed of the step before.
 * Update handles brakes, buttons and blinking lamps. The two loops share currentGear, engineRpm,
 * speed and isBraking. A hard collision sets isCrashed, which ends the balancing and the view
 * button, and nothing in this class clears it.
 */
using System.Numerics;
using Throttlevale.Engine;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.UI;
using Throttlevale.Vehicles;

namespace Throttlevale.Game.Vehicle;

/// <summary>
/// The stand-alone sample motorcycle: two wheel colliders driven from the named axes and buttons, an engine with an
/// rpm curve and a gearbox, a stabiliser that keeps it upright, lights, two cameras and a crash into the ragdoll.
/// </summary>
public class MotorcycleController : Component
{
    public const string CanvasScreenName = "CanvasScreen";
    private const float BlinkPeriod = 1f;

    public WheelCollider? frontWheelCollider;
    public WheelCollider? rearWheelCollider;
    public float maxEngineRpm = 14000f;
    public float minEngineRpm;
    public float engineRpm;
    public float speed;
    /// <summary>
    /// Indexed by currentGear, lowest gear first. It must hold at least one entry, because Engine
    /// reads gearRatio[currentGear] even at a standstill, and TopGear follows from its length.
    /// </summary>
    public float[] gearRatio = [4.2f, 3.1f, 2.5f, 2.1f, 1.8f, 1.6f];
    public int currentGear;
    public float acceleration;
    public float totalPower;
    public float finalDrive = 3f;
    public AnimationCurve enginePower = AnimationCurve.Smooth((0f, 70f), (4000f, 95f), (9000f, 120f), (14000f, 100f), (15000f, 60f));
    public bool isAutomatic = true;
    public float maxSteerAngle = 15f;
    public float steeringAngle;
    public bool isBraking;
    public float horizontalInput;
    public float verticalInput;
    public Rigidbody? rb;
    public Transform? handlebar;
    public Transform? motorcycleMesh;
    public Transform? hinge_Rear;
    public Transform? susp_Rear;
    public Transform? wheel_Rear;
    public Transform? offset_Wheel;
    public float offset;
    public Transform? hinge_Front;
    public Transform? susp_Front;
    public Transform? wheel_Front;
    public Vector3 startLocalPos;
    public Quaternion handlebarStartRot = Quaternion.Identity;
    public bool isCrashed;
    public Ragdoll? cmpRagdollRider;
    public AudioEngine? cmpAudio;
    public CameraFollow? cam_Follow;
    public OnBoardCam? cam_OnBoard;
    public Display? canvas_OnBoard;
    public GameObject? canvas_Screen;
    public GameObject? brakeLight;
    public GameObject? dayLight;
    public GameObject? tailLight;
    public GameObject? headLight;
    public GameObject? turnLeftLight;
    public GameObject? turnRightLight;
    public bool isLeftLightIndicator;
    public bool isRigthLightIndicator;

    private float _blinkTime;
    /// <summary>
    /// Divisor for the swing arm angle in WheelVisuals. It stays 1 when the hinge or wheel is
    /// missing, and Awake never lets it fall below 0.1.
    /// </summary>
    private float _rearArmLength = 1f;

    public int TopGear => gearRatio.Length - 1;
    public bool BothGrounded => frontWheelCollider is { isGrounded: true } && rearWheelCollider is { isGrounded: true };

    protected override void Awake()
    {
        cmpAudio ??= GetComponentInChildren<AudioEngine>(true);
        cmpRagdollRider ??= GetComponentInChildren<Ragdoll>(true);
        rb ??= GetComponent<Rigidbody>();
        offset_Wheel = new GameObject("offset_Wheel").Transform;
        if (hinge_Rear is not null && wheel_Rear is not null)
        {
            // The hinge's height above the wheel at rest. WheelVisuals adds it back, so a wheel at
            // its rest height gives a rise of 0 and an unturned arm. It is taken in world space,
            // so the bike should stand upright and unscaled here.
            offset = hinge_Rear.Position.Y - wheel_Rear.Position.Y;
            _rearArmLength = MathF.Max(0.1f, Vector3.Distance(hinge_Rear.Position, wheel_Rear.Position));
        }
        if (susp_Front is not null) startLocalPos = susp_Front.LocalPosition;
        if (handlebar is not null) handlebarStartRot = handlebar.LocalRotation;
        frontWheelCollider?.ConfigureVehicleSubsteps(1000f, 30, 30);
        rearWheelCollider?.ConfigureVehicleSubsteps(1000f, 30, 30);
        if (rb is not null) rb.CenterOfMass = new Vector3(0f, 0.3f, 0f);
        tailLight?.SetActive(true);
        dayLight?.SetActive(true);
    }

    protected override void Start()
    {
        cam_Follow ??= FindFirstObjectByType<CameraFollow>(includeInactive: true);
        cam_OnBoard ??= GetComponentInChildren<OnBoardCam>(true);
        // The ride begins in the chase view. ChangeView reads this active flag as the current
        // view, so camera and dashboard have to be off together.
        cam_OnBoard?.GameObject.SetActive(false);
        canvas_OnBoard ??= FindFirstObjectByType<Display>(includeInactive: true);
        canvas_OnBoard?.GameObject.SetActive(false);
        canvas_Screen ??= GameObject.Find(CanvasScreenName);
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        horizontalInput = GameInput.GetAxis("Horizontal");
        verticalInput = GameInput.GetAxis("Vertical");
        Steer(dt);
        WheelVisuals(dt);
        if (!isCrashed) Stabilise();
        Engine(dt);
        if (isAutomatic) AutomaticGearbox();
        if (rb is not null)
        {
            // speed still holds the previous step's value here. After a crash the line is skipped,
            // so the drag of 0.5 set in OnCollisionEnter stays.
            if (!isCrashed) rb.Drag = verticalInput <= 0f && speed > 10f ? 0.05f : 0f;
            // Metres per second to km/h: 20 m/s is stored as 72. The speed limits in this class
            // are all in km/h.
            speed = rb.Velocity.Length() * 3.6f;
        }
    }

    private void Steer(float dt)
    {
        steeringAngle = maxSteerAngle * horizontalInput;
        // Share of the remaining gap closed in this step, 0.04 for a step of 0.02 s. The clamp
        // stops a long step from overshooting the target.
        float rate = Mathx.Clamp01(2f * dt);
        if (frontWheelCollider is not null)
            frontWheelCollider.steerAngle = Mathx.Lerp(frontWheelCollider.steerAngle, steeringAngle, rate);
        if (handlebar is not null)
        {
            // Only the visible bar turns less with speed; the collider gets the full angle. With
            // 15 degrees of steering the bar shows 7.5 at 150 km/h and none from 300 up.
            Quaternion target = handlebarStartRot * Mathx.Euler(0f, steeringAngle * (1f - Mathx.Clamp01(speed / 300f)), 0f);
            handlebar.LocalRotation = Mathx.Slerp(handlebar.LocalRotation, target, rate);
        }
        // Input counts twice in the lean, once through steeringAngle and once directly, so small
        // inputs lean the mesh very little. From 50 km/h up, full input leans 45 degrees and half
        // input 11.25. maxSteerAngle is a divisor here and must not be 0.
        if (motorcycleMesh is not null)
        {
            // A positive angle about the forward axis lifts the right side; steering right leans right.
            float lean = Mathx.Clamp01(speed / 50f) * 45f * MathF.Min(1f, MathF.Abs(steeringAngle / maxSteerAngle)) * horizontalInput;
            motorcycleMesh.LocalRotation = Mathx.Slerp(motorcycleMesh.LocalRotation, Mathx.Euler(0f, 0f, -lean), rate);
        }
    }

    private void WheelVisuals(float dt)
    {
        // One revolution per minute is 360 / 60 = 6 degrees per second, so 500 rpm over 0.02 s
        // turns the wheel by 60 degrees.
        if (wheel_Front is not null && frontWheelCollider is not null) wheel_Front.Rotate(frontWheelCollider.rpm * 6f * dt, 0f, 0f);
        if (wheel_Rear is not null && rearWheelCollider is not null) wheel_Rear.Rotate(rearWheelCollider.rpm * 6f * dt, 0f, 0f);
        if (susp_Front is not null && hinge_Front is not null && frontWheelCollider is not null)
        {
            float y = hinge_Front.InverseTransformPoint(frontWheelCollider.Position).Y;
            susp_Front.LocalPosition = new Vector3(startLocalPos.X, y, startLocalPos.Z);
        }
        if (hinge_Rear is not null && rearWheelCollider is not null && hinge_Rear.Parent is { } frame)
        {
            // The swing arm turns about its hinge so that its end follows the wheel's height.
            float rise = frame.InverseTransformPoint(rearWheelCollider.Position).Y - frame.InverseTransformPoint(hinge_Rear.Position).Y + offset;
            // The rise is the side opposite the angle and the arm is the hypotenuse: 0.1 on an arm
            // of 0.5 gives about 11.5 degrees. Without the clamp, a rise longer than the arm would
            // make Asin return NaN.
            float angle = MathF.Asin(Math.Clamp(rise / _rearArmLength, -1f, 1f)) * (180f / MathF.PI);
            hinge_Rear.LocalRotation = Mathx.Euler(angle > 0f ? angle : 0f, 0f, 0f);
        }
    }

    private void Stabilise()
    {
        if (rb is null) return;
        // The cross product gives the axis that turns the bike's up towards the world's, and its
        // length is the sine of the tilt: 0.5 at 30 degrees. When the two are parallel there is no
        // axis, so n becomes zero instead of dividing by zero, and only the damping by w remains.
        Vector3 t = Vector3.Cross(Transform.Up, Vector3.UnitY);
        float size = t.Length();
        Vector3 n = size > 1e-6f ? t / size : Vector3.Zero;
        n.X *= 0.4f;
        Vector3 w = rb.AngularVelocity;
        rb.AddTorque((size * 50f * n - w) * rb.Mass * 0.02f, ForceMode.Impulse);
        if (speed > 1f && BothGrounded)
        {
            // Added once per physics step without a time factor, so a different fixed step changes
            // how fast the bike turns. engineRpm is from the previous step, as Engine runs later.
            float yaw = 0.02f * horizontalInput * (engineRpm < 0f ? -1f : 1f);
            rb.AngularVelocity += new Vector3(0f, yaw, 0f);
        }
    }

    private void Engine(float dt)
    {
        if (rearWheelCollider is null) return;
        float rearRpm = rearWheelCollider.rpm;
        // Forward input passes through unchanged. Negative input drives backwards at a tenth, -1
        // becoming -0.1, and only below 5 km/h with the rear wheel not rolling forwards; otherwise
        // the bike coasts.
        if (verticalInput > 0f) acceleration = verticalInput;
        else if (rearRpm <= 1f && speed < 5f) acceleration = 0.1f * verticalInput;
        else acceleration = 0f;

        bool grounded = BothGrounded;
        // The extra 100 rpm leave room above maxEngineRpm, which AutomaticGearbox wants to see
        // exceeded before it shifts up. Past that room, torque is cut and the rpm fall by 50 a
        // step on the ground: 14120 drops to 14070, and the next step drives again.
        if (grounded && engineRpm < maxEngineRpm + 100f)
        {
            // Wheel rpm through both ratios, plus 1000 so that a standing wheel settles at 1000
            // rpm. In first gear a wheel at 500 rpm gives 500 * 4.2 * 3 + 1000 = 7300.
            float target = MathF.Abs(rearRpm) * gearRatio[currentGear] * finalDrive + 1000f;
            engineRpm = Mathx.Lerp(engineRpm, target, Mathx.Clamp01(10f * dt));
            totalPower = enginePower.Evaluate(engineRpm) * finalDrive * acceleration;
            float torque = verticalInput == 0f || speed > 325f ? 0f : totalPower;
            if (currentGear == TopGear) torque /= 3f;
            rearWheelCollider.motorTorque = torque;
        }
        else
        {
            rearWheelCollider.motorTorque = 0f;
            engineRpm -= grounded ? 50f : 5f;
        }
    }

    private void AutomaticGearbox()
    {
        if (!BothGrounded || rearWheelCollider is null) return;
        if (engineRpm > maxEngineRpm && currentGear < TopGear) currentGear++;
        if (currentGear > 0)
        {
            // The rpm expected one gear down, with 1000 more than Engine's own target as a margin
            // against shifting back and forth. First gear reaches 14000 at about 1032 wheel rpm,
            // while the shift back to it needs less than about 952.
            minEngineRpm = MathF.Abs(rearWheelCollider.rpm) * gearRatio[currentGear - 1] * finalDrive + 2000f;
            if (maxEngineRpm > minEngineRpm)
            {
                currentGear--;
                if (!isBraking) cmpAudio?.DownShift();
            }
        }
    }

    protected override void Update()
    {
        // Runs before ManualGearbox so that its sound check sees this frame's isBraking.
        Brakes();
        if (!isAutomatic) ManualGearbox();
        if (!isCrashed && GameInput.GetButtonDown("ChangeView")) ChangeView();
        if (GameInput.GetButtonDown("HeadLights") && headLight is not null) headLight.SetActive(!headLight.ActiveSelf);
        if (GameInput.GetButtonDown("RigthIndicator")) Indicator(right: true);
        if (GameInput.GetButtonDown("LeftIndicator")) Indicator(right: false);
        Blink(Time.DeltaTime);
    }

    private void Brakes()
    {
        if (frontWheelCollider is null || rearWheelCollider is null || rb is null) return;
        bool hold = GameInput.GetButton("Brake");
        // Rolling backwards also brakes unless the input is at -0.7 or below. At -5 wheel rpm an
        // input of 0 holds the bike, and -0.8 lets it reverse.
        if (hold || (rearWheelCollider.rpm < -1f && verticalInput > -0.7f))
        {
            float torque = rb.Mass * 5f;
            frontWheelCollider.brakeTorque = torque;
            rearWheelCollider.brakeTorque = torque;
            brakeLight?.SetActive(true);
            isBraking = true;
        }
        else if (isBraking)
        {
            frontWheelCollider.brakeTorque = 0f;
            rearWheelCollider.brakeTorque = 0f;
            brakeLight?.SetActive(false);
            isBraking = false;
        }
    }

    private void ManualGearbox()
    {
        if (!BothGrounded || rearWheelCollider is null) return;
        if (GameInput.GetButtonDown("GearUp") && currentGear < TopGear) currentGear++;
        if (GameInput.GetButtonDown("GearDown") && currentGear > 0)
        {
            minEngineRpm = MathF.Abs(rearWheelCollider.rpm) * gearRatio[currentGear - 1] * finalDrive + 2000f;
            // The same over-rev guard as in AutomaticGearbox: a shift down that would bring the
            // expected rpm to maxEngineRpm or above is ignored.
            if (maxEngineRpm > minEngineRpm)
            {
                currentGear--;
                if (currentGear == 0 && !isBraking && verticalInput <= 0f) cmpAudio?.DownShift();
            }
        }
    }

    /// <summary>Swaps the chase and on-board cameras, with the dashboard shown on board and "CanvasScreen" with the chase.</summary>
    public void ChangeView()
    {
        // Without an on-board camera this is false, so the call always ends in the chase view.
        bool onBoard = cam_OnBoard is not null && !cam_OnBoard.GameObject.ActiveSelf;
        cam_OnBoard?.GameObject.SetActive(onBoard);
        cam_Follow?.GameObject.SetActive(!onBoard);
        canvas_OnBoard?.GameObject.SetActive(onBoard);
        canvas_Screen?.SetActive(!onBoard);
    }

    private void Indicator(bool right)
    {
        // Both lamps go out here because Blink returns early once neither indicator is set, and
        // would leave a lit lamp on. Resetting the time makes a new indicator start lit. Pressing
        // the same side again cancels it.
        turnLeftLight?.SetActive(false);
        turnRightLight?.SetActive(false);
        _blinkTime = 0f;
        if (right)
        {
            isRigthLightIndicator = !isRigthLightIndicator;
            isLeftLightIndicator = false;
        }
        else
        {
            isLeftLightIndicator = !isLeftLightIndicator;
            isRigthLightIndicator = false;
        }
    }

    private void Blink(float dt)
    {
        if (!isLeftLightIndicator && !isRigthLightIndicator) return;
        // Keeps the remainder so the rhythm does not drift: 0.98 + 0.04 becomes 0.02, which is in
        // the lit first half.
        _blinkTime = (_blinkTime + dt) % BlinkPeriod;
        bool on = _blinkTime < BlinkPeriod * 0.5f;
        if (isLeftLightIndicator) turnLeftLight?.SetActive(on);
        if (isRigthLightIndicator) turnRightLight?.SetActive(on);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Impulse divided by the step length is the mean force of the hit; at a step of 0.02 s the
        // limit of 100 is an impulse of 2. speed is the value FixedUpdate last stored.
        if (isCrashed || collision.Impulse.Length() / Time.FixedDeltaTime <= 100f || speed <= 50f) return;
        isCrashed = true;
        cmpRagdollRider?.SetRagdoll(true, Quaternion.Identity, 0f);
        if (rb is not null) rb.Drag = 0.5f;
        if (cam_OnBoard is not null && cam_OnBoard.GameObject.ActiveSelf && cam_Follow is not null)
        {
            // Brings the chase camera near the bike before it is switched on. Update ignores the
            // view button after a crash, so ChangeView is called directly.
            cam_Follow.Transform.Position = Transform.Position + new Vector3(0f, 2f, -2f);
            ChangeView();
        }
    }
}

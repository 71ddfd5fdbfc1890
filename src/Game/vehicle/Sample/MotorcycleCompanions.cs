/*
 * Supplies the sound, cameras, dashboard, rider animation and scenery around the sample bike. The
 * audio, the chase and on-board cameras, the display and the rider animator each poll a
 * MotorcycleController's public fields every frame, never write to it, and do nothing while it is
 * null. AudioEngine and OnBoardCam look for the controller among their parents in Awake, while the
 * others need it assigned. The free-flying camera and the wind turbine work without a bike. The
 * components do not call each other; DownShift is the one action that has to be triggered from
 * outside.
 */
using System.Globalization;
using System.Numerics;
using Throttlevale.Audio;
using Throttlevale.Engine;
using Throttlevale.Graphics;
using Throttlevale.Input;
using Throttlevale.Physics;
using Throttlevale.UI;

namespace Throttlevale.Game.Vehicle;

/// <summary>The sample's engine audio: idle, on-throttle and off-throttle loops mixed by rpm, and a down-shift sound.</summary>
public class AudioEngine : Component
{
    private const float DownGearSeconds = 0.2f;

    public MotorcycleController? controller;
    public AudioSource? idle;
    public AnimationCurve idleCurve = AnimationCurve.Linear(0f, 1f, 0.35f, 0f);
    public AudioSource? midOn;
    public AnimationCurve midOnCurve = AnimationCurve.Linear(0.05f, 0.2f, 0.6f, 1f);
    public AudioSource? midOff;
    public AnimationCurve midOffCurve = AnimationCurve.Linear(0.05f, 0.15f, 0.6f, 0.6f);
    public AudioSource? downGear;
    /// <summary>
    /// While set, the closed-throttle branch of Update leaves the on-throttle volume that DownShift
    /// chose.
    /// </summary>
    public bool isDownGear;

    private float _downGearLeft;

    protected override void Awake() => controller ??= GetComponentInParent<MotorcycleController>();

    protected override void Update()
    {
        if (controller is null) return;
        // The time is only subtracted while some is left, so the flag is cleared once, on the
        // frame that uses up the remainder.
        if (_downGearLeft > 0f && (_downGearLeft -= Time.DeltaTime) <= 0f) isDownGear = false;
        // Share of the rev range that drives every curve and pitch below; revving past the maximum
        // counts as 1.
        float rpm = Mathx.Clamp01(controller.engineRpm / controller.maxEngineRpm);
        if (controller.verticalInput > 0f)
        {
            if (midOff is not null) midOff.Volume = 0f;
            if (midOn is not null) midOn.Volume = midOnCurve.Evaluate(rpm);
        }
        else
        {
            if (midOff is not null) midOff.Volume = midOffCurve.Evaluate(rpm);
            // Off the throttle this loop stays 0.2 under its curve, floored at silence: with the
            // default curve, 0.8 at an rpm share of 0.6 and 0 at 0.05.
            if (midOn is not null && !isDownGear) midOn.Volume = MathF.Max(0f, midOnCurve.Evaluate(rpm) - 0.2f);
        }
        if (idle is not null) idle.Volume = idleCurve.Evaluate(rpm);
        // Pitch runs from 0.3 at no revs to 1.5 at the maximum, while the off-throttle loop only
        // spans 0.5 to 1.
        if (midOn is not null) midOn.Pitch = 0.3f + 1.2f * rpm;
        if (midOff is not null) midOff.Pitch = 0.5f + 0.5f * rpm;
    }

    /// <summary>Plays the down-shift clip once and lifts the on-throttle loop for a moment.</summary>
    public void DownShift()
    {
        // A missing source or clip only skips the sound; the volume lift below still happens.
        if (downGear?.Clip is { } clip) downGear.PlayOneShot(clip);
        isDownGear = true;
        _downGearLeft = DownGearSeconds;
        // Lasts for DownGearSeconds with the throttle closed; with it open, the next Update
        // returns the volume to the curve.
        if (midOn is not null) midOn.Volume = 0.7f;
    }
}

/// <summary>The chase camera: behind the bike along its horizontal heading, farther as it speeds up.</summary>
public class CameraFollow : Component
{
    public Vector3 offsetRot = new(0f, 0.4f, 0f);
    public Vector3 offsetPos = new(0f, 1.6f, 3.6f);
    public Transform? target;
    public MotorcycleController? controller;

    protected override void LateUpdate()
    {
        if (controller is null) return;
        Transform bike = controller.Transform;
        // After a crash the camera stays where it was and only keeps turning toward the target.
        if (!controller.isCrashed)
        {
            Vector3 heading = bike.Forward;
            // Dropping the vertical part keeps the bike's pitch from raising or lowering the
            // camera.
            heading.Y = 0f;
            // A bike pointing straight up or down leaves almost no horizontal heading to
            // normalize, so world forward stands in.
            heading = heading.LengthSquared() > 1e-6f ? Vector3.Normalize(heading) : Vector3.UnitZ;
            // With the default offset the distance is 3.6 at rest, 4.1 at speed 45 and 4.6 from 90
            // up.
            float distance = MathF.Min(controller.speed / 90f, 1f) + offsetPos.Z;
            Transform.Position = bike.Position - heading * distance + new Vector3(0f, offsetPos.Y, 0f);
        }
        Vector3 look = (target.IsAlive() ? target.Position : bike.Position) + offsetRot;
        Transform.LookAt(look);
    }
}

/// <summary>The on-board camera: its camera child slides forward with speed and looks at its second child.</summary>
public class OnBoardCam : Component
{
    /// <summary>
    /// A local position in itself, not an offset from initialPos; the camera reaches it at speed
    /// 320.
    /// </summary>
    public static readonly Vector3 FastPosition = new(0f, 0f, -0.07f);

    public Transform? cam;
    public Transform? target;
    public Vector3 initialPos;
    public MotorcycleController? controller;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0) cam ??= Transform.GetChild(0);
        if (Transform.ChildCount > 1) target ??= Transform.GetChild(1);
        // Read after the child lookup above, so it is the resting position of whichever camera was
        // chosen.
        if (cam is not null) initialPos = cam.LocalPosition;
        controller ??= GetComponentInParent<MotorcycleController>();
    }

    protected override void Update()
    {
        if (cam is null || controller is null) return;
        cam.LocalPosition = Mathx.Lerp(initialPos, FastPosition, Mathx.Clamp01(controller.speed / 320f));
        // Using the bike's up vector makes the view roll with the bike as it leans.
        if (target is not null) cam.LookAt(target.Position, controller.Transform.Up);
    }
}

/// <summary>The on-board dashboard: rpm bar, speed, gear, indicator and head-light icons, the shift LEDs and A/M.</summary>
public class Display : Component
{
    /// <summary>
    /// Holds the texts for 0 to 399. Number formats anything else on demand, including negatives,
    /// which its unsigned cast turns into huge values.
    /// </summary>
    private static readonly string[] Numbers = BuildNumbers(400);

    public MotorcycleController? controller;
    public Image? Rpm;
    public Image? turnRight;
    public Image? turnLeft;
    public Image? Head_Light;
    public Image? Leds_Display;
    public Text? speed;
    public Text? gear;
    public Text? shifterMode;

    protected override void Update()
    {
        if (controller is null) return;
        MotorcycleController c = controller;
        if (Rpm is not null) Rpm.FillAmount = Mathx.Clamp01(c.engineRpm / 20000f);
        if (speed is not null) speed.Value = Number((int)MathF.Round(c.speed));
        // Gears count from 0, so currentGear 0 shows as 1; below speed 1 the display reads N
        // whatever the gear.
        if (gear is not null) gear.Value = c.speed < 1f ? "N" : Number(c.currentGear + 1);
        // A lamp object that is missing counts as off, here and for the two icons below.
        if (turnLeft is not null) turnLeft.Enabled = c.turnLeftLight is { ActiveSelf: true };
        if (turnRight is not null) turnRight.Enabled = c.turnRightLight is { ActiveSelf: true };
        if (Head_Light is not null) Head_Light.Enabled = c.headLight is { ActiveSelf: true };
        // The LEDs stay dark up to 13000 rpm, are half lit at 13500 and full from 14000.
        if (Leds_Display is not null) Leds_Display.FillAmount = c.engineRpm > 13000f ? Mathx.Clamp01((c.engineRpm - 13000f) / 1000f) : 0f;
        if (shifterMode is not null) shifterMode.Value = c.isAutomatic ? "A" : "M";
    }

    /// <summary>Whole numbers as text without allocating in the frame loop.</summary>
    public static string Number(int value) =>
        (uint)value < (uint)Numbers.Length ? Numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}

/// <summary>Drives the sample rider's animator from the bike's speed and inputs, with both hands held on the grips.</summary>
public class RiderAnimController : Component
{
    private static readonly int MoveX = Animator.StringToHash("MoveX");
    private static readonly int MoveY = Animator.StringToHash("MoveY");
    private static readonly int Reverse = Animator.StringToHash("Reverse");

    public Animator? cmpAnimator;
    public MotorcycleController? motorcycleController;
    public float speed;
    public Transform? rightHandIk;
    public Transform? LeftHandIk;

    /// <summary>
    /// The animator currently carrying OnIK, which may differ from cmpAnimator until Update notices
    /// the swap.
    /// </summary>
    private Animator? _hooked;

    protected override void OnEnable() => Hook();

    protected override void OnDisable()
    {
        if (_hooked is not null) _hooked.IKPass -= OnIK;
        _hooked = null;
    }

    protected override void Update()
    {
        // Moves the IK handler when cmpAnimator has been replaced while running.
        if (_hooked != cmpAnimator) Hook();
        if (!cmpAnimator.IsAlive() || motorcycleController is null || !cmpAnimator.Enabled) return;
        Animator animator = cmpAnimator;
        speed = motorcycleController.speed;
        float vertical = motorcycleController.verticalInput;
        float horizontal = motorcycleController.horizontalInput;
        if (speed > 0.1f && speed < 15f && !animator.GetBool(Reverse)) animator.SetLayerWeight(1, speed / 15f);
        // The weight test lets reversing start only near standstill; once Reverse is set, the line
        // above stops changing the weight, so it holds while the brake stays down.
        animator.SetBool(Reverse, vertical < -0.9f && animator.GetLayerWeight(1) < 0.1f);
        float a = vertical < 0f ? 0.5f : 0.5f + 0.5f * MathF.Min(vertical, 1f);
        animator.SetFloat(MoveY, Mathx.Clamp01(a * speed / 200f));
        float m = animator.GetFloat(MoveX);
        float k = Mathx.Clamp01(Time.DeltaTime * 10f);
        // MoveX closes part of the gap to the steering input, then is scaled by speed, so the lean
        // vanishes at standstill and is unscaled from 20 up.
        animator.SetFloat(MoveX, (m + (horizontal - m) * k) * Mathx.Clamp01(speed / 20f));
    }

    private void Hook()
    {
        // Detaching first keeps a repeated call from subscribing the handler twice.
        if (_hooked is not null) _hooked.IKPass -= OnIK;
        _hooked = cmpAnimator.IsAlive() ? cmpAnimator : null;
        if (_hooked is not null) _hooked.IKPass += OnIK;
    }

    /// <summary>
    /// Each hand is pinned on its own, so a missing grip frees only that hand.
    /// </summary>
    private void OnIK(Animator animator)
    {
        if (rightHandIk is not null) Pin(animator, AvatarIKGoal.RightHand, rightHandIk);
        if (LeftHandIk is not null) Pin(animator, AvatarIKGoal.LeftHand, LeftHandIk);
    }

    private static void Pin(Animator animator, AvatarIKGoal goal, Transform grip)
    {
        animator.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, grip.Position);
        animator.SetIKRotation(goal, grip.Rotation);
    }
}

/// <summary>A free-flying camera: right mouse button to look, the movement axes to fly, left shift to fly fast.</summary>
public class CameraFreeflight : Component
{
    public float speedNormal = 10f;
    public float speedFast = 50f;
    public float mouseSensitivityX = 5f;
    public float mouseSensitivityY = 5f;
    public float rotY;

    protected override void Start()
    {
        // Keeps physics from turning a camera that has a body, since the mouse sets its rotation.
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
        // Brings the angle into a signed form, 350 becoming -10; otherwise the clamp in Update
        // would snap it to 89.5.
        rotY = Transform.EulerAngles.X > 180f ? Transform.EulerAngles.X - 360f : Transform.EulerAngles.X;
    }

    protected override void Update()
    {
        if (GameInput.GetMouseButton(1))
        {
            float yaw = Transform.EulerAngles.Y + GameInput.GetAxis("Mouse X") * mouseSensitivityX;
            // The pitch stops just short of straight up or down, where the view would flip over.
            rotY = Math.Clamp(rotY - GameInput.GetAxis("Mouse Y") * mouseSensitivityY, -89.5f, 89.5f);
            Transform.EulerAngles = new Vector3(rotY, yaw, 0f);
        }
        float rate = GameInput.GetKey(Key.LeftShift) ? speedFast : speedNormal;
        // Movement follows the view, so flying forward while looking down also descends.
        Vector3 move = Transform.Forward * GameInput.GetAxis("Vertical") + Transform.Right * GameInput.GetAxis("Horizontal");
        Transform.Position += move * (rate * Time.DeltaTime);
    }
}

/// <summary>A wind turbine's rotor: a random start angle and speed, spinning about its forward axis.</summary>
public class Windturbine : Component
{
    public float angle;
    public float speed;

    protected override void Start()
    {
        angle = EngineRandom.Range(0f, 120f);
        // In degrees per second, one turn in roughly 4.2 to 4.8 seconds; the random spread keeps
        // several rotors from turning in step.
        speed = EngineRandom.Range(75f, 86f);
        Transform.Rotate(0f, 0f, angle);
    }

    /// <summary>
    /// The rotation accumulates on the transform; angle keeps only the starting offset.
    /// </summary>
    protected override void Update() => Transform.Rotate(0f, 0f, speed * Time.DeltaTime);
}
